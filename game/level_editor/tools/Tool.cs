namespace Nimbrel.LevelEditor;

/// <summary>
/// Base of every editor tool. Exactly one tool is active at a time: the tool bar enables only that tool's
/// component, so only it steps each frame and receives pointer input.
/// </summary>
public abstract class Tool : Component
{
    public LevelMakerSettings? m_LevelMakerSettings;
    public GameObject? m_SelectedVisuals;
    public bool m_CameraMovementAllowed = true;
    protected bool m_Selected;
    protected ToolBar? m_Toolbar;

    public bool CameraMovementAllowed => m_CameraMovementAllowed;
    public bool Selected => m_Selected;
    public ToolBar? Toolbar => m_Toolbar;

    protected override void OnCreated() => m_Toolbar = GetComponentInParent<ToolBar>(includeInactive: true);

    public virtual void Initialize() { }

    protected sealed override void OnUpdate() => OnFrame();

    protected virtual void OnFrame() { }

    public virtual void SelectTool()
    {
        if (LevelMakerManager.Instance is not { IsEditing: true }) return;
        m_Toolbar?.OnToolSelect(this, false);
    }

    public virtual void OnSelect()
    {
        m_Selected = true;
        if (m_SelectedVisuals != null) m_SelectedVisuals.SetActive(true);
    }

    public virtual void OnDeselect()
    {
        m_Selected = false;
        if (m_SelectedVisuals != null) m_SelectedVisuals.SetActive(false);
    }
}
