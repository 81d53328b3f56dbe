/*
 * Runs the menu for one selected object at a time. Initialize closes off the previous selection,
 * stores the new one, switches on the tools its item lists and shows the menu. Tools read the
 * target and tile from here and report edits through RaiseChange, which calls the listeners.
 * Hiding or destroying the menu ends in Clean, which deselects the target and refreshes its tile.
 */
using System.Numerics;
using Engine.UI;
using Quillon.General;

namespace Nimbrel.LevelEditor;

/// <summary>The radial menu of per-object tools for one object of the tapped tile; its item decides which tools it offers.</summary>
public class NodeObjectEditor : Component
{
    public delegate void OnObjectUpdateEvent(LevelMakerNode? node);

    public List<NodeObjectTool> m_Tools = new();
    public LevelMakerNode? CurrentNode;
    public ToolItem? TargetType;
    public GameObject? Target;
    public event OnObjectUpdateEvent? OnChange;
    protected ObjectInfo? m_TargetObjectinfo;
    protected SmoothRadialMenu? m_SmoothRadialMenu;
    public CanvasGroup? m_CanvasGroup;

    public bool IsActive => m_CanvasGroup != null && m_CanvasGroup.Alpha > 0f;
    public SmoothRadialMenu? RadialMenu => m_SmoothRadialMenu;

    /// <summary>
    /// Reading this can change the object: a missing RectTransform is added.
    /// </summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void OnCreated()
    {
        m_CanvasGroup ??= GetComponent<CanvasGroup>();
        m_SmoothRadialMenu = GetComponent<SmoothRadialMenu>();
    }

    protected override void OnDestroyed() => Clean();

    public void Initialize(LevelMakerNode? tile, GameObject target, ToolItem targetType, Vector2 uiPosition, OnObjectUpdateEvent onChange)
    {
        RectTransform.AnchoredPosition = uiPosition;
        // Has to run before the fields below are overwritten, because it deselects the old target
        // and refreshes the old tile through them.
        Clean();
        CurrentNode = tile;
        TargetType = targetType;
        Target = target;
        // Plain assignment drops listeners from the previous selection, so AddChangeListener must
        // be called after Initialize, each time.
        OnChange = onChange;
        m_TargetObjectinfo = target.GetComponent<ObjectInfo>();
        foreach (var tool in m_Tools)
        {
            bool offered = targetType.Tools.Contains(tool.GetToolType());
            tool.GameObject.SetActive(offered);
            if (offered) tool.Initialize(this);
        }
        Show(true);
        m_TargetObjectinfo?.OnSelect();
        // The pattern also holds when there is no manager, so the animation is skipped only while
        // a level is being deserialized.
        if (m_SmoothRadialMenu != null && LevelMakerManager.Instance is not { IsDeserializing: true }) m_SmoothRadialMenu.Replay();
    }

    /// <summary>Reports a change of the target: the tile it moved to, or none.</summary>
    public void RaiseChange(LevelMakerNode? node) => OnChange?.Invoke(node);

    /// <summary>Adds a listener that runs after the menu's own on every change.</summary>
    public void AddChangeListener(OnObjectUpdateEvent listener) => OnChange += listener;

    public T? GetTool<T>() where T : NodeObjectTool => m_Tools.OfType<T>().FirstOrDefault();

    public void Show(bool show)
    {
        if (m_CanvasGroup != null) m_CanvasGroup.Show(show, 0.3f);
        if (!show) Clean();
    }

    /// <summary>
    /// Leaves the target and tile fields set, so a second call repeats the same work. The alive
    /// checks matter when teardown has already destroyed some of these objects.
    /// </summary>
    public void Clean()
    {
        if (m_TargetObjectinfo != null && EngineObject.IsAlive(m_TargetObjectinfo)) m_TargetObjectinfo.OnDeselect();
        foreach (var tool in m_Tools) if (EngineObject.IsAlive(tool)) tool.Clean();
        if (CurrentNode != null && EngineObject.IsAlive(CurrentNode)) CurrentNode.UpdateLevelObjects();
    }
}
