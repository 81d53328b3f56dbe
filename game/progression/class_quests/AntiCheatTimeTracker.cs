using System.Globalization;
using Engine.Platform;
using Nimbrel.Core;
using Quillon.General;

namespace Nimbrel.Progression;

/// <summary>
/// The device-wide rule on class-quest codes: within a number of minutes of the last code this device stored, a
/// finished class quest shows that code again instead of a new one. The time and the code live in the device's
/// preferences, so the rule spans every account on it.
/// </summary>
public class AntiCheatTimeTracker : Singleton<AntiCheatTimeTracker>
{
    public const string c_CompletionTimeKey = "completionTimeKey";
    public const string c_RewardCodeKey = "rewardCode";

    public DateTime m_TimeAtPreviousLevelCompletion = DateTime.MinValue;
    public string m_RewardCodeFromSave = "";
    public bool m_IsLoaded;

    /// <summary>The device clock; tests give a fake one.</summary>
    public TimeProvider m_Clock = TimeProvider.System;

    private LevelDirector? m_Director;

    public string RewardCodeFromSave => m_RewardCodeFromSave;

    public bool IsLoaded => m_IsLoaded;

    private DateTime Now => m_Clock.GetUtcNow().LocalDateTime;

    protected override void OnStarted()
    {
        m_Director = LevelDirector.Instance;
        if (m_Director == null) return;
        m_Director.LevelStartEvent += LoadCompletionTimeAndRewardCode;
        // The level may have started before this scene's objects did.
        if (m_Director.HasLevelStarted) LoadCompletionTimeAndRewardCode();
    }

    protected override void OnDestroyed()
    {
        if (m_Director != null && IsAlive(m_Director)) m_Director.LevelStartEvent -= LoadCompletionTimeAndRewardCode;
        m_Director = null;
        base.OnDestroyed();
    }

    public void LoadCompletionTimeAndRewardCode()
    {
        if (m_IsLoaded) return;
        if (Preferences.HasKey(c_CompletionTimeKey)
            && long.TryParse(Preferences.GetString(c_CompletionTimeKey), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long packed))
        {
            try { m_TimeAtPreviousLevelCompletion = DateTime.FromBinary(packed); }
            catch (ArgumentException) { Log.Warning("The stored class-quest completion time is no time.", this); }
        }
        if (Preferences.HasKey(c_RewardCodeKey)) m_RewardCodeFromSave = Preferences.GetString(c_RewardCodeKey);
        m_IsLoaded = true;
    }

    public bool IsQuestCompletedTooFast(int minutes) =>
        m_TimeAtPreviousLevelCompletion != DateTime.MinValue && (Now - m_TimeAtPreviousLevelCompletion).TotalMinutes < minutes;

    public void SaveCompletionTimeAndRewardCode(string code)
    {
        m_TimeAtPreviousLevelCompletion = Now;
        Preferences.SetString(c_CompletionTimeKey, m_TimeAtPreviousLevelCompletion.ToBinary().ToString(CultureInfo.InvariantCulture));
        if (!string.IsNullOrEmpty(code))
        {
            m_RewardCodeFromSave = code;
            Preferences.SetString(c_RewardCodeKey, code);
        }
        Preferences.Save();
    }
}
