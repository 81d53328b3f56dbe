/*
 * Relays the miner's exit events to scene events and moves the miner with the platform. Riding
 * needs two things, an open exit and an attached miner, which are set by separate calls. Whichever
 * call comes second starts the ride, so their order does not matter.
 */
using System.Numerics;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>The exit a miner heads for: it tells the scene when the miner sets off and arrives, and carries it on its platform.</summary>
public class LevelObjectMinerExit : Component, IResetableEvents
{
    public Miner? m_Miner;
    public Transform? m_PlatformTransform;
    public SceneEvent m_MinerGoToExitEvent = new();
    public SceneEvent m_MinerReachedExitEvent = new();
    private bool m_MinerIsAttachedToPlatform;
    private bool m_ExitIsOpen;
    /// <summary>
    /// Remembers the miner whose events were joined, so OnDestroyed leaves that same one even if
    /// m_Miner was reassigned.
    /// </summary>
    private Miner? m_Subscribed;

    public bool MinerIsAttachedToPlatform => m_MinerIsAttachedToPlatform;
    public bool ExitIsOpen => m_ExitIsOpen;

    protected override void OnStarted()
    {
        if (m_Miner is null) return;
        m_Subscribed = m_Miner;
        m_Miner.GoToExitEvent += GoToExit;
        m_Miner.ReachedExitEvent += ReachedExit;
        m_Miner.DieEvent += OnMinerDied;
    }

    protected override void OnDestroyed()
    {
        if (m_Subscribed is null) return;
        m_Subscribed.GoToExitEvent -= GoToExit;
        m_Subscribed.ReachedExitEvent -= ReachedExit;
        m_Subscribed.DieEvent -= OnMinerDied;
        m_Subscribed = null;
    }

    public void GoToExit() => m_MinerGoToExitEvent.Invoke();

    public void ReachedExit() => m_MinerReachedExitEvent.Invoke();

    /// <summary>
    /// A death raises the same event as an arrival, so a scene waiting for the miner goes on.
    /// </summary>
    public void OnMinerDied(Character character) => m_MinerReachedExitEvent.Invoke();

    public void OnAnimationEventOpened()
    {
        m_ExitIsOpen = true;
        if (m_MinerIsAttachedToPlatform) Ride();
    }

    public void OnAnimatonEventClosed() => m_ExitIsOpen = false;

    public void OnEventAttachMiner()
    {
        m_MinerIsAttachedToPlatform = true;
        if (m_ExitIsOpen) Ride();
    }

    public void OnEventDetatchMiner()
    {
        // A dead or missing miner is not told to stop, but the attachment is cleared all the same.
        if (m_Miner is not null && EngineObject.IsAlive(m_Miner)) m_Miner.StopMoveWithTransform();
        m_MinerIsAttachedToPlatform = false;
    }

    private void Ride()
    {
        if (m_Miner is null || !EngineObject.IsAlive(m_Miner) || m_PlatformTransform is null) return;
        m_Miner.MoveWithTransform(m_PlatformTransform);
        // Follows MoveWithTransform, so the miner drops any offset from its parent once it has
        // been handed to the platform.
        m_Miner.Transform.LocalPosition = Vector3.Zero;
    }

    public virtual void OnReset()
    {
        // An attachment survives the reset; the miner is put back on the platform only if the exit
        // is open.
        if (m_MinerIsAttachedToPlatform) OnEventAttachMiner();
    }
}
