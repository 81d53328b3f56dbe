/*
 * Puts scene objects back when a level is reset and holds the button handlers that ask for a
 * reset. LevelResetableObject ties a component to the director's three passes, and the object and
 * position resetters restore in the middle one what they recorded on creation.
 * ResetableSceneObject is instead driven from outside through OnReset, and the cut-scene resetter
 * subscribes by itself while it is enabled. Recording has to come before the first reset, as there
 * is otherwise nothing to restore.
 */
using System.Numerics;
using Engine.Runtime;
using Engine.Timeline;
using Nimbrel.Flow;
using Nimbrel.LevelObjects;
using Quillon.General;

namespace Nimbrel.Core;

/// <summary>Base of scene components that follow the level director's pre-reset, reset and post-reset events.</summary>
public abstract class LevelResetableObject : Component
{
    private LevelDirector? m_SubscribedDirector;

    protected override void OnStarted()
    {
        var director = LevelDirector.Instance;
        // Looked up once: a component that starts without a director does not follow resets later
        // either.
        if (director == null) return;
        director.LevelPreResetEvent += PreReset;
        director.LevelResetEvent += Reset;
        director.LevelPostResetEvent += PostReset;
        m_SubscribedDirector = director;
    }

    protected override void OnDestroyed()
    {
        var director = m_SubscribedDirector;
        m_SubscribedDirector = null;
        // A plain reference test, so the handlers are removed even from a director that has
        // already been destroyed.
        if (director is null) return;
        director.LevelPreResetEvent -= PreReset;
        director.LevelResetEvent -= Reset;
        director.LevelPostResetEvent -= PostReset;
    }

    /// <summary>
    /// The director calls this method, which forwards to the hook; an override that skips the base
    /// call also cuts off OnLevelPreReset.
    /// </summary>
    public virtual void PreReset() => OnLevelPreReset();
    public virtual void Reset() => OnLevelReset();
    public virtual void PostReset() => OnLevelPostReset();

    public virtual void OnLevelPreReset() { }
    public virtual void OnLevelReset() { }
    public virtual void OnLevelPostReset() { }
}

/// <summary>Puts listed scene objects back to the active state they had when this resetter was created.</summary>
public class SceneObjectResetter : LevelResetableObject
{
    public List<GameObject> m_SceneObjects = new();
    /// <summary>
    /// Matches m_SceneObjects by index, so reordering that list after recording would give objects
    /// each other's states.
    /// </summary>
    protected List<bool> m_DefaultStates = new();

    protected override void OnCreated() => RecordStates();

    /// <summary>Records the listed objects' own active flags (builders that fill the list after creation call this).</summary>
    public void RecordStates()
    {
        // A dead object is recorded as false and not skipped, which keeps the indexes of both
        // lists aligned.
        m_DefaultStates = m_SceneObjects.Select(o => EngineObject.IsAlive(o) && o.ActiveSelf).ToList();
    }

    public override void OnLevelReset()
    {
        // Bounded by both lists: with 3 objects and 2 recorded states, the third object is left as
        // it is.
        for (int i = 0; i < m_SceneObjects.Count && i < m_DefaultStates.Count; i++)
        {
            var o = m_SceneObjects[i];
            if (EngineObject.IsAlive(o)) o.SetActive(m_DefaultStates[i]);
        }
    }
}

/// <summary>Puts its object back at the world position it had when created; the rotation is left alone.</summary>
public class PositionResetter : LevelResetableObject
{
    protected Vector3 m_OriginalPosition;

    protected override void OnCreated() => m_OriginalPosition = Transform.Position.Copy();

    /// <summary>
    /// Uses the world position, so the object returns to the same spot even if its parent has
    /// moved.
    /// </summary>
    public override void OnLevelReset() => Transform.Position = m_OriginalPosition;
}

/// <summary>A scene object the sector resets: active state, local placement and its tween animations.</summary>
public class ResetableSceneObject : Component, IResetableEvents
{
    /// <summary>
    /// A setting, not a recorded state: at the default of true, a reset also switches on an object
    /// that began inactive.
    /// </summary>
    public bool m_ActiveOnReset = true;
    protected Vector3 m_LocalPositionOnReset;
    protected Quaternion m_LocalRotationOnReset = Quaternion.Identity;
    protected Vector3 m_ScaleOnReset = Vector3.One;
    public TweenAnimation[] m_TweenAnimations = Array.Empty<TweenAnimation>();
    public TweenAnimationManager? m_TweenAnimationManager;
    private bool m_HasRecorded;

    public bool HasRecordedStartState => m_HasRecorded;

    protected override void OnStarted()
    {
        // Without a director nothing is recorded, and OnReset then restores the active state and
        // the animations but not the placement.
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
            // Every live animation is rewound, but it plays again only if the manager runs its
            // animations on start; otherwise it rests at its beginning.
            if (m_TweenAnimationManager != null && m_TweenAnimationManager.RunOnStart) animation.Restart();
        }
    }
}

/// <summary>Rewinds the cut-scene timeline on its object to its start when the level resets.</summary>
public class CutsceneDirectorResetter : Component
{
    protected LevelDirector? m_LevelDirector;
    protected PlayableDirector? m_CutsceneDirector;
    /// <summary>
    /// The director actually subscribed to, kept apart from m_LevelDirector so that OnDisabled
    /// takes the handler off the right one.
    /// </summary>
    private LevelDirector? m_Subscribed;

    protected override void OnCreated()
    {
        m_LevelDirector = LevelDirector.Instance;
        m_CutsceneDirector = GetComponent<PlayableDirector>();
    }

    protected override void OnEnabled()
    {
        // Tries again here because the director may not have existed yet when this component was
        // created.
        if (m_LevelDirector == null) m_LevelDirector = LevelDirector.Instance;
        if (m_LevelDirector == null) return;
        m_LevelDirector.LevelResetEvent += Reset;
        m_Subscribed = m_LevelDirector;
    }

    protected override void OnDisabled()
    {
        if (m_Subscribed is not null) m_Subscribed.LevelResetEvent -= Reset;
        m_Subscribed = null;
    }

    public void Reset()
    {
        if (m_CutsceneDirector == null) m_CutsceneDirector = GetComponent<PlayableDirector>();
        if (m_CutsceneDirector == null) return;
        m_CutsceneDirector.InitialTime = 0;
        m_CutsceneDirector.Time = m_CutsceneDirector.InitialTime;
        // Applies the timeline's state at time 0 to the scene right away, without waiting for
        // playback.
        m_CutsceneDirector.Evaluate();
    }
}

/// <summary>The two reset buttons of the level's screens.</summary>
public class ResetLevelBehaviour : Component
{
    public void OnButtonResetToLastCheckpointClicked()
    {
        var turns = LevelTurnManager.Instance;
        // Checked before OnLevelEnd, because ResetLevel(false) refuses when nothing has moved and
        // the level would then stay ended with its input blocked.
        if (turns == null || !turns.HasPlayerMoved) return;
        var director = LevelDirector.Instance;
        if (director == null) return;
        // Reports the reset and marks the level as ended; ResetLevel then clears that mark, and
        // its pre-reset pass the input block.
        director.OnLevelEnd(LevelDirector.LevelEndReason.Reset);
        director.ResetLevel(false);
    }

    public void OnButtonResetClicked()
    {
        var director = LevelDirector.Instance;
        if (director == null) return;
        var scenes = GameSceneManager.Instance;
        var mode = scenes?.CurrentGameMode ?? GameMode.None;
        // In these two modes the player's start node is moved back to the first checkpoint before
        // the level loads again.
        if (mode is GameMode.Campaign or GameMode.ClassQuest)
        {
            var first = CheckpointSystem.Instance?.GetCheckpoint(0);
            if (first?.Node != null && Player.Instance != null) Player.Instance.StartNode = first.Node;
        }
        director.OnLevelEnd(LevelDirector.LevelEndReason.Reset);
        // A full restart loads the level anew at checkpoint 0 instead of raising the director's
        // reset events, and it needs no recorded move.
        if (scenes != null) scenes.LoadLevelAtCheckpoint(0, director.LevelData, scenes.CurrentChapter);
    }
}
