/*
 * Connects a placed object to its editor overlays and gives subclasses the hooks for saving,
 * loading and checking their data. On creation it initializes the overlays and subscribes to the
 * session's editor state; leaving the editing state hides them. Selection runs separately, as a
 * looping scale tween on m_Model that OnDeselect ends. The record methods here are neutral: an
 * empty object, no loading, and a check that passes.
 */
using System.Numerics;
using System.Text;
using Engine.Tweening;
using Nimbrel.LevelObjects;
using Protocol.Json;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The editor's side of a placed object: its overlays, the pulse while it is selected, and its record, the
/// "ObjectInfo" value of the object's record.
/// </summary>
public class ObjectInfo : Component
{
    public List<ObjectInfoVisuals> m_AllVisuals = new();
    public Transform? m_Model;
    protected LevelMakerObject? m_LevelObject;
    protected LevelMaker? m_LevelBuilder;
    protected Sequence? m_SelectFXSequence;
    /// <summary>
    /// Kept from creation so that destruction unsubscribes from the same session, even if Instance
    /// has changed by then.
    /// </summary>
    private LevelMakerManager? m_Session;

    public Transform? Model => m_Model;
    public LevelMakerObject? LevelObject => m_LevelObject;
    public LevelMaker? LevelBuilder => m_LevelBuilder;

    protected override void OnCreated()
    {
        m_LevelObject = GetComponent<LevelMakerObject>();
        if (m_LevelObject != null)
        {
            foreach (var visuals in m_AllVisuals) if (visuals != null) visuals.Initialize(m_LevelObject, this);
        }
        m_Session = LevelMakerManager.Instance;
        if (m_Session != null)
        {
            m_Session.OnEditorStateChange += OnEditorStateChange;
            if (m_Session.LevelMaker != null) m_LevelBuilder = m_Session.LevelMaker;
        }
    }

    protected override void OnStarted() => OnObjectChange();

    protected override void OnDestroyed()
    {
        // Stops a running pulse before the component goes, through the overridable Reset.
        Reset();
        if (m_Session != null) m_Session.OnEditorStateChange -= OnEditorStateChange;
        m_Session = null;
    }

    protected virtual void OnEditorStateChange(bool editing)
    {
        if (!editing) Show(false);
    }

    public void SetLevelMaker(LevelMaker levelMaker) => m_LevelBuilder = levelMaker;

    public virtual void Show(bool show)
    {
        // Overlays can be destroyed before this component, so each is checked for being alive, not
        // just for null.
        foreach (var visuals in m_AllVisuals) if (EngineObject.IsAlive(visuals)) visuals.Show(show);
    }

    public virtual void OnObjectChange()
    {
        foreach (var visuals in m_AllVisuals) if (EngineObject.IsAlive(visuals)) visuals.OnObjectChange();
    }

    public virtual void Reset() => OnDeselect();

    public void OnSelect()
    {
        if (m_Model == null) return;
        // Selecting twice would otherwise leave two sequences scaling the same model.
        m_SelectFXSequence?.Kill();
        m_SelectFXSequence = Tween.Sequence();
        m_SelectFXSequence.Append(m_Model.TweenScale(1.2f, 0.5f));
        m_SelectFXSequence.Append(m_Model.TweenScale(1f, 0.5f));
        // One round grows to 1.2 and shrinks back to 1, half a second each; -1 repeats it until it
        // is killed.
        m_SelectFXSequence.SetLoops(-1);
        m_SelectFXSequence.Play();
    }

    public void OnDeselect()
    {
        if (m_SelectFXSequence == null) return;
        m_SelectFXSequence.Kill();
        m_SelectFXSequence = null;
        // The kill can land in mid-pulse, at a scale of 1.1 for instance, so the scale is put back
        // to one.
        if (m_Model != null) m_Model.LocalScale = Vector3.One;
    }

    public virtual JsonNode Serialize() => JsonNode.NewObject();

    public virtual void Deserialize(JsonNode data) { }

    public virtual bool CheckJSON(JsonNode data, string errorPrefix, string errorSuffix, StringBuilder errorStringBuilder) => true;
}
