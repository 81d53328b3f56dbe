using Engine.Runtime;
using Nimbrel.Flow;
using Quillon.General;

namespace Nimbrel.Progression;

/// <summary>A challenge a level rewards on completion; the level director starts and stops its tracking.</summary>
public class ChallengeTypeDefinition
{
    public string m_Name = "";

    /// <summary>Experience points the challenge pays when completed.</summary>
    public int m_Experience;

    public bool IsTracking { get; private set; }

    /// <summary>Whether the shield is won; the challenge code keeps it in its record.</summary>
    public virtual bool IsCompleted => false;

    public event Nimbrel.Flow.ChallengeSaveData.CountDelegate? CompletedChangedEvent;

    protected void RaiseCompletedChanged(int count, bool whileLoading) => CompletedChangedEvent?.Invoke(count, whileLoading);

    public virtual void Initialize() { }

    public virtual void StartTracking() => IsTracking = true;

    public virtual void StopTracking() => IsTracking = false;
}
