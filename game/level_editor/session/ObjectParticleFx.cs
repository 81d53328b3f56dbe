using System.Numerics;

namespace Nimbrel.LevelEditor;

/// <summary>
/// An effect when a placeable object appears or goes in the editor; objects built by an import (load, undo, redo)
/// and objects destroyed with all sectors (and for 1 s after) show none.
/// </summary>
public class ObjectParticleFx : Component
{
    public const float QuietAfterRebuild = 1f;

    public Transform? m_ParticleLocation;
    public GameObject? m_ParticleFXOnSpawn;
    public GameObject? m_ParticleFXOnRemove;
    protected GameObject? m_SpawnedParticle;
    protected Transform? m_ParentTransform;
    protected double m_SectorsDestroyedTime;
    private LevelMaker? m_Builder;

    public GameObject? SpawnedParticle => m_SpawnedParticle;

    /// <summary>The remove effect made when this object went, if any.</summary>
    public GameObject? RemovedParticle { get; private set; }

    private Transform Location => m_ParticleLocation ?? Transform;

    protected override void OnCreated()
    {
        if (LevelMakerManager.Instance is not { } session) return;
        m_Builder = session.LevelMaker;
        m_ParentTransform = Location.Parent;
        if (m_Builder != null) m_Builder.OnPreAllSectorsDestroyed += OnSectorsDestroyed;
        bool rebuilding = m_Builder != null && (m_Builder.ImportingSectors || m_Builder.DestroyingSectors);
        if (!rebuilding && m_ParticleFXOnSpawn != null)
            m_SpawnedParticle = GameObject.Instantiate(m_ParticleFXOnSpawn, Location.Position, Quaternion.Identity);
    }

    protected override void OnStarted()
    {
        if (m_SpawnedParticle != null && m_ParentTransform != null)
            m_SpawnedParticle.Transform.Position = m_ParentTransform.Position + Location.LocalPosition;
    }

    private void OnSectorsDestroyed() => m_SectorsDestroyedTime = Time.GameTime;

    protected override void OnDestroyed()
    {
        if (LevelMakerManager.Instance == null) return;
        if (m_Builder != null) m_Builder.OnPreAllSectorsDestroyed -= OnSectorsDestroyed;
        bool quiet = m_SectorsDestroyedTime > 0 && Time.GameTime - m_SectorsDestroyedTime < QuietAfterRebuild;
        if (quiet || m_Builder is { DestroyingSectors: true } || m_ParticleFXOnRemove == null) return;
        RemovedParticle = GameObject.Instantiate(m_ParticleFXOnRemove, Location.Position, Quaternion.Identity);
    }
}
