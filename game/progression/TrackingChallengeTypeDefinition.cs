namespace Nimbrel.Progression;

/// <summary>A challenge that counts progress towards a target; the kinds derive from it.</summary>
public abstract class TrackingChallengeTypeDefinition : ChallengeTypeDefinition
{
    public delegate void ChallengeProgressDelegate(int progress, int target, bool whileLoading);

    public int m_TargetValue;

    private int m_Progress;

    public int TargetValue => m_TargetValue;

    public event ChallengeProgressDelegate? ProgressChangedEvent;

    public virtual int GetProgress() => m_Progress;

    /// <summary>Stand-in until the challenges keep their records: sets the progress and tells the listeners.</summary>
    public void SetProgress(int progress, bool whileLoading = false)
    {
        m_Progress = progress;
        ProgressChangedEvent?.Invoke(m_Progress, m_TargetValue, whileLoading);
    }
}
