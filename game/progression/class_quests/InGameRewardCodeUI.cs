/*
 * Waits for the level's post-victory event and turns the win into a reward code on a panel. The
 * request goes to the database manager, which answers through a callback; the callback decides
 * whether the reply's code is saved, and the panel then shows the code held by the time tracker.
 * The offline switch bypasses both request and tracker, while a missing level or database skips
 * just the request, so InitializeUI is still reached in both cases.
 */
using System.Globalization;
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Quillon.General;
using Quillon.Localization;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.Progression;

/// <summary>
/// The reward code as a canvas panel in the level: at the victory it asks for a code as the class-quest page does
/// (the 20-minute rule included) and shows it; with the developer's offline switch on it shows "OFFLINE".
/// </summary>
public class InGameRewardCodeUI : Component
{
    public const string OfflineCode = "OFFLINE";

    public CanvasGroup? m_CanvasGroup;
    public CanvasText? m_RewardCodeText;
    public LocalizedLabelUI? m_TitleText;
    public CanvasButton? m_ConfirmButton;
    public SoundEffectTypeDefinition? m_MusicJingle;
    public GameObject? m_ConfettiParticles;
    public int m_MinimumCompletionTime = 20;
    public string m_TitleLocalizationID = "";

    private AudioLoopStarter? m_AudioLoopStarter;
    private LevelDirector? m_Director;

    protected override void OnStarted()
    {
        m_Director = LevelDirector.Instance;
        if (m_Director != null) m_Director.LevelEndPostVictoryEvent += OnLevelEndPostVictoryEvent;
        m_AudioLoopStarter = GetComponent<AudioLoopStarter>();
    }

    protected override void OnDestroyed()
    {
        // The director may already be destroyed when the scene is torn down, so it is tested
        // before the handler is removed.
        if (m_Director != null && IsAlive(m_Director)) m_Director.LevelEndPostVictoryEvent -= OnLevelEndPostVictoryEvent;
        m_Director = null;
    }

    public void OnLevelEndPostVictoryEvent()
    {
        CreateAndPostRewardCodeToBackend();
        // Undoes the disabling done by OnContinueButtonPressed, so that the button works at this
        // victory.
        if (m_ConfirmButton != null) m_ConfirmButton.Interactable = true;
    }

    public void CreateAndPostRewardCodeToBackend()
    {
        if (OfflineModeManager.OfflineMode)
        {
            InitializeUI(OfflineCode, m_TitleLocalizationID);
            return;
        }
        var level = GameSceneManager.Instance?.CurrentLevel ?? LevelDirector.Instance?.LevelData;
        if (level == null || DatabaseManager.Instance is not NimbrelDatabaseManager db)
        {
            // A result without a reply takes the normal callback path, so the panel still opens
            // with the code the tracker has stored.
            DoAfterRewardCodeIsUploadedToBackend(new WebAPI.WebCommunicationResult());
            return;
        }
        // The day count is written in the invariant culture so that its digits don't vary with the
        // player's language; a level without a challenge sends an empty token.
        db.CreateAndGetNewRewardCode(level.DaysBeforeRewardCodeExpires.ToString(CultureInfo.InvariantCulture), ClassquestCompleteUIController.SerializeRewards(level),
            level.ChallengeRewardedByRewardCode?.DatabaseToken ?? "", level.RewardCodeNameTokenPrefix + PlayerSaveData.Username,
            level.RewardCodeTypeToken, DoAfterRewardCodeIsUploadedToBackend);
    }

    public void DoAfterRewardCodeIsUploadedToBackend(WebAPI.WebCommunicationResult result)
    {
        var tracker = AntiCheatTimeTracker.Instance;
        tracker?.LoadCompletionTimeAndRewardCode();
        // Without a tracker the run counts as not too fast, but the save below is then skipped as
        // well.
        bool tooFast = tracker != null && tracker.IsQuestCompletedTooFast(m_MinimumCompletionTime);
        if (!string.IsNullOrEmpty(result.response))
        {
            var reply = result.json ?? Protocol.Json.JsonNode.Parse(result.response);
            Log.Info("Reward code reply: " + result.response, this);
            // A numeric error above 0 refuses the code; with 0, or no numeric error, the speed
            // check decides next.
            if (reply != null && reply["error"].IsNumber && reply["error"].AsDouble > 0)
                Log.Error("The shield that should be rewarded to the player, does not exist in the backend", this);
            else if (tooFast)
                Log.Warning("ClassQuest has been completed within " + m_MinimumCompletionTime + ".  Will not generate new Reward Code", this);
            else if (reply != null && tracker != null) tracker.SaveCompletionTimeAndRewardCode(reply["code"].AsString);
        }
        // The code is read from the tracker and not from the reply, so after a refused or too fast
        // run the panel shows what was stored before.
        InitializeUI(tracker?.RewardCodeFromSave ?? "", m_TitleLocalizationID);
    }

    public void InitializeUI(string code, string titleID)
    {
        // Without the code text nothing else happens: no sound, no confetti, and the panel stays
        // as it is.
        if (m_RewardCodeText == null) return;
        m_RewardCodeText.Text = ClassquestCompleteUIController.SplitCode(code);
        m_RewardCodeText.Enabled = true;
        m_AudioLoopStarter?.ApplyAudioSettings();
        m_MusicJingle?.Play();
        m_TitleText?.SetLocalizationID(titleID);
        if (m_ConfettiParticles != null)
        {
            // Switching off first restarts the particles even if the object was already active.
            m_ConfettiParticles.SetActive(false);
            m_ConfettiParticles.SetActive(true);
        }
        m_CanvasGroup?.Show(true);
    }

    public void OnContinueButtonPressed()
    {
        var scenes = GameSceneManager.Instance;
        // The developer test that plays through the levels goes straight to the next one, with no
        // analytics event and the button left enabled.
        if (LevelTesterManager.s_TestToRun == LevelTesterManager.Test.PLAYALLLEVELS)
        {
            scenes?.LoadNextLevel();
            return;
        }
        AnalyticsDataSender.UIClickEvent(AnalyticsDataSender.UIElement.PanelClassquestReward, AnalyticsDataSender.UIElement.ButtonContinue, true, false);
        scenes?.LoadMainMenuScene(false, null);
        if (m_ConfirmButton != null) m_ConfirmButton.Interactable = false;
    }
}
