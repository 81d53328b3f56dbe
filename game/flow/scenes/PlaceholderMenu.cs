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

    /// <summary>The pages the main menu opens until the real menus open them from their tab bar: one button each.</summary>
    public Nimbrel.UI.UIController? m_AvatarCreatorPage;
    public Nimbrel.UI.UIController? m_StorePage;
    private readonly List<VisualElement> m_Hidden = new();

    public string Title { get; private set; } = "";

    /// <summary>The account nudge, asked for when the main menu shows and called off when it goes.</summary>
    public Nimbrel.Progression.AccountNudgeController? m_Nudge;
    private string? m_EventBannerID;

    /// <summary>The running event's name over the menu; none hides it.</summary>
    public void ShowEventBanner(string? textID)
    {
        m_EventBannerID = textID;
        if (GetComponent<UIDocument>()?.RootVisualElement?.Q<Label>("LA_EventBanner") is not { } banner) return;
        if (textID == null) banner.AddToClassList("hidden");
        else
        {
            banner.Text = LocalizationManager.GetText(textID);
            banner.RemoveFromClassList("hidden");
        }
    }

    protected override void OnEnabled() => m_Nudge?.TriggerPlayerNudge();

    protected override void OnDisabled() => m_Nudge?.CancelPlayerNudge();

    protected override void OnStarted()
    {
        var root = GetComponent<UIDocument>()?.RootVisualElement;
        if (root == null) return;
        SetTexts();
        Nimbrel.UI.UILocalization.LanguageChangedEvent += OnLanguageChanged;
        m_Nudge?.TriggerPlayerNudge();
        var buttons = root.Q("VE_Buttons");
        if (!m_GuestButton)
        {
            if (root.Q<Button>("BU_Guest") is { } guest) guest.Style.Display = DisplayStyle.None;
            PageButton(root, "BU_Avatar", m_AvatarCreatorPage);
            PageButton(root, "BU_Store", m_StorePage);
            if (buttons != null && m_AvatarCreatorPage == null && m_StorePage == null) buttons.Style.Display = DisplayStyle.None;
            return;
        }
        var button = root.Q<Button>("BU_Guest");
        if (button != null) button.Clicked += StartAsGuest;
    }

    private void PageButton(VisualElement root, string name, Nimbrel.UI.UIController? page)
    {
        if (root.Q<Button>(name) is not { } button) return;
        // Hidden in the layout, so that the account menu's guest button never moves aside for them.
        if (page == null) return;
        button.RemoveFromClassList("hidden");
        button.Clicked += () => OpenPage(page);
    }

    /// <summary>Shows the page alone: the menu's own pages step aside until it closes.</summary>
    public void OpenPage(Nimbrel.UI.UIController page)
    {
        m_Hidden.Clear();
        foreach (var doc in GameObject.GetComponentsInChildren<UIDocument>())
        {
            if (doc.GameObject == page.GameObject || doc.RootVisualElement is not { } root || root.Style.Display == DisplayStyle.None) continue;
            root.Style.Display = DisplayStyle.None;
            m_Hidden.Add(root);
        }
        page.OnUIHide -= RestoreMenu;
        page.OnUIHide += RestoreMenu;
        page.Show(true);
    }

    private void RestoreMenu()
    {
        foreach (var root in m_Hidden) root.Style.Display = DisplayStyle.Flex;
        m_Hidden.Clear();
    }

    /// <summary>The guest button: a first-time player, whose avatar starts with a default look drawn at random.</summary>
    public void StartAsGuest()
    {
        var firstTime = GetComponent<SetFirstTimeUserToTrue>() ?? GameObject.AddComponent<SetFirstTimeUserToTrue>();
        firstTime.OnButtonFirstTimeUser();
        CreateGuestAccount();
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
        if (!m_GuestButton && root.Q<Label>("LA_Avatar") is { } avatar) avatar.Text = LocalizationManager.GetText("UI_MAINMENU_AVATAR");
        if (!m_GuestButton && root.Q<Label>("LA_Store") is { } store) store.Text = LocalizationManager.GetText("UI_MAINMENU_STORE");
        ShowEventBanner(m_EventBannerID);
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
