/*
 * Records the object's local placement when it starts and puts it back in OnReset, together with a
 * configured active state and rewound tweens. Recording needs a LevelDirector at start. Without
 * one, OnReset still sets the active state and rewinds the tweens but leaves the placement alone.
 */
using System.Numerics;
using Nimbrel.LevelObjects;

namespace Nimbrel.Core;

/// <summary>A scene object the sector resets: active state, local placement and its tween animations.</summary>
public class ResetableSceneObject : Component, IResetableEvents
{
    /// <summary>
    /// Set from outside rather than recorded: a reset applies this value whatever the object's
    /// active state was at start.
    /// </summary>
    public bool m_ActiveOnReset = true;
    protected Vector3 m_LocalPositionOnReset;
    protected Quaternion m_LocalRotationOnReset = Quaternion.Identity;
    protected Vector3 m_ScaleOnReset = Vector3.One;
    public TweenAnimation[] m_TweenAnimations = Array.Empty<TweenAnimation>();
    public TweenAnimationManager? m_TweenAnimationManager;
    /// <summary>
    /// Tells a recorded placement from the field defaults, which would otherwise move the object to
    /// the local origin at scale one.
    /// </summary>
    private bool m_HasRecorded;

    public bool HasRecordedStartState => m_HasRecorded;

    protected override void OnStarted()
    {
        if (LevelDirector.Instance == null)
        {
            Log.Info("ResetableSceneObject tries to access LevelDirector Instance, but can't find it. Is it in the scene?", this);
            return;
        }
        m_LocalPositionOnReset = Transform.LocalPosition;
        m_LocalRotationOnReset = Transform.LocalRotation;
        m_ScaleOnReset = Transform.LocalScale;
        m_HasRecorded = true;
    }

    public void OnReset()
    {
        GameObject.SetActive(m_ActiveOnReset);
        // Without a recorded start there is nothing to go back to; zeroing the placement would be wrong.
        if (m_HasRecorded)
        {
            Transform.LocalPosition = m_LocalPositionOnReset;
            Transform.LocalRotation = m_LocalRotationOnReset;
            Transform.LocalScale = m_ScaleOnReset;
        }
        foreach (var animation in m_TweenAnimations)
        {
            if (!EngineObject.IsAlive(animation)) continue;
            animation.Rewind();
            // Rewound tweens play again only when a manager is assigned and its RunOnStart is set;
            // otherwise they stay rewound.
            if (m_TweenAnimationManager != null && m_TweenAnimationManager.RunOnStart) animation.Restart();
        }
    }
}
