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
        Title = LocalizationManager.GetText(m_TitleID);
        var title = root.Q<Label>("LA_MenuTitle");
        if (title != null) title.Text = Title;
        var text = root.Q<Label>("LA_MenuText");
        if (text != null) text.Text = LocalizationManager.GetText(m_TextID, PlayerSaveData.Username);
        var buttons = root.Q("VE_Buttons");
        if (!m_GuestButton)
        {
            if (buttons != null) buttons.Style.Display = DisplayStyle.None;
            return;
        }
        var label = root.Q<Label>("LA_Guest");
        if (label != null) label.Text = LocalizationManager.GetText("UI_ACCOUNTMENU_GUEST_BUTTON");
        var button = root.Q<Button>("BU_Guest");
        if (button != null) button.Clicked += StartAsGuest;
    }

    /// <summary>The guest button: a first-time player, whose avatar starts with a default look drawn at random.</summary>
    public void StartAsGuest()
    {
        var firstTime = GetComponent<SetFirstTimeUserToTrue>() ?? GameObject.AddComponent<SetFirstTimeUserToTrue>();
        firstTime.OnButtonFirstTimeUser();
        CreateGuestAccount();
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
