/*
 * Shows one community level as a two-sided card and carries out what its buttons ask for.
 * Initialize takes the record and works out ownership and the player's own save data;
 * SetupButtonVisuals then picks texts and icons from those two, so it has to run second.
 * LoadImages is separate, so that the page can spread the downloads over time. Clicks go to
 * GameSceneManager for playing, editing and copying, to the record for deleting, and to the save
 * data for reports, while the card selector hears about selection and removal.
 */
using System.Globalization;
using Engine.Platform;
using Engine.UI;
using Nimbrel.Flow;
using Quillon.ImageLoader;
using Quillon.Localization;
using Quillon.Popup;
using Quillon.SaveGame;
using Quillon.Utilities;
using Quillon.WebAPI;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The card of one community level: its face shows name, creator, picture and whether the player finished it;
/// its back carries play, edit or check, duplicate, share, and delete or report; the leaderboard card beside it
/// shows the counts, the creation date and the best run.
/// </summary>
public class LevelMakerPlayCard : UICard
{
    public const string YourLevelClass = "your_level";
    public const string NotYourLevelClass = "not_your_level";

    /// <summary>
    /// Names of elements in the layouts. An empty name switches its part off: with m_LevelCodeLabel
    /// empty no code is written, and with m_BestPlayDataTime empty the best time is neither written
    /// nor shown.
    /// </summary>
    public string m_LevelNameLabel = "LALevelName";
    public string m_CreatorNameLabel = "LAPlayerName";
    public string m_CreatorAvatarVE = "VE_Creator_Avatar";
    public string m_LevelCodeLabel = "";
    public string m_ClearRateLabel = "LA_LevelStats01";
    public string m_BestPlayDataNameLabel = "LA_BestPlayerName";
    public string m_CreationTimestampLabel = "LA_LevelStats02";
    public string m_BestPlayDataAvatarVE = "VE_BestPlayerAvatar";
    public string m_BestPlayDataSteps = "LA_LevelStats03";
    public string m_BestPlayDataTime = "";
    public string m_Image = "VEBigPlusBackground";
    /// <summary>
    /// Null until SetupButtonVisuals runs; the click handlers then use a fresh ButtonInfo, whose
    /// ids are empty.
    /// </summary>
    public LevelMakerUIController.ButtonInfo? m_ButtonInfo;
    public CustomLevelData? m_CustomLevelData;
    /// <summary>
    /// The player's own data on this level, here used for the report; null on an empty card.
    /// </summary>
    public CustomLevelSaveData? m_CustomLevelSaveData;
    public bool m_OwnerIsMe;

    /// <summary>
    /// One texture shared by the cards, created on first use.
    /// </summary>
    private static Texture2D? s_DefaultTexture;

    public LevelMakerPlayCard(LayoutAsset cardLayout, VisualElement parent, ICardSelector? cardSelector) : base(cardLayout, parent, cardSelector) { }

    public bool OwnerIsMe => m_OwnerIsMe;

    public CustomLevelData? CustomLevelData => m_CustomLevelData;

    /// <summary>1 x 1 opaque white, for levels without a picture.</summary>
    public static Texture2D DefaultTexture => s_DefaultTexture ??= new Texture2D(new Engine.Platform.Image(1, 1, new byte[] { 255, 255, 255, 255 }));

    private Button? Named(string name) => m_CardVisualElementInstance.Q<Button>(name);

    public override void RegisterButtons()
    {
        // Every name and handler hooked below needs its twin in UnRegisterButtons, or the handler
        // stays on the button.
        base.RegisterButtons();
        Hook("BU_1", OnButton1Click);
        Hook("BU_2", OnButton2Click);
        Hook("BU_3", OnButton3Click);
        Hook("BU_Play", OnButtonPlayClick);
        Hook("BU_Check", OnButtonCheckClick);
    }

    public override void UnRegisterButtons()
    {
        base.UnRegisterButtons();
        Unhook("BU_1", OnButton1Click);
        Unhook("BU_2", OnButton2Click);
        Unhook("BU_3", OnButton3Click);
        Unhook("BU_Play", OnButtonPlayClick);
        Unhook("BU_Check", OnButtonCheckClick);
    }

    /// <summary>
    /// A button the layout lacks is skipped, so a layout may leave some out.
    /// </summary>
    private void Hook(string name, Action action)
    {
        if (Named(name) is { } button) button.Clicked += action;
    }

    /// <summary>
    /// The delegate passed here is a new one, yet -= finds the hooked one, because delegates of the
    /// same method on the same card compare equal.
    /// </summary>
    private void Unhook(string name, Action action)
    {
        if (Named(name) is { } button) button.Clicked -= action;
    }

    // The back of this card has no action of its own: its buttons do the work.
    public override void OnCardBackButtonClicked() { }

    public void Initialize(CustomLevelData? record)
    {
        // All three fields are set anew, so a card given another record, or null, keeps no owner
        // or save data from the last one.
        m_CustomLevelData = record;
        m_OwnerIsMe = false;
        m_CustomLevelSaveData = null;
        if (record != null)
        {
            m_CustomLevelSaveData = record.GetCustomLevelSaveData();
            // Ownership is an exact, case-sensitive match of the creator's name with the local
            // user name; it decides the card's style class and what three of its buttons do.
            m_OwnerIsMe = record.CreatorName == PlayerSaveData.Username;
        }
        _ = DefaultTexture;
        UpdateVisuals();
    }

    /// <summary>Both sides turned away: an empty slot.</summary>
    public void InitializeAsEmptyCard()
    {
        // The record stays null, so UpdateVisuals, LoadImages and SetLeaderboardCardVisuals return
        // early on such a card.
        m_CardFrontButton?.AddToClassList(FlippedClass);
        m_CardBackButton?.AddToClassList(FlippedClass);
    }

    public void UpdateVisuals()
    {
        var level = m_CustomLevelData;
        if (level == null) return;
        SetLabel(m_LevelNameLabel, level.LevelName);
        m_CardVisualElementInstance.EnableInClassList(YourLevelClass, m_OwnerIsMe);
        m_CardVisualElementInstance.EnableInClassList(NotYourLevelClass, !m_OwnerIsMe);
        SetLabel(m_CreatorNameLabel, LocalizationManager.GetText("UI_CUSTOMLEVEL_CREATOR", level.CreatorName));
        if (m_LevelCodeLabel.Length > 0) SetLabel(m_LevelCodeLabel, level.Code);
        if (m_Image.Length > 0 && m_CardVisualElementInstance.Q(m_Image) is { } picture)
            picture.Style.BackgroundImage = new BackgroundImage(null, (object?)level.Image ?? DefaultTexture);
        // The mark is only ever switched on here, so its hidden state has to come from the layout.
        if (level.IsCompleted() && m_CardVisualElementInstance.Q("VE_Completed") is { } completed)
        {
            completed.Style.Display = DisplayStyle.Flex;
            if (completed.Q<Label>() is { } label) label.Text = LocalizationManager.GetText("MISSIONS_BUTTON_COMPLETE");
        }
    }

    private void SetLabel(string name, string text)
    {
        if (name.Length > 0 && m_CardVisualElementInstance.Q<Label>(name) is { } label) label.Text = text;
    }

    /// <summary>
    /// An own level offers duplicate, share, delete, edit and play; another player's offers add,
    /// share, report (or reported), check and play. Runs again after a report is set or withdrawn,
    /// to refresh the third button.
    /// </summary>
    public void SetupButtonVisuals(LevelMakerUIController.ButtonInfo info)
    {
        m_ButtonInfo = info;
        // Missing save data gives null, and null == true is false, so it counts as not reported.
        bool reported = m_CustomLevelSaveData?.HasReport(CustomLevelSaveData.ReportType.Reason1) == true;
        SetButton("BU_1", m_OwnerIsMe ? info.DuplicateButtonText : info.AddToMyLevelsButtonText, m_OwnerIsMe ? info.DuplicateButtonImage : info.AddToMyLevelsButtonImage);
        SetButton("BU_2", info.ShareButtonText, info.ShareButtonImage);
        SetButton("BU_3", m_OwnerIsMe ? info.DeleteButtonText : reported ? info.ReportedButtonText : info.ReportButtonText,
            m_OwnerIsMe ? info.DeleteButtonImage : info.ReportButtonImage);
        SetButton("BU_Check", m_OwnerIsMe ? info.EditButtonText : info.CheckButtonText, m_OwnerIsMe ? info.EditButtonImage : info.CheckButtonImage);
        SetButton("BU_Play", info.PlayButtonText, info.PlayButtonImage);
    }

    /// <summary>The button's first label gets the text; its "VE_Icon" the icon (a glyph of the icon font).</summary>
    private void SetButton(string name, string textID, string icon)
    {
        if (Named(name) is not { } button) return;
        // When the first label found is the icon itself, the text is not written, as it would
        // replace the glyph.
        if (button.Q<Label>() is { } label && label.Name != "VE_Icon") label.Text = LocalizationManager.GetText(textID);
        if (button.Q<Label>("VE_Icon") is { } iconLabel) iconLabel.Text = icon;
    }

    /// <summary>
    /// Called from the page's image queue, not from Initialize. A record without a creator id keeps
    /// the layout's picture.
    /// </summary>
    public void LoadImages()
    {
        var level = m_CustomLevelData;
        if (level == null || m_CreatorAvatarVE.Length == 0 || level.CreatorId == 0) return;
        if (m_CardVisualElementInstance.Q(m_CreatorAvatarVE) is not { } avatar) return;
        var texture = ImageLoader.DownloadImage(level.AvatarUrl, 1, null, null);
        avatar.Style.BackgroundImage = new BackgroundImage(null, texture);
    }

    /// <summary>
    /// The page reuses one leaderboard card for whichever level is selected, so both branches below
    /// must set the visibility of the steps, the time and the caption; otherwise a level without a
    /// record would leave them hidden for the next one.
    /// </summary>
    public void SetLeaderboardCardVisuals(VisualElement leaderboardCard)
    {
        var level = m_CustomLevelData;
        if (level == null) return;
        void Set(string name, string text)
        {
            if (name.Length > 0 && leaderboardCard.Q<Label>(name) is { } label) label.Text = text;
        }
        void Show(string name, bool show)
        {
            if (name.Length > 0 && leaderboardCard.Q(name) is { } e) e.Style.Display = show ? DisplayStyle.Flex : DisplayStyle.None;
        }
        // Each number under a caption that says what it counts.
        Set("LA_ClearsCaption", LocalizationManager.GetText("UI_LEVELMAKER_LEADERBOARD_CLEARS"));
        Set("LA_BestRunCaption", LocalizationManager.GetText("UI_LEVELMAKER_LEADERBOARD_BEST"));
        Set("LA_StepsCaption", LocalizationManager.GetText("UI_LEVELMAKER_LEADERBOARD_STEPS"));
        Set(m_ClearRateLabel, CustomLevelPanelUI.ClearRateText(level.PlayCount, level.ClearCount));
        Set(m_CreationTimestampLabel, LocalizationManager.GetText("UI_CUSTOMLEVEL_TIMESTAMP", CustomLevelPanelUI.DateText(level.CreationTimestamp)));
        var best = level.BestPlayData;
        var avatar = m_BestPlayDataAvatarVE.Length > 0 ? leaderboardCard.Q(m_BestPlayDataAvatarVE) : null;
        // No best run: a text takes the place of the name, and the run's numbers are hidden.
        if (best == null || best.IsEmpty)
        {
            Set(m_BestPlayDataNameLabel, LocalizationManager.GetText("UI_CUSTOMLEVEL_RECORD_EMPTY"));
            if (avatar != null) avatar.Style.BackgroundImage = null;
            Show(m_BestPlayDataSteps, false);
            Show(m_BestPlayDataTime, false);
            Show("LA_StepsCaption", false);
            return;
        }
        Set(m_BestPlayDataNameLabel, best.Username);
        Set(m_BestPlayDataSteps, best.ActionCount.ToString(CultureInfo.InvariantCulture));
        Set(m_BestPlayDataTime, CustomLevelPanelUI.TimeText(best.TimeInMS));
        if (avatar != null && best.UserId != 0) avatar.Style.BackgroundImage = new BackgroundImage(null, ImageLoader.DownloadImage(best.AvatarUrl, 1, null, null));
        Show(m_BestPlayDataSteps, true);
        Show(m_BestPlayDataTime, true);
        Show("LA_StepsCaption", true);
    }

    // ---- buttons ----

    public void OnButtonCheckClick()
    {
        // The same button edits an own level, but for another player's level it asks the page to
        // select this card, which brings up the leaderboard.
        if (m_OwnerIsMe) GameSceneManager.Instance?.EditCustomLevel(m_CustomLevelData);
        else m_CardSelector?.SelectCard(this);
    }

    public void OnButtonPlayClick() => GameSceneManager.Instance?.LoadCustomLevel(m_CustomLevelData);

    public void OnButton1Click()
    {
        // The login check comes first and shows its own popup, so a player who is not logged in
        // never reaches the copy question.
        if (!CustomLevelPanelUI.IsLoggedInPopup() || GameSceneManager.Instance == null) return;
        // Held in a local, so the answer copies the level the question was about even if the card
        // has been given another record meanwhile.
        var record = m_CustomLevelData;
        PopupSystem.ShowPopup(LocalizationManager.GetText("LEVELEDITOR_POPUP_COPY_LEVEL_TITLE"), LocalizationManager.GetText("LEVELEDITOR_POPUP_COPY_LEVEL_TEXT"),
            PopupSystem.PopupType.OkCancel, () => GameSceneManager.Instance?.CopyCustomLevel(record));
    }

    public void OnButton2Click()
    {
        string code = m_CustomLevelData?.Code ?? "";
        UtilityMethods.CopyToClipboard(code);
        var info = m_ButtonInfo ?? new LevelMakerUIController.ButtonInfo();
        // The code is passed as an argument to both lookups, so either text can include it.
        PopupSystem.ShowPopup(LocalizationManager.GetText(info.LevelCodeCopiedPopupTitleLID, code), LocalizationManager.GetText(info.LevelCodeCopiedPopupTextLID, code));
    }

    /// <summary>
    /// Three outcomes: an own level is deleted after a question, a reported level has its report
    /// withdrawn at once, and any other level is reported after a question.
    /// </summary>
    public void OnButton3Click()
    {
        var info = m_ButtonInfo ?? new LevelMakerUIController.ButtonInfo();
        if (m_OwnerIsMe)
        {
            // Nothing changes on the page yet; OnDeleted removes the card once the answer is in.
            PopupSystem.ShowPopup(LocalizationManager.GetText(info.DeletePopupTitle), LocalizationManager.GetText(info.DeletePopupText),
                PopupSystem.PopupType.OkCancel, () => m_CustomLevelData?.DeleteLevel(DatabaseManager.Instance, OnDeleted));
            return;
        }
        var mine = m_CustomLevelSaveData;
        if (mine == null) return;
        if (mine.HasReport(CustomLevelSaveData.ReportType.Reason1))
        {
            mine.RemoveReport(CustomLevelSaveData.ReportType.Reason1);
            mine.SaveToServer(DatabaseManager.Instance);
            // The save data has just changed, so the button must be relabelled from it.
            SetupButtonVisuals(info);
            return;
        }
        PopupSystem.ShowPopup(LocalizationManager.GetText(info.ReportPopupTitle), LocalizationManager.GetText(info.ReportPopupText),
            PopupSystem.PopupType.OkCancel, () =>
            {
                // Set before saving and relabelling, as both read the report from this object.
                mine.SetReport(CustomLevelSaveData.ReportType.Reason1);
                mine.SaveToServer(DatabaseManager.Instance);
                SetupButtonVisuals(info);
            });
    }

    /// <summary>Only a deletion the server confirmed removes the card; otherwise the player is told and it stays.</summary>
    private void OnDeleted(string message, Protocol.Json.JsonNode? info)
    {
        (m_CardSelector as LevelMakerUIController)?.LoadAmountOfMyLevels();
        // The quota is requested again whatever the outcome; only this exact message counts as a
        // confirmed deletion.
        if (message == "Success")
        {
            m_CardSelector?.DeleteCard(this);
            return;
        }
        // An empty message or a bare "error" tells the player nothing, so a localized text
        // replaces it; any other message is shown as received.
        string text = message.Length == 0 || message == "error" ? LocalizationManager.GetText("LEVELEDITOR_POPUP_SAVING_FAILED_TEXT") : message;
        PopupSystem.ShowPopup(LocalizationManager.GetText("UI_LEVELMAKER_DELETE_FAILED_TITLE"), text);
    }
}
