/*
 * Extends the level select with a class panel and with a gate in front of level starts. A class or
 * language change leads to UpdateClassMembers, which shows either a message or the portraits,
 * fetched one after another by a routine. Every redraw replaces the portrait list, and a finished
 * download compares lists to see whether it still belongs to the panel. Level starts pass through
 * LoadLevelAtCheckpoint, which checks the student count unless the shared play data says that the
 * teacher is practicing.
 */
using System.Collections;
using Engine.Platform;
using Engine.Platform.Http;
using Engine.UI;
using Nimbrel.Flow;
using Nimbrel.Progression;
using Quillon.Localization;
using Quillon.Popup;
using Quillon.SaveGame;

namespace Nimbrel.UI;

/// <summary>
/// The teacher's level select: only the levels whose class quest is on for the class, a class panel with the
/// class code and the members' portraits, a student-count check before a class start, and practice.
/// </summary>
public class TeacherLevelSelectUIController : LevelSelectUIController
{
    /// <summary>
    /// The constants that start with UI_ are text keys, not texts to show.
    /// </summary>
    public const string s_ErrorPopupLID = "UI_ERROR_ENABLE_AUTOPLAY_TITLE";
    public const string s_MustBeNumberError = "UI_IMPACTDATA_ERROR_NOTANUMBER";
    public const string s_ClassToLargeError = "UI_IMPACTDATA_ERROR_CLASSTOOLARGE";
    public const string s_ClassTooSmallrror = "UI_IMPACTDATA_ERROR_CLASSTOOSMALL";
    public const string s_PracticePopupTitleLID = "UI_IMPACTDATA_PRACTICE_POPUP_TITLE";
    public const string s_PracticePopupBodyLID = "UI_IMPACTDATA_PRACTICE_POPUP_BODY";
    public const string s_PracticeStartButtonLID = "UI_IMPACTDATA_PRACTICE_BUTTON";
    public const string s_PracticeCancelButtonLID = "UI_IMPACTDATA_CANCEL_BUTTON";
    public const string s_FadeInClassName = "fadeIn";
    public const string s_FadeOutClassName = "fadeOut";
    /// <summary>On the page while the class panel shows: the level cards make room for it.</summary>
    public const string s_ClassOpenClassName = "class-open";

    /// <summary>A portrait is a small picture; anything larger is refused before it is read whole.</summary>
    public const long s_MaxPortraitBytes = 512 * 1024;

    public UIOpenMenuButtonBehaviour? m_ReturnToMainMenuBehavior;
    public LayoutAsset? m_Portrait;
    public LayoutAsset? m_Message;
    public UIDropdown? m_DropDown;
    public string m_NoMembersMessage = "";

    protected VisualElement? m_ClassContainer;
    protected VisualElement? m_GradientContainer;
    protected ScrollView? m_ClassMembers;
    protected Label? m_ClassCodeLabel;
    protected VisualElement? m_ShowClassButton;
    protected List<Texture2D> m_PlayerPortraits = new();
    /// <summary>
    /// Remembered when the checkpoint panel opens, because the practice button's handler gets no
    /// level of its own.
    /// </summary>
    protected LevelDataDefinition? m_selectedLevelDataDefinition;
    private Routine? m_PortraitRoutine;

    public IReadOnlyList<Texture2D> PlayerPortraits => m_PlayerPortraits;
    public ScrollView? ClassMembers => m_ClassMembers;
    public bool IsLoadingPortraits => m_PortraitRoutine is { IsRunning: true };

    /// <summary>
    /// The play data is shared static state, so the class index, student count and practice flag
    /// read here can be changed from outside this page.
    /// </summary>
    private static NimbrelPlayerSaveData.CurrentClassquestPlayData PlayData => NimbrelPlayerSaveData.s_CurrentClassquestPlayData;

    protected override void OnCreated()
    {
        base.OnCreated();
        // Removing before adding leaves one subscription even if this runs twice; removing a
        // handler that is not there does nothing.
        UIClassDropdownBehaviour.OnClassSelected -= UpdateClassMembers;
        UIClassDropdownBehaviour.OnClassSelected += UpdateClassMembers;
        UILocalization.LanguageChangedEvent -= OnTeacherLanguageChanged;
        UILocalization.LanguageChangedEvent += OnTeacherLanguageChanged;
    }

    protected override void InitializeUIElements()
    {
        base.InitializeUIElements();
        m_ClassContainer = m_PageRoot?.Q("VE_ClassContainer");
        m_GradientContainer = m_PageRoot?.Q("VE_GradientContainer");
        m_ClassMembers = m_PageRoot?.Q<ScrollView>("SV_ClassMembers");
        m_ClassCodeLabel = m_PageRoot?.Q<Label>("LA_ClassCode");
        m_ShowClassButton = m_PageRoot?.Q("BU_ShowClass");
        UpdateClassMembers();
        // Puts the three elements into the closed state, so that the page starts with the class
        // panel hidden and the show button visible.
        OnHideClassButtonClicked();
    }

    /// <summary>
    /// Any one of the three conditions is enough: with cheats on, a level gets its card even when
    /// its class quest is off.
    /// </summary>
    public override bool ShouldAddLevelCard(LevelDataDefinition level) =>
        ClassQuestManager.ClassquestIsActive(level.SaveGameVariableName) || OptionsSaveData.CheatsEnabled || level.AlwaysShowLevel;

    private void OnTeacherLanguageChanged(Language language) => UpdateClassMembers();

    public void UpdateClassMembers()
    {
        // The subscriptions are made in OnCreated, so a class or language event can arrive before
        // the page's elements are bound. The label serves as the sign that they are.
        if (m_ClassCodeLabel == null) return;
        int index = PlayData.ClassIndex;
        if (NimbrelPlayerSaveData.GetTeacherClassCode(index) is { } code) m_ClassCodeLabel.Text = code.AsString;
        if (NimbrelPlayerSaveData.GetTeacherClassSize(index) <= 0) NoClassMembers();
        else DrawClassMembers();
    }

    public void NoClassMembers()
    {
        // A routine still loading the former class must not go on adding portraits below the
        // message.
        StopPortraits();
        m_PlayerPortraits = new List<Texture2D>();
        if (m_ClassMembers == null) return;
        m_ClassMembers.Clear();
        if (m_Message == null) return;
        var message = m_Message.Instantiate();
        // The field holds a text key, looked up at each redraw, so a language change also reaches
        // this message.
        if (message.Q<Label>() is { } label) label.Text = UILocalization.GetText(m_NoMembersMessage);
        m_ClassMembers.Add(message);
    }

    public void DrawClassMembers()
    {
        StopPortraits();
        m_ClassMembers?.Clear();
        // This has to be a new list, not a cleared one: DownloadImage tells an outdated download
        // by the list's identity, and clearing would leave that the same.
        m_PlayerPortraits = new List<Texture2D>();
        m_PortraitRoutine = StartRoutine(LoadMemberPortraits());
    }

    private void StopPortraits()
    {
        if (m_PortraitRoutine != null) StopRoutine(m_PortraitRoutine);
        m_PortraitRoutine = null;
    }

    /// <summary>
    /// Waits for each download before it starts the next, so the portraits appear in member order
    /// and a slow one holds up those behind it. Members with an empty address are skipped, and a
    /// failed download ends just its own routine.
    /// </summary>
    public IEnumerator LoadMemberPortraits()
    {
        var members = NimbrelPlayerSaveData.GetTeacherClassMembers(PlayData.ClassIndex);
        if (members == null) yield break;
        foreach (var member in members)
        {
            string address = member["avatar"].AsString;
            if (address.Length == 0) continue;
            yield return StartRoutine(DownloadImage(address));
        }
    }

    public IEnumerator DownloadImage(string MediaUrl)
    {
        // Taken before the wait, so that the comparison at the end can notice a redraw that
        // happened during the download.
        var portraits = m_PlayerPortraits;
        HttpOperation request;
        // The try covers the sending alone, since C# allows no yield return inside a try block
        // that has a catch. An address that cannot be used is logged, and the member gets no
        // portrait.
        try { request = HttpService.Send(new HttpRequest(HttpVerb.Get, MediaUrl) { MaxResponseBytes = s_MaxPortraitBytes }, this); }
        catch (Exception e) when (e is UriFormatException or ArgumentException or InvalidOperationException)
        {
            Log.Info("Portrait " + MediaUrl + ": " + e.Message, this);
            yield break;
        }
        yield return request;
        var response = request.Response;
        var texture = new Texture2D(1, 1);
        // LoadImage runs only after a 200 answer, because the || stops at the first failed test;
        // it then decides whether the body is a picture.
        if (response is not { IsSuccess: true, StatusCode: 200 } || !texture.LoadImage(response.Body))
        {
            Log.Info("Portrait " + MediaUrl + ": " + (response?.Error ?? "no picture"), this);
            yield break;
        }
        // A redraw meanwhile started a new list: this portrait belongs to the class shown before.
        if (ReferenceEquals(portraits, m_PlayerPortraits)) DrawMemberPortrait(texture);
    }

    public void DrawMemberPortrait(Texture2D texture)
    {
        // Leaving before anything is added keeps the panel and m_PlayerPortraits in step: a
        // texture enters both or neither.
        if (m_Portrait == null || m_ClassMembers == null) return;
        var portrait = m_Portrait.Instantiate();
        if (portrait.Q("VE_Image") is { } image) image.Style.BackgroundImage = new BackgroundImage(null, texture);
        m_ClassMembers.Add(portrait);
        m_PlayerPortraits.Add(texture);
    }

    public void OnShowClassButtonClicked()
    {
        // The show button takes the opposite class from the two containers: it fades out while
        // they fade in. OnHideClassButtonClicked is the exact mirror, so a change here needs its
        // counterpart there.
        Swap(m_ShowClassButton, s_FadeOutClassName, s_FadeInClassName);
        Swap(m_ClassContainer, s_FadeInClassName, s_FadeOutClassName);
        Swap(m_GradientContainer, s_FadeInClassName, s_FadeOutClassName);
        m_PageRoot?.AddToClassList(s_ClassOpenClassName);
    }

    public void OnHideClassButtonClicked()
    {
        Swap(m_ShowClassButton, s_FadeInClassName, s_FadeOutClassName);
        Swap(m_ClassContainer, s_FadeOutClassName, s_FadeInClassName);
        Swap(m_GradientContainer, s_FadeOutClassName, s_FadeInClassName);
        m_PageRoot?.RemoveFromClassList(s_ClassOpenClassName);
    }

    private static void Swap(VisualElement? element, string add, string remove)
    {
        if (element == null) return;
        // The opposite class goes first, so an element does not carry fadeIn and fadeOut together.
        element.RemoveFromClassList(remove);
        element.AddToClassList(add);
    }

    public override void ActivateCheckpointSelectionPanel(LevelDataDefinition level)
    {
        base.ActivateCheckpointSelectionPanel(level);
        m_selectedLevelDataDefinition = level;
    }

    public override void DeactivateCheckpointSelectPanel()
    {
        // Practice ends with the panel; a flag left on would let the next class start skip the
        // student-count check.
        PlayData.IsPracticing = false;
        base.DeactivateCheckpointSelectPanel();
        m_DropDown?.DeactivateDropdown();
    }

    public void CloseCheckpointSelectOrBackToMainMenu()
    {
        // One button serves two steps: with the checkpoint panel open it closes just that, and the
        // next press leaves for the main menu. Without a return behaviour it can only close the
        // panel.
        if (m_ReturnToMainMenuBehavior == null || IsCheckpointSelectOpen)
        {
            DeactivateCheckpointSelectPanel();
            return;
        }
        m_ReturnToMainMenuBehavior.OnComponentInteraction();
        m_DropDown?.DeactivateDropdown();
    }

    public override void LoadLevelAtCheckpoint(int checkPointIndex, LevelDataDefinition? level)
    {
        if (!PlayData.IsPracticing)
        {
            // The field reports bad input through special values of the count itself. Those two
            // and 0 each pick an error text; a count that matches none of them gives null, and the
            // level loads.
            string? error = PlayData.StudentCount switch
            {
                UIStudentCountField.s_NotANumber => s_MustBeNumberError,
                UIStudentCountField.s_TooLarge => s_ClassToLargeError,
                0 => s_ClassTooSmallrror,
                _ => null,
            };
            if (error != null)
            {
                PopupSystem.ShowPopup(UILocalization.GetText(s_ErrorPopupLID), UILocalization.GetText(error), PopupSystem.PopupType.Ok);
                return;
            }
        }
        base.LoadLevelAtCheckpoint(checkPointIndex, level);
    }

    public void OnPracticeButtonClick()
    {
        PopupSystem.ShowPopup(UILocalization.GetText(s_PracticePopupTitleLID), UILocalization.GetText(s_PracticePopupBodyLID), PopupSystem.PopupType.YesNo,
            () =>
            {
                // Set on confirmation and before the load, because LoadLevelAtCheckpoint reads the
                // flag to skip the student-count check. Practice starts at checkpoint 0 of the
                // level chosen last.
                PlayData.IsPracticing = true;
                LoadLevelAtCheckpoint(0, m_selectedLevelDataDefinition);
            },
            null, null, new PopupSystem.YesNoPopupData(s_PracticeStartButtonLID, s_PracticeCancelButtonLID));
    }

    protected override void OnDestroyed()
    {
        // Both events are static and would otherwise keep calling the destroyed page.
        UIClassDropdownBehaviour.OnClassSelected -= UpdateClassMembers;
        UILocalization.LanguageChangedEvent -= OnTeacherLanguageChanged;
        base.OnDestroyed();
    }
}
