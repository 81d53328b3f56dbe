/*
 * Builds the shields page from the challenge list and keeps its cards in step with each shield's
 * state. CreateShieldsView looks up the page elements, makes the popup, then instantiates a card
 * per visible shield and subscribes to its completion event. InitializeShieldPanel fills both the
 * cards and the popup, and hands the earned or not-earned look to ShowShieldCompletionVisuals,
 * which the completion handlers call again later. The subscriptions are recorded in m_Cards and
 * released in OnDestroyed.
 */
using Engine.Mathematics;
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Progression;
using Quillon.Localization;

namespace Nimbrel.UI;

/// <summary>
/// The shields page: a card per shield of the list, newest first, coloured by whether it was earned, with an info
/// popup per card and a header counting the earned shields.
/// </summary>
public class ShieldUIController : UIController
{
    public ChallengeListTypeDefinition? m_Challenges;
    public UIScrollView? m_UIScrollView;
    public string m_DefaultTitleTextID = "UI_CHALLENGES_TITLE";
    public string m_ShieldContainer = "VE_ShieldContainer";
    public string m_CloseButtonTextID = "MISSIONS_CANCEL_BUTTON";
    public LayoutAsset? m_ShieldPanelTemplate;
    public Color m_GrayedOutShieldTintColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color m_ShieldCompleteColor = new(0f, 1f, 0f, 1f);
    public Color m_ShieldNotCompleteColor = new(1f, 0f, 0f, 1f);
    public SoundEffectTypeDefinition? m_ShieldInfoOpenSoundEffectSO;
    public SoundEffectTypeDefinition? m_ShieldInfoCloseSoundEffectSO;
    public UIPopupPanel? m_ShieldPopup;

    public const string InteractableClassName = "interactable";

    private VisualElement? m_Container;
    /// <summary>
    /// The handler is kept beside its card because it is a lambda: unsubscribing needs the same
    /// delegate instance that was added.
    /// </summary>
    private readonly List<(VisualElement Card, ChallengeTypeDefinition Shield, ChallengeTypeDefinition.ChallengeDelegate Handler)> m_Cards = new();

    /// <summary>The cards in the order shown, with the shield each shows.</summary>
    public IReadOnlyList<(VisualElement Card, ChallengeTypeDefinition Shield)> Cards => m_Cards.Select(c => (c.Card, c.Shield)).ToList();

    protected override void InitializeUIElements()
    {
        CreateShieldsView();
        // Has to follow CreateShieldsView, which creates the popup; the page starts with it
        // closed.
        m_ShieldPopup?.Close();
    }

    public void CreateShieldsView()
    {
        var root = PageRoot;
        // Without a page root nothing is built, and the popup and card list stay as they were.
        if (root == null) return;
        m_Container = root.Q(m_ShieldContainer);
        m_ShieldPopup = new UIPopupPanel(root, "PopupPanel", m_ShieldInfoOpenSoundEffectSO, m_ShieldInfoCloseSoundEffectSO);
        if (m_ShieldPopup.Panel?.Q<Button>("BU_CloseButton") is { } close)
        {
            close.Clicked += CloseShieldPopup;
            SetText(close, m_CloseButtonTextID);
        }
        if (root.Q<Button>("BU_CloseShields") is { } back)
        {
            back.Clicked += () => Show(false);
            SetText(back, m_CloseButtonTextID);
        }
        SetShieldUIHeader();
        // Keys and filter first: the order is by the state the shields had when the page was built.
        var shields = (m_Challenges?.Challenges ?? new List<ChallengeTypeDefinition>())
            .Where(s => !s.IsHidden || s.IsCompleted())
            .Select(s => (Shield: s, Key: s.IsCompleted() ? s.CompletedAt() : DateTime.MinValue))
            .ToList()
            .OrderByDescending(s => s.Key)
            .Select(s => s.Shield)
            .ToList();
        // Hidden shields are listed only once completed. Uncompleted ones share the key
        // DateTime.MinValue, so they come last, and the stable sort keeps their list order. With A
        // uncompleted, B completed early, C hidden and uncompleted, and D completed late, the page
        // shows D, B, A.
        foreach (var shield in shields)
        {
            shield.Initialize();
            if (m_ShieldPanelTemplate == null) break;
            var card = m_ShieldPanelTemplate.Instantiate();
            InitializeShieldPanel(card, shield, true);
            AddFunctionalityToButtons(card, shield);
            m_Container?.Add(card);
            // The event's arguments are ignored; the visuals are worked out again from the
            // shield's current state. Only this card is touched, and its place in the order
            // doesn't change.
            ChallengeTypeDefinition.ChallengeDelegate handler = (_, _, _) => ShowShieldCompletionVisuals(card, shield);
            shield.CompleteChangedEvent += handler;
            m_Cards.Add((card, shield, handler));
        }
        // Runs after the loop, when the container already holds the new cards.
        m_UIScrollView?.RefreshChildElementAndRects();
    }

    public void SetShieldUIHeader()
    {
        if (PageRoot?.Q<Label>("LA_ShieldHeader") is not { } header) return;
        // Counts shields, not completions: a stackable shield earned three times adds 1. A missing
        // list gives "(0)".
        int completed = m_Challenges?.Challenges.Count(c => c.IsCompleted()) ?? 0;
        header.Text = LocalizationManager.GetText(m_DefaultTitleTextID) + " (" + completed + ")";
    }

    /// <summary>
    /// Serves cards and the popup alike, so each element is optional and is skipped when the layout
    /// lacks it. The popup passes false for clickable, which makes its picture ignore the pointer.
    /// </summary>
    public void InitializeShieldPanel(VisualElement element, ChallengeTypeDefinition shield, bool clickable)
    {
        if (element.Q<Label>("LA_ShieldTitle") is { } title) title.Text = shield.GetChallengeName();
        if (element.Q<Button>("BU_Shield") is { } picture)
        {
            // The null matters in the popup, which is reused: it removes the picture of the shield
            // shown before.
            picture.Style.BackgroundImage = shield.Sprite != null ? new BackgroundImage(null, shield.Sprite) : null;
            picture.EnableInClassList(InteractableClassName, clickable);
            picture.PickingMode = clickable ? PickingMode.Position : PickingMode.Ignore;
        }
        if (element.Q<Label>("LA_ShieldXP") is { } xp) xp.Text = shield.Experience + "XP";
        ShowShieldCompletionVisuals(element, shield);
    }

    public void ShowShieldCompletionVisuals(VisualElement element, ChallengeTypeDefinition shield)
    {
        bool completed = shield.IsCompleted();
        if (element.Q<Label>("LA_ShieldAmount") is { } amount)
        {
            // The count appears only on a completed, stackable shield, for example "3" after three
            // completions. Otherwise the label is hidden and its old text is left alone.
            bool show = completed && shield.IsStackable;
            amount.Style.Display = show ? DisplayStyle.Flex : DisplayStyle.None;
            if (show) amount.Text = shield.GetCompleteCount().ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (element.Q<Button>("BU_Shield") is { } picture) picture.Style.BackgroundImageTintColor = ToUI(completed ? Color.White : m_GrayedOutShieldTintColor);
        // One colour marks both the background and the XP text, so the two agree.
        var colour = ToUI(completed ? m_ShieldCompleteColor : m_ShieldNotCompleteColor);
        if (element.Q("VE_ShieldBackground") is { } background) background.Style.BackgroundColor = colour;
        if (element.Q<Label>("LA_ShieldXP") is { } xp) xp.Style.Color = colour;
    }

    public void AddFunctionalityToButtons(VisualElement card, ChallengeTypeDefinition shield)
    {
        if (card.Q<Button>("BU_Shield") is { } button) button.Clicked += () => OpenShieldPopup(shield);
    }

    public void OpenShieldPopup(ChallengeTypeDefinition shield)
    {
        var panel = m_ShieldPopup?.Panel;
        if (panel == null) return;
        // The popup has its own title label, so the card-style title is hidden here;
        // InitializeShieldPanel still writes the name into it.
        if (panel.Q<Label>("LA_ShieldTitle") is { } cardTitle) cardTitle.Style.Display = DisplayStyle.None;
        if (panel.Q<Label>("LA_ShieldPopupTitle") is { } title) title.Text = shield.GetChallengeName();
        if (panel.Q<Label>("LA_ShieldPopupDescription") is { } description) description.Text = shield.GetChallengeDescription();
        InitializeShieldPanel(panel, shield, false);
        // Opened last, so the panel already shows the chosen shield when it appears.
        m_ShieldPopup!.Open();
    }

    public void CloseShieldPopup() => m_ShieldPopup?.Close();

    protected override void UpdateLocalization()
    {
        base.UpdateLocalization();
        if (m_UIScrollView?.ScrollView == null) return;
        // Only the names and the header are translated again here; the popup's name and
        // description are read afresh each time it opens.
        foreach (var (card, shield, _) in m_Cards)
        {
            if (card.Q<Label>("LA_ShieldTitle") is { } title) title.Text = shield.GetChallengeName();
        }
        SetShieldUIHeader();
    }

    protected override void OnDestroyed()
    {
        // The handlers capture the cards and this controller, so a shield that outlives the page
        // would otherwise keep them alive and go on updating removed cards.
        foreach (var (_, shield, handler) in m_Cards) shield.CompleteChangedEvent -= handler;
        m_Cards.Clear();
        base.OnDestroyed();
    }

    private static void SetText(VisualElement button, string id)
    {
        // Sets the text on the first label found inside the button; a button without one is left
        // unchanged.
        if (button.Q<Label>() is { } label) label.Text = LocalizationManager.GetText(id);
    }

    private static UIColor ToUI(Color c) => new(c.R, c.G, c.B, c.A);
}
