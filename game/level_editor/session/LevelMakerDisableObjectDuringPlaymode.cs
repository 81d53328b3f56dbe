namespace Nimbrel.LevelEditor;

/// <summary>An object that exists only while editing: shown in edit mode, hidden in test play, gone outside the editor.</summary>
public class LevelMakerDisableObjectDuringPlaymode : Component
{
    public GameObject? m_ObjectToDisable;
    private LevelMakerManager? m_Session;

    private GameObject Target => m_ObjectToDisable ?? GameObject;

    protected override void OnStarted()
    {
        m_Session = LevelMakerManager.Instance;
        if (m_Session == null)
        {
            Target.SetActive(false);
            return;
        }
        m_Session.OnEditorStateChange += OnEditorStateChange;
    }

    protected override void OnDestroyed()
    {
        if (m_Session != null && EngineObject.IsAlive(m_Session)) m_Session.OnEditorStateChange -= OnEditorStateChange;
    }

    private void OnEditorStateChange(bool editing) => Target.SetActive(editing);
}
