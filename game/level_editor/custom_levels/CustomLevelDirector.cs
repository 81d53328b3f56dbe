/*
 * Brackets each attempt at a community level with a demo recording and reports how it ended.
 * OnStarted hooks the level director's events: a start or reset leads to StartRun, which clears
 * and restarts the recording, and an end leads to StopRun, which stops it and posts code, result,
 * time and demo to the web API. The reply comes back through OnPlayReply, which raises the end
 * events and sends the closing analytics. Challenge completions add up separately in
 * m_PointsEarnedThisRun, which the victory analytics reads.
 */
using System.Globalization;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.Progression;
using Protocol.Json;
using Protocol.Routes.Game;
using Protocol.Validation;
using Quillon.General;
using Quillon.WebAPI;

namespace Nimbrel.LevelEditor;

/// <summary>
/// Turns the playing of a community level into runs: every start or reset begins one, every victory or other
/// end posts its result, time and recorded actions. Nothing is recorded during the editor's test play.
/// </summary>
public class CustomLevelDirector : Singleton<CustomLevelDirector>
{
    public LevelDirector? m_LevelDirector;
    public Player? m_Player;
    public List<ChallengeTypeDefinition> m_CustomLevelChallenges = new();
    public PlayerDemoRecording? m_PlayerDemoRecording;
    public int m_PointsEarnedThisRun;

    private bool m_Active;
    /// <summary>
    /// Holds exactly the challenges whose CompleteChangedEvent was hooked, so OnDestroyed unhooks
    /// those even if the public m_CustomLevelChallenges list has changed since.
    /// </summary>
    private readonly HashSet<ChallengeTypeDefinition> m_ChallengeListeners = new();

    public event LevelDirector.LevelDirectorDelegate? CustomLevelEndVictoryEvent;
    public event LevelDirector.LevelDefeatDelegate? CustomLevelEndDefeatEvent;

    /// <summary>
    /// An assigned m_Player wins over the global instance. StartRun reads this anew for each run.
    /// </summary>
    public Player? Player => m_Player ?? Nimbrel.Core.Player.Instance;
    public PlayerDemoRecording? PlayerRecording => m_PlayerDemoRecording;
    public int PointsEarnedThisRun => m_PointsEarnedThisRun;

    protected override void OnStarted()
    {
        // When a LevelMakerManager exists nothing is hooked and m_Active stays false, which in
        // turn makes OnDestroyed skip the unsubscribing.
        if (m_LevelDirector == null || LevelMakerManager.Instance != null) return;
        m_Active = true;
        m_LevelDirector.LevelStartEvent += OnLevelStart;
        m_LevelDirector.LevelResetEvent += OnLevelReset;
        m_LevelDirector.LevelEndVictoryEvent += OnVictory;
        m_LevelDirector.OnLevelEndEvent += OnLevelEnd;
        AnalyticsDataSender.CustomLevelStartEvent(GameSceneManager.Instance?.CurrentCustomLevel?.Code ?? "");
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_Active && m_LevelDirector != null)
        {
            m_LevelDirector.LevelStartEvent -= OnLevelStart;
            m_LevelDirector.LevelResetEvent -= OnLevelReset;
            m_LevelDirector.LevelEndVictoryEvent -= OnVictory;
            m_LevelDirector.OnLevelEndEvent -= OnLevelEnd;
        }
        foreach (var challenge in m_ChallengeListeners)
        {
            challenge.StopTracking();
            challenge.CompleteChangedEvent -= ChallengeCompleted;
        }
        m_ChallengeListeners.Clear();
    }

    private void OnLevelStart()
    {
        foreach (var challenge in m_CustomLevelChallenges)
        {
            challenge.Initialize();
            challenge.StartTracking();
            // Add returns false for a challenge hooked by an earlier start. It is initialized and
            // tracked again, but a second subscription would count its m_Experience twice.
            if (!m_ChallengeListeners.Add(challenge)) continue;
            challenge.CompleteChangedEvent += ChallengeCompleted;
        }
        StartRun();
    }

    private void OnLevelReset() => StartRun();

    private void OnVictory() => StopRun(LevelDirector.LevelEndReason.Victory);

    private void OnLevelEnd(LevelDirector.LevelEndReason reason) => StopRun(reason);

    public void StartRun()
    {
        ResetRun();
        // ResetRun has just created the recording if there was none, which is what the
        // null-forgiving mark relies on.
        m_PlayerDemoRecording!.StartRecording(Player);
        Log.Info("Run started", this);
    }

    public void ResetRun()
    {
        m_PlayerDemoRecording ??= new PlayerDemoRecording();
        m_PlayerDemoRecording.Reset();
    }

    public void StopRun(LevelDirector.LevelEndReason reason)
    {
        if (m_PlayerDemoRecording == null) return;
        m_PlayerDemoRecording.StopRecording();
        long time = m_PlayerDemoRecording.GetTimeIsMS();
        Log.Info("Run ended in " + reason + " after " + time.ToString(CultureInfo.InvariantCulture) + "ms", this);
        var database = DatabaseManager.Instance;
        string code = m_LevelDirector?.CustomLevelData?.Code ?? "";
        // The recording is stopped and the run logged in any case, but a run without actions, a
        // database, a login or a level code is not posted. Such a run raises no end event either,
        // because those come from OnPlayReply.
        if (m_PlayerDemoRecording.GetNumberOfActions() == 0 || database == null || !database.IsLoggedIn || code.Length == 0) return;
        // The result travels as the number behind the LevelEndReason value, so renumbering that
        // enum changes what the server receives. The time is in milliseconds.
        var body = new[]
        {
            new KeyValuePair<string, string>("level_code", code),
            new KeyValuePair<string, string>("result", IntegerField.Format((int)reason)),
            new KeyValuePair<string, string>("time", IntegerField.Format(time)),
            new KeyValuePair<string, string>("demo", JsonWriter.Write(m_PlayerDemoRecording.GetJSON())),
        };
        database.PostToWebAPIWithOAuth(APIEndPoints.SetCustomLevelPlayData, body, result => OnPlayReply(result, reason, time, code));
    }

    /// <summary>The run's events follow only an accepted post.</summary>
    public void OnPlayReply(WebAPI.WebCommunicationResult result, LevelDirector.LevelEndReason reason, long time, string code)
    {
        var json = WebAPI.ConvertToJSON(result.response);
        // A reply that does not parse to a JSON object ends here, without events or analytics.
        if (json == null || !json.IsObject) return;
        int error = json["error"].AsInt;
        if (error != 0)
        {
            Log.Error("Saving custom level play data failed with error code: " + CustomLevelData.ErrorName(error), this);
            return;
        }
        // Capped before the cast, since a long beyond int.MaxValue (about 24.8 days in
        // milliseconds) would wrap to a wrong number.
        int ms = (int)Math.Min(time, int.MaxValue);
        if (reason == LevelDirector.LevelEndReason.Victory)
        {
            CustomLevelEndVictoryEvent?.Invoke();
            AnalyticsDataSender.CustomLevelCompleteEvent(code, ms, m_PointsEarnedThisRun > 0);
        }
        else
        {
            CustomLevelEndDefeatEvent?.Invoke(reason);
            AnalyticsDataSender.CustomLevelQuitEvent(code, ms);
        }
    }

    public void ChallengeCompleted(ChallengeTypeDefinition challenge, int completeCount, bool whileLoading)
    {
        // A change that reports a count of zero earns nothing.
        if (completeCount > 0) m_PointsEarnedThisRun += challenge.m_Experience;
    }
}
