using Engine.UI;
using Quillon.Localization;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.Flow;

/// <summary>The stand-in menu page: a title, a line of text, and on the account menu a button that makes a guest account.</summary>
public sealed class PlaceholderMenu : Component
{
    public string m_TitleID = "";
    public string m_TextID = "";
    public bool m_GuestButton;

    public string Title { get; private set; } = "";

    protected override void OnStarted()
    {
        var root = GetComponent<UIDocument>()?.RootVisualElement;
        if (root == null) return;
        SetTexts();
        Nimbrel.UI.UILocalization.LanguageChangedEvent += OnLanguageChanged;
        var buttons = root.Q("VE_Buttons");
        if (!m_GuestButton)
        {
            if (buttons != null) buttons.Style.Display = DisplayStyle.None;
            return;
        }
        var button = root.Q<Button>("BU_Guest");
        if (button != null) button.Clicked += CreateGuestAccount;
    }

    protected override void OnDestroyed() => Nimbrel.UI.UILocalization.LanguageChangedEvent -= OnLanguageChanged;

    // The options page switches the language while the menu stays open.
    private void OnLanguageChanged(Language language) => SetTexts();

    private void SetTexts()
    {
        if (GetComponent<UIDocument>()?.RootVisualElement is not { } root) return;
        Title = LocalizationManager.GetText(m_TitleID);
        if (root.Q<Label>("LA_MenuTitle") is { } title) title.Text = Title;
        if (root.Q<Label>("LA_MenuText") is { } text) text.Text = LocalizationManager.GetText(m_TextID, PlayerSaveData.Username);
        if (m_GuestButton && root.Q<Label>("LA_Guest") is { } guest) guest.Text = LocalizationManager.GetText("UI_ACCOUNTMENU_GUEST_BUTTON");
    }

    /// <summary>A guest account with a made-up name; the game reloads once it exists.</summary>
    public void CreateGuestAccount()
    {
        var db = DatabaseManager.Instance;
        if (db == null) return;
        string name = "speler" + Engine.Runtime.RandomSource.Shared.Range(100000, 1000000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        db.RegisterDummyAccount(name, reloadGame: true);
    }
}
