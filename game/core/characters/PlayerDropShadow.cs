/*
 * Holds the shadow at the world height it had on start, while X and Z follow whatever it is
 * parented to. It starts under its original parent and moves under m_ParentTransform once the
 * player's intro animation ends. A level end hands it back to the original parent, so it no longer
 * follows the player.
 */
using System.Collections;
using System.Numerics;

namespace Nimbrel.Core;

/// <summary>The blob shadow under the player: stays on the ground while the player jumps, stays behind when the level ends.</summary>
public class PlayerDropShadow : Component
{
    public Player? m_Player;
    public Transform? m_ParentTransform;
    private Transform? m_OriginalParent;
    private Vector3 m_OriginalPosition;
    private Quaternion m_OriginalRotation = Quaternion.Identity;
    private Vector3 m_OriginalScale = Vector3.Zero;
    private Routine? m_ResetRoutine;
    private LevelDirector? m_Director;

    protected override void OnStarted()
    {
        m_Director = LevelDirector.Instance;
        if (m_Director != null) m_Director.OnLevelEndEvent += OnPlayerDied;
        if (m_Player != null) m_Player.IntoAnimationEndEvent += OnIntroAnimationEnd;
        m_OriginalParent = Transform.Parent;
        m_OriginalPosition = Transform.Position;
        m_OriginalRotation = Transform.LocalRotation;
        m_OriginalScale = Transform.LocalScale;
    }

    protected override void OnDestroyed()
    {
        if (m_Director != null) m_Director.OnLevelEndEvent -= OnPlayerDied;
        if (m_Player is not null) m_Player.IntoAnimationEndEvent -= OnIntroAnimationEnd;
    }

    protected override void OnUpdate()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, m_OriginalPosition.Y, p.Z);
    }

    public void OnPlayerDied(LevelDirector.LevelEndReason reason) => Transform.SetParent(m_OriginalParent, true);

    public void OnIntroAnimationEnd()
    {
        // Only one reattachment may run at a time, so a repeated intro restarts it.
        if (m_ResetRoutine != null) StopRoutine(m_ResetRoutine);
        m_ResetRoutine = StartRoutine(Reattach());
    }

    private IEnumerator Reattach()
    {
        Transform.SetParent(m_OriginalParent, true);
        yield return new WaitForEndOfFrame();
        // The saved local rotation and scale are relative to the original parent, so they must be
        // applied before the shadow moves under m_ParentTransform.
        Transform.Position = m_OriginalPosition;
        Transform.LocalRotation = m_OriginalRotation;
        Transform.LocalScale = m_OriginalScale;
        Transform.SetParent(m_ParentTransform, true);
        m_ResetRoutine = null;
    }
}
