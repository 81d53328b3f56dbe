/*
 * Holds an overlay's object and info, and routes the level builder's import event to
 * OnObjectChange, which subclasses override to redraw. Initialize subscribes when a session with a
 * builder exists; Unsubscribe undoes it when the sectors are about to go or the overlay is
 * destroyed, whichever comes first.
 */
using Nimbrel.LevelObjects;

namespace Nimbrel.LevelEditor;

/// <summary>Base of a placed object's editor overlays; it refreshes after every import until the sectors go.</summary>
public class ObjectInfoVisuals : Component
{
    protected LevelMakerObject? m_LevelObject;
    protected ObjectInfo? m_ObjectInfo;
    protected bool m_Subscribed;
    /// <summary>
    /// The builder subscribed to, so the handlers are removed from that one and not from whichever
    /// the session holds later.
    /// </summary>
    private LevelMaker? m_Builder;

    public virtual void Initialize(LevelMakerObject levelObject, ObjectInfo objectInfo)
    {
        m_LevelObject = levelObject;
        m_ObjectInfo = objectInfo;
        var session = LevelMakerManager.Instance;
        // A repeated Initialize updates the two references above but must not add the handlers
        // twice.
        if (m_Subscribed || session?.LevelMaker == null) return;
        m_Builder = session.LevelMaker;
        m_Builder.OnSectorsImported += OnObjectChange;
        m_Builder.OnPreAllSectorsDestroyed += Unsubscribe;
        m_Subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!m_Subscribed) return;
        if (m_Builder != null)
        {
            m_Builder.OnSectorsImported -= OnObjectChange;
            m_Builder.OnPreAllSectorsDestroyed -= Unsubscribe;
        }
        m_Builder = null;
        m_Subscribed = false;
    }

    /// <summary>Its first refresh has run.</summary>
    public bool HasStarted { get; private set; }

    protected override void OnStarted()
    {
        OnObjectChange();
        HasStarted = true;
    }

    protected override void OnDestroyed() => Unsubscribe();

    public virtual void Show(bool show) { }

    public virtual void OnObjectChange() { }
}
