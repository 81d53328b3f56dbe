using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// The UI event system: the selected object that keyboard and controller navigation act on, and
/// "is the pointer over UI" for every document and canvas element. <see cref="Current"/> is the live one.
/// </summary>
public sealed class UIEventSystem : Component
{
    private static readonly WorldLocal<Box<UIEventSystem>> s_CurrentOf = new(() => new Box<UIEventSystem>());

    private static UIEventSystem? s_Current { get => s_CurrentOf.Value.Value; set => s_CurrentOf.Value.Value = value; }
    private GameObject? m_Selected;

    public static UIEventSystem? Current => EngineObject.IsAlive(s_Current) && s_Current!.IsActiveAndEnabled ? s_Current : null;

    /// <summary>Selected first when the system is enabled.</summary>
    public GameObject? FirstSelectedObject { get; set; }

    public GameObject? SelectedObject => EngineObject.IsAlive(m_Selected) ? m_Selected : null;

    /// <summary>Raised with the newly selected object (none when cleared).</summary>
    public event Action<GameObject?>? SelectionChanged;

    public void SetSelectedGameObject(GameObject? selected)
    {
        if (!EngineObject.IsAlive(selected)) selected = null;
        if (ReferenceEquals(m_Selected, selected)) return;
        m_Selected = selected;
        SelectionChanged?.Invoke(selected);
    }

    public UIPanel Panel => UIPanel.Instance;

    /// <summary>True when a pickable UI element lies under the pointer.</summary>
    public bool IsPointerOverUI() => Panel.IsPointerOverUI();

    public bool IsPointerOverUI(System.Numerics.Vector2 panelPoint) => Panel.IsPointerOverUI(panelPoint);

    public List<UIRaycastResult> RaycastAll(System.Numerics.Vector2 panelPoint) => Panel.RaycastAll(panelPoint);

    protected override void OnEnabled()
    {
        s_Current = this;
        if (FirstSelectedObject != null && SelectedObject == null) SetSelectedGameObject(FirstSelectedObject);
    }

    protected override void OnDisabled()
    {
        if (ReferenceEquals(s_Current, this)) s_Current = null;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_Current, this)) s_Current = null;
    }
}
