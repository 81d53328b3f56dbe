/*
 * Runs the end of a class quest, from victory to the return to the main menu. The director's
 * post-victory event fills the page: practice goes straight to its own texts, while a real quest
 * requests a code, and the reply callback decides whether to store it in AntiCheatTimeTracker
 * before the page reads the code back from there. A second handler on the same event reports
 * class, level, student count and time. Page elements are looked up on enabling and again on
 * victory, and flags keep the button and report handlers from being added twice.
 */
using System.Globalization;
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Nimbrel.UI;
using Protocol.Json;
using Quillon.Localization;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.Progression;

/// <summary>
/// The class quest's victory page: after a real class quest it asks the server for a new reward code and shows it
/// in two halves (within the 20-minute rule the device's previous code instead), and the impact data goes to the
/// server; after practice it shows the practice texts and no code.
/// </summary>
public class ClassquestCompleteUIController : UIController
{
    public MenuController? m_MenuController;
    public SoundEffectTypeDefinition? m_MusicJingle;
    public GameObject? m_ConfettiParticles;
    /// <summary>
    /// In minutes, compared strictly: with 20, a quest finished 19.5 minutes after the stored time
    /// repeats the old code, while one at exactly 20 minutes may store a new one.
    /// </summary>
    public int m_MinimumCompletionTime = 20;
    public string m_TitleLocalizationID = "";
    public string m_BodyLocalizationID = "";
    public string m_PracticeTitleLocalizationID = "";
    public string m_PracticeBodyLocalizationID = "";

    private Label? m_TitleText;
    private Label? m_BodyText;
    private Label? m_RewardCodeText;
    private Button? m_ConfirmButton;
    /// <summary>
    /// True while the click handler sits on m_ConfirmButton, so repeated BindElements calls don't
    /// make one press act twice.
    /// </summary>
    private bool m_ButtonBound;
    /// <summary>
    /// Kept from OnStarted so that OnDestroyed leaves the same director it joined.
    /// </summary>
    private LevelDirector? m_Director;
    private bool m_ImpactDataSubscribed;

    public string RewardCodeText => m_RewardCodeText?.Text ?? "";

    private static NimbrelPlayerSaveData.CurrentClassquestPlayData PlayData => NimbrelPlayerSaveData.s_CurrentClassquestPlayData;

    protected override void OnStarted()
    {
        m_Director = LevelDirector.Instance;
        if (m_Director != null) m_Director.LevelEndPostVictoryEvent += OnLevelEndPostVictoryEvent;
        InitializeImpactDataEvent(true);
    }

    /// <summary>Subscribes (or leaves) the impact report to the victory: not in practice, nor during a developer test.</summary>
    public void InitializeImpactDataEvent(bool subscribe)
    {
        if (m_Director == null || PlayData.IsPracticing || LevelTesterManager.s_TestToRun != LevelTesterManager.Test.NONE) return;
        // The flag turns a repeated subscribe into a no-op, so one victory sends one report.
        if (subscribe && !m_ImpactDataSubscribed) m_Director.LevelEndPostVictoryEvent += SendImpactData;
        if (!subscribe && m_ImpactDataSubscribed) m_Director.LevelEndPostVictoryEvent -= SendImpactData;
        m_ImpactDataSubscribed = subscribe;
    }

    protected override void OnDestroyed()
    {
        if (m_Director != null && IsAlive(m_Director))
        {
            m_Director.LevelEndPostVictoryEvent -= OnLevelEndPostVictoryEvent;
            if (m_ImpactDataSubscribed) m_Director.LevelEndPostVictoryEvent -= SendImpactData;
        }
        m_ImpactDataSubscribed = false;
        UnbindButton();
        base.OnDestroyed();
    }

    protected override void OnUIEnable()
    {
        BindElements();
        base.OnUIEnable();
    }

    protected override void OnUIDisable()
    {
        UnbindButton();
        base.OnUIDisable();
    }

    /// <summary>
    /// Runs on enabling and again at victory, because Fill writes the labels before OpenMenu is
    /// called. Without a page root the earlier references stay as they are.
    /// </summary>
    private void BindElements()
    {
        var root = m_PageRoot;
        if (root == null) return;
        m_TitleText = root.Q<Label>("LA_Title");
        m_BodyText = root.Q<Label>("LA_Body");
        m_RewardCodeText = root.Q<Label>("LA_Code");
        var button = root.Q<Button>("BU_OkButton");
        // The old button must be released before the field is overwritten, as UnbindButton works
        // on m_ConfirmButton.
        if (button != m_ConfirmButton) UnbindButton();
        m_ConfirmButton = button;
        if (m_ConfirmButton != null && !m_ButtonBound)
        {
            m_ConfirmButton.Clicked += OnContinueButtonPressed;
            m_ButtonBound = true;
        }
    }

    private void UnbindButton()
    {
        if (m_ConfirmButton != null && m_ButtonBound) m_ConfirmButton.Clicked -= OnContinueButtonPressed;
        m_ButtonBound = false;
    }

    public void OnLevelEndPostVictoryEvent()
    {
        BindElements();
        if (PlayData.IsPracticing) InitializeUIForPractice();
        else CreateAndPostRewardCodeToBackend();
    }

    public void CreateAndPostRewardCodeToBackend()
    {
        var level = GameSceneManager.Instance?.CurrentLevel ?? LevelDirector.Instance?.LevelData;
        if (level == null || DatabaseManager.Instance is not NimbrelDatabaseManager db)
        {
            Log.Warning("A class quest ended without its level or the account service: no reward code.", this);
            // A blank result takes the same path as a server reply, so the page still opens.
            DoAfterRewardCodeIsUploadedToBackend(new WebAPI.WebCommunicationResult());
            return;
        }
        db.CreateAndGetNewRewardCode(level.DaysBeforeRewardCodeExpires.ToString(CultureInfo.InvariantCulture), SerializeRewards(level),
            level.ChallengeRewardedByRewardCode?.DatabaseToken ?? "", level.RewardCodeNameTokenPrefix + PlayerSaveData.Username,
            level.RewardCodeTypeToken, DoAfterRewardCodeIsUploadedToBackend);
    }

    /// <summary>The level's code items as a compact JSON object of item id to amount, in list order (a repeated item keeps the last amount).</summary>
    public static string SerializeRewards(LevelDataDefinition level)
    {
        var items = JsonNode.NewObject();
        foreach (var reward in level.ItemsRewardedByRewardCode) items[reward.m_ItemReferenceID] = reward.RewardAmount;
        return JsonWriter.Write(items);
    }

    /// <summary>
    /// Stores the new code if allowed, then shows the page. An empty reply, an error number above 0
    /// or a finish within the time limit leaves the tracker's code and time unchanged, so the page
    /// shows the code kept earlier.
    /// </summary>
    public void DoAfterRewardCodeIsUploadedToBackend(WebAPI.WebCommunicationResult result)
    {
        var tracker = AntiCheatTimeTracker.Instance;
        // Does nothing if already loaded; otherwise the stored time must be read first, or the
        // check below would find no earlier completion and let a new code through.
        tracker?.LoadCompletionTimeAndRewardCode();
        // Decided before saving, because saving sets the stored time to now and a later check
        // would count this quest against itself.
        bool tooFast = tracker != null && tracker.IsQuestCompletedTooFast(m_MinimumCompletionTime);
        if (!string.IsNullOrEmpty(result.response))
        {
            var reply = result.json ?? JsonNode.Parse(result.response);
            if (reply != null && reply["error"].IsNumber && reply["error"].AsDouble > 0)
                Log.Error("The shield that should be rewarded to the player, does not exist in the backend", this);
            else if (tooFast)
                Log.Warning("ClassQuest has been completed within " + m_MinimumCompletionTime + ".  Will not generate new Reward Code", this);
            else if (reply != null && tracker != null) tracker.SaveCompletionTimeAndRewardCode(reply["code"].AsString);
        }
        InitializeUI();
    }

    /// <summary>"ABCD" + "-" + "EFGHJ": the first half (length / 2 characters) and the rest.</summary>
    public static string SplitCode(string code) => code[..(code.Length / 2)] + "-" + code[(code.Length / 2)..];

    public void InitializeUI()
    {
        // Halving rounds down, so an odd code's extra character lands in the second half: 7
        // characters split into 3 and 4.
        string code = AntiCheatTimeTracker.Instance?.RewardCodeFromSave ?? "";
        if (m_RewardCodeText != null) m_RewardCodeText.Text = SplitCode(code);
        Fill(m_TitleLocalizationID, m_BodyLocalizationID);
    }

    public void InitializeUIForPractice()
    {
        if (m_RewardCodeText != null) m_RewardCodeText.Text = "";
        Fill(m_PracticeTitleLocalizationID, m_PracticeBodyLocalizationID);
    }

    private void Fill(string title, string body)
    {
        m_MusicJingle?.Play();
        if (m_TitleText != null) m_TitleText.Text = LocalizationManager.GetText(title);
        if (m_BodyText != null) m_BodyText.Text = LocalizationManager.GetText(body);
        if (m_ConfettiParticles != null)
        {
            // Switching off first forces a fresh activation even when the object was already
            // active.
            m_ConfettiParticles.SetActive(false);
            m_ConfettiParticles.SetActive(true);
        }
        m_MenuController?.OpenMenu(this);
    }

    public void SendImpactData()
    {
        // The scene manager's level comes first and the director's stands in; with neither, or
        // without the account service, nothing is reported.
        var level = GameSceneManager.Instance?.CurrentLevel ?? LevelDirector.Instance?.LevelData;
        if (level == null || DatabaseManager.Instance is not NimbrelDatabaseManager db) return;
        var classID = NimbrelPlayerSaveData.GetTeacherClassID(PlayData.ClassIndex);
        // The cast drops the fraction, so 75.9 is sent as 75; without a time tracker 0 is sent.
        int seconds = (int)(TimeTracker.Instance?.GetTimePassedSinceStartOfLevel() ?? 0f);
        db.SendImpactData(classID?.AsString ?? "", level.SaveGameVariableName, PlayData.StudentCount.ToString(CultureInfo.InvariantCulture),
            seconds.ToString(CultureInfo.InvariantCulture));
    }

    public void OnContinueButtonPressed()
    {
        // Practice sends no click event, but both cases go back to the main menu.
        if (!PlayData.IsPracticing)
            AnalyticsDataSender.UIClickEvent(AnalyticsDataSender.UIElement.PanelClassquestReward, AnalyticsDataSender.UIElement.ButtonContinue, true, false);
        GameSceneManager.Instance?.LoadMainMenuScene(false, null);
    }
}
