using Engine.UI;
using Quillon.General;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The editor's tool bar: it holds the tools among its children and keeps exactly one of them active. Selecting
/// the active tool again goes back to the default tool; test play leaves no tool active and hides the bar.
/// </summary>
public class ToolBar : Component
{
    public List<GameObject> m_EditorOnlyButtons = new();
    public Tool? m_DefaultTool;
    public bool m_HideSelfInPlayMode = true;
    protected List<Tool> m_Tools = new();
    protected Tool? m_ActiveTool;
    public CanvasGroup? m_CanvasGroup;
    private LevelMakerManager? m_Session;
    private CustomLevelCameraManager? m_Camera;
    private bool m_Collected;

    public bool IsInitialized { get; private set; }
    public Tool? ActiveTool => m_ActiveTool;
    public IReadOnlyList<Tool> Tools => m_Tools;

    public T? GetTool<T>() where T : Tool => m_Tools.OfType<T>().FirstOrDefault();

    protected override void OnStarted()
    {
        Collect();
        m_CanvasGroup ??= GetComponent<CanvasGroup>();
        m_Session = LevelMakerManager.Instance;
        if (m_Session != null)
        {
            m_Session.OnEditorStateChange += OnEditorStateChange;
            m_Session.OnUndo += OnHistoryChanged;
            m_Session.OnRedo += OnHistoryChanged;
        }
        m_Camera = CustomLevelCameraManager.Instance;
        if (m_Camera != null) m_Camera.OnCameraMoveEvent += OnCameraMoved;
    }

    protected override void OnDestroyed()
    {
        if (m_Session != null && EngineObject.IsAlive(m_Session))
        {
            m_Session.OnEditorStateChange -= OnEditorStateChange;
            m_Session.OnUndo -= OnHistoryChanged;
            m_Session.OnRedo -= OnHistoryChanged;
        }
        if (m_Camera != null && EngineObject.IsAlive(m_Camera)) m_Camera.OnCameraMoveEvent -= OnCameraMoved;
    }

    // The session may initialise the bar before the bar's own start; the tools are collected once either way.
    private void Collect()
    {
        if (m_Collected) return;
        m_Collected = true;
        m_Tools = GetComponentsInChildren<Tool>(includeInactive: true).ToList();
        foreach (var tool in m_Tools) tool.Enabled = false;
    }

    private void OnHistoryChanged() { }

    private void OnCameraMoved() { }

    public virtual void Initialize()
    {
        Collect();
        // The templates are loaded by now: their icons are drawn once, before any menu shows them.
        ToolItemIcons.RenderAll(m_Tools.OfType<PlacementTool>().SelectMany(t => t.m_ToolItemList?.GetList() ?? new List<ToolItem>()).Distinct());
        OnToolSelect(m_DefaultTool, false);
        foreach (var tool in m_Tools) tool.Initialize();
        IsInitialized = true;
    }

    public void OnToolSelect(Tool? tool, bool force)
    {
        if (m_ActiveTool != null)
        {
            m_ActiveTool.OnDeselect();
            m_ActiveTool.Enabled = false;
        }
        if (ReferenceEquals(tool, m_ActiveTool) && !force) tool = m_DefaultTool;
        Activate(tool);
    }

    private void Activate(Tool? tool)
    {
        m_ActiveTool = tool;
        if (tool == null) return;
        tool.Enabled = true;
        tool.OnSelect();
        CustomLevelCameraManager.Instance?.AllowCameraMovement(tool.CameraMovementAllowed, true);
    }

    private void OnEditorStateChange(bool editing)
    {
        if (editing)
        {
            foreach (var o in m_EditorOnlyButtons) if (o != null) o.SetActive(true);
            Activate(m_DefaultTool);
        }
        else
        {
            if (m_ActiveTool != null)
            {
                m_ActiveTool.OnDeselect();
                m_ActiveTool.Enabled = false;
            }
            m_ActiveTool = null;
            foreach (var o in m_EditorOnlyButtons) if (o != null) o.SetActive(false);
        }
        if (m_HideSelfInPlayMode && m_CanvasGroup != null) m_CanvasGroup.Show(editing, 0.3f);
    }
}
