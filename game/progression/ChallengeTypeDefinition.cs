using Quillon.Localization;

namespace Nimbrel.Progression;

/// <summary>A challenge a level rewards on completion; the level director starts and stops its tracking.</summary>
public class ChallengeTypeDefinition
{
    public delegate void ChallengeCompleteDelegate(ChallengeTypeDefinition challenge, int completeCount, bool whileLoading);

    private sealed class State
    {
        public ChallengeCompleteDelegate? AnyChallengeCompleteChanged;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    public string m_Name = "";

    /// <summary>The challenge's identifier text (its shield id).</summary>
    public string m_DatabaseToken = "";

    /// <summary>Localization id of the challenge's name.</summary>
    public string m_NameLocalizationID = "";

    /// <summary>Experience points the challenge pays when completed.</summary>
    public int m_Experience;

    private int m_CompleteCount;

    public bool IsTracking { get; private set; }

    public string DatabaseToken => m_DatabaseToken;

    /// <summary>Whether the shield is won; the challenge code keeps it in its record.</summary>
    public virtual bool IsCompleted => m_CompleteCount > 0;

    public event Nimbrel.Flow.ChallengeSaveData.CountDelegate? CompletedChangedEvent;

    /// <summary>Raised after any challenge's completion state changes.</summary>
    public static event ChallengeCompleteDelegate? AnyChallengeCompleteChangedEvent
    {
        add => s_State.Value.AnyChallengeCompleteChanged += value;
        remove => s_State.Value.AnyChallengeCompleteChanged -= value;
    }

    protected void RaiseCompletedChanged(int count, bool whileLoading)
    {
        CompletedChangedEvent?.Invoke(count, whileLoading);
        s_State.Value.AnyChallengeCompleteChanged?.Invoke(this, count, whileLoading);
    }

    public virtual void Initialize() { }

    public virtual void StartTracking() => IsTracking = true;

    public virtual void StopTracking() => IsTracking = false;

    /// <summary>How many times the challenge has been completed.</summary>
    public virtual int GetCompleteCount() => m_CompleteCount;

    /// <summary>The challenge's localized name.</summary>
    public virtual string GetChallengeName() => LocalizationManager.GetText(m_NameLocalizationID);

    /// <summary>Localization id of the challenge's description; the level-complete screen's information panel shows it.</summary>
    public string m_DescriptionLocalizationID = "";

    /// <summary>The shield picture; none draws the plain shield shape.</summary>
    public Engine.UI.Sprite? m_Sprite;

    public Engine.UI.Sprite? Sprite => m_Sprite;

    /// <summary>The challenge's localized description.</summary>
    public virtual string GetChallengeDescription() => LocalizationManager.GetText(m_DescriptionLocalizationID);

    /// <summary>What the challenge's rewards add up to; the stand-in has none.</summary>
    public virtual int GetTotalRewardAmount() => 0;

    /// <summary>Stand-in until the challenges keep their records: sets the completion count and tells the listeners.</summary>
    public void SetCompleteCount(int count, bool whileLoading = false)
    {
        if (count == m_CompleteCount) return;
        m_CompleteCount = Math.Max(0, count);
        RaiseCompletedChanged(m_CompleteCount, whileLoading);
    }

    /// <summary>Pays the challenge's rewards once per completion not yet paid; the stand-in has no rewards to pay.</summary>
    public virtual void AwardRewards() { }
}
