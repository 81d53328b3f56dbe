/*
 * Fills the details panel from the level director's current custom level. A level start calls
 * Initialize, which takes the level's save record, hands that one record to the favourite, rating
 * and report widgets, and redraws the labels through UpdateVisuals. The widgets change the record
 * in memory, and SaveCustomLevelUserSettings sends it to the server. Close hides the panel through
 * its canvas group controller and tells listeners.
 */
using System.Globalization;
using System.Numerics;
using Engine.UI;
using Nimbrel.Core;
using Quillon.Localization;
using Quillon.Popup;
using Quillon.SaveGame;
using Quillon.Utilities;
using Quillon.WebAPI;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The details of the community level being played: name, creator, code, clear rate, creation date, best run and
/// thumbnail, with the favourite, rating and report widgets of the player's own record of it.
/// </summary>
public sealed class CustomLevelPanelUI : Component
{
    public event Action? OnDetailsClose;

    public CanvasText? m_LevelNameLabel;
    public CanvasText? m_CreatorNameLabel;
    public CanvasText? m_LevelCodeLabel;
    public CanvasText? m_ClearRateLabel;
    public CanvasText? m_CreationTimestampLabel;
    public CanvasText? m_BestPlayDataNameLabel;
    public CanvasText? m_BestPlayDataScoreLabel;
    public CanvasText? m_BestPlayDataTimestampLabel;
    public CanvasImage? m_Image;
    public object? m_DefaultTexture;
    public CustomLevelFavoriteToggleUI? m_FavoriteToggle;
    public CustomLevelRatingButtonUI? m_CustomLevelRatingButton;
    public CustomLevelReportButtonUI? m_CustomLevelReportButton;
    public GameObject? m_EditButtonIcon;
    public GameObject? m_CopyButtonIcon;
    public CanvasGroupController? m_CanvasGroupController;
    public CustomLevelData? m_CustomLevelData;
    public CustomLevelSaveData? m_CustomLevelSaveData;
    /// <summary>
    /// Run by OnLevelDeleted. Each Initialize replaces it, and a level start sets it to null.
    /// </summary>
    public Action? m_OnDeleteCallback;
    public bool m_OwnerIsMe;

    private LevelDirector? m_LevelDirector;

    public CustomLevelData? CustomLevelData => m_CustomLevelData;
    public bool OwnerIsMe => m_OwnerIsMe;

    /// <summary>
    /// Taken before UpdateVisuals first puts a level's own image in its place.
    /// </summary>
    protected override void OnCreated() => m_DefaultTexture = m_Image?.Texture;

    protected override void OnStarted()
    {
        m_LevelDirector = LevelDirector.Instance;
        if (m_LevelDirector == null) return;
        m_LevelDirector.LevelStartEvent += OnLevelStart;
        // The level may have started before this component subscribed, and that start will not be
        // announced again.
        if (m_LevelDirector.HasLevelStarted) OnLevelStart();
    }

    protected override void OnDestroyed()
    {
        if (m_LevelDirector != null) m_LevelDirector.LevelStartEvent -= OnLevelStart;
    }

    private void OnLevelStart() => Initialize(m_LevelDirector?.CustomLevelData, null);

    public void Initialize(CustomLevelData? customLevelData, Action? onDeleteCallback = null)
    {
        m_CustomLevelData = customLevelData;
        // Cleared before the null check, so that ownership of a previous level does not linger
        // when there is no new one.
        m_OwnerIsMe = false;
        if (customLevelData == null)
        {
            // Without a record SaveCustomLevelUserSettings has nothing to send.
            m_CustomLevelSaveData = null;
            m_OnDeleteCallback = onDeleteCallback;
            return;
        }
        m_CustomLevelSaveData = customLevelData.GetCustomLevelSaveData();
        // Ownership is an exact, case-sensitive match of the two names. It decides below whether
        // the player may rate and report the level or edit it.
        m_OwnerIsMe = customLevelData.CreatorName == PlayerSaveData.Username;

        // All three widgets share the same record, so one save covers the favourite, the rating
        // and the report. Each moves its binding from the previous record to this one.
        m_FavoriteToggle?.Initialize(m_CustomLevelSaveData);
        m_CustomLevelRatingButton?.Initialize(m_CustomLevelSaveData);
        m_CustomLevelReportButton?.Initialize(m_CustomLevelSaveData);
        m_CustomLevelRatingButton?.GameObject.SetActive(!m_OwnerIsMe);
        m_CustomLevelReportButton?.GameObject.SetActive(!m_OwnerIsMe);

        if (m_EditButtonIcon != null && m_CopyButtonIcon != null)
        {
            // Owners and admins get the edit button, while the copy button is there for everyone.
            m_EditButtonIcon.SetActive(m_OwnerIsMe || PlayerSaveData.IsAdmin());
            m_CopyButtonIcon.SetActive(true);
        }
        UpdateVisuals();
        m_OnDeleteCallback = onDeleteCallback;
    }

    public void UpdateVisuals()
    {
        var level = m_CustomLevelData;
        if (level == null) return;
        SetText(m_LevelNameLabel, level.LevelName);
        SetText(m_CreatorNameLabel, LocalizationManager.GetText("UI_CUSTOMLEVEL_CREATOR", level.CreatorName));
        SetText(m_LevelCodeLabel, level.Code);
        SetText(m_ClearRateLabel, ClearRateText(level.PlayCount, level.ClearCount));
        SetText(m_CreationTimestampLabel, LocalizationManager.GetText("UI_CUSTOMLEVEL_TIMESTAMP", DateText(level.CreationTimestamp)));

        var best = level.BestPlayData;
        // The pattern is false for a null best run as well as for an empty one, so best is known
        // to exist in the else branch.
        bool hasRun = best is { IsEmpty: false };
        if (!hasRun) SetText(m_BestPlayDataNameLabel, LocalizationManager.GetText("UI_CUSTOMLEVEL_RECORD_EMPTY"));
        else
        {
            SetText(m_BestPlayDataNameLabel, best!.Username);
            SetText(m_BestPlayDataScoreLabel, LocalizationManager.GetText("UI_CUSTOMLEVEL_RECORD_SCORE",
                best.ActionCount.ToString(CultureInfo.InvariantCulture), TimeText(best.TimeInMS)));
            SetText(m_BestPlayDataTimestampLabel, LocalizationManager.GetText("UI_CUSTOMLEVEL_RECORD_TIMESTAMP", DateText(best.m_Timestamp)));
        }
        // Without a run these two labels are switched off and not rewritten, so text left from an
        // earlier level does not show.
        if (m_BestPlayDataScoreLabel != null) m_BestPlayDataScoreLabel.Enabled = hasRun;
        if (m_BestPlayDataTimestampLabel != null) m_BestPlayDataTimestampLabel.Enabled = hasRun;

        if (m_Image != null)
        {
            // Assigned even when the level has no image; otherwise the picture of the previous
            // level would stay.
            m_Image.Texture = level.Image ?? m_DefaultTexture;
            m_Image.Transform.LocalScale = Vector3.One;
        }
    }

    private static void SetText(CanvasText? label, string text)
    {
        if (label != null) label.Text = text;
    }

    /// <summary>"3 / 10" (clears of plays), or the no-plays text.</summary>
    public static string ClearRateText(int playCount, int clearCount) =>
        playCount <= 0 ? LocalizationManager.GetText("UI_CUSTOMLEVEL_NOPLAYS")
            : clearCount.ToString(CultureInfo.InvariantCulture) + " / " + playCount.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The slash in a custom date format stands for the culture's own separator, so the invariant
    /// culture is what keeps it a slash.
    /// </summary>
    public static string DateText(DateTime date) => date.ToString("dd/MM/yyyy", CultureInfo.InvariantCulture);

    /// <summary>Whole minutes and the seconds within the minute from one minute on, else whole seconds.</summary>
    public static string TimeText(long milliseconds)
    {
        // A negative time counts as zero. Hours are not split off: 3725000 ms is 62 whole minutes
        // and 5 seconds, giving "62m 5s". Fractions are dropped, not rounded, so 59900 ms gives
        // "59s".
        var time = TimeSpan.FromMilliseconds(Math.Max(0, milliseconds));
        return time.TotalMinutes >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0}m {1}s", (long)Math.Floor(time.TotalMinutes), time.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}s", time.Seconds);
    }

    public void Close()
    {
        // A missing controller is logged, yet OnDetailsClose is still raised, so listeners hear of
        // the closing either way.
        if (m_CanvasGroupController == null) Log.Error("Missing canvasgroupcontroller", this);
        else m_CanvasGroupController.Show(false);
        OnDetailsClose?.Invoke();
    }

    /// <summary>
    /// Closes first, so the callback runs with the panel already told to hide.
    /// </summary>
    public void OnLevelDeleted()
    {
        Close();
        m_OnDeleteCallback?.Invoke();
    }

    public void SaveCustomLevelUserSettings() => m_CustomLevelSaveData?.SaveToServer(DatabaseManager.Instance);

    /// <summary>
    /// With no level an empty text is copied.
    /// </summary>
    public void CopyLevelCode() => UtilityMethods.CopyToClipboard(m_CustomLevelData?.Code ?? "");

    /// <summary>
    /// True for a logged-in player; otherwise the login popup appears (the account service's own, or the same
    /// texts when the scene has no account service).
    /// </summary>
    public static bool IsLoggedInPopup()
    {
        var database = DatabaseManager.Instance;
        // The database manager shows its own popup if needed. Without one nobody can be logged in,
        // so the answer below is false.
        if (database != null) return database.IsLoggedInPopup();
        PopupSystem.ShowPopup(LocalizationManager.GetText("LEVELEDITOR_POPUP_LOGIN_TITLE"),
            LocalizationManager.GetText("LEVELEDITOR_POPUP_LOGIN_TEXT"), PopupSystem.PopupType.Ok);
        return false;
    }
}
