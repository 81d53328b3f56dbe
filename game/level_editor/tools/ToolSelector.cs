using Engine.Input;
using Engine.UI;

namespace Nimbrel.LevelEditor;

/// <summary>
/// A tool's button on the tool bar: a click selects the tool, a hold over 0.3 s opens its item menu (and the
/// release is then no click), the mouse wheel over it steps through its items and its shortcut selects the tool
/// or steps to its next unlocked item.
/// </summary>
public class ToolSelector : Component
{
    public const float HoldTime = 0.3f;

    public SubMenu? m_SubMenu;
    public InputAction? m_ShortCut;

    /// <summary>The button element on the tool bar's layout that this selector listens to.</summary>
    public VisualElement? m_Button;

    protected Tool? m_Tool;
    protected PlacementTool? m_PlacementTool;
    protected bool m_Hovering;
    protected float m_PointerDownTime;
    public float m_ClickBias = HoldTime;
    private bool m_Hooked;

    public Tool? Tool => m_Tool;
    public bool Hovering => m_Hovering;

    protected override void OnCreated()
    {
        m_Tool = GetComponent<Tool>();
        m_PlacementTool = m_Tool as PlacementTool;
    }

    protected override void OnStarted()
    {
        m_Tool ??= GetComponent<Tool>();
        m_PlacementTool = m_Tool as PlacementTool;
        m_ShortCut?.Enable(this);
        Hook();
    }

    protected override void OnDestroyed() => m_ShortCut?.Disable(this);

    private void Hook()
    {
        if (m_Hooked || m_Button == null) return;
        m_Hooked = true;
        m_Button.RegisterCallback<PointerDownEvent>(e => { if (e.Button == 0) OnPointerDown(); });
        m_Button.RegisterCallback<PointerUpEvent>(e => { if (e.Button == 0) OnPointerUp(); });
        m_Button.RegisterCallback<PointerEnterEvent>(_ => OnPointerEnter());
        m_Button.RegisterCallback<PointerLeaveEvent>(_ => OnPointerExit());
        // Over the tool bar the wheel belongs to the UI and never reaches the game's mouse: the button hears it.
        // The panel counts a notch towards the user as positive; the mouse counts one away from the user.
        m_Button.RegisterCallback<WheelEvent>(e => m_Wheel -= e.Delta.Y);
    }

    private float m_Wheel;

    private static float Now => (float)Time.UnscaledTime;

    public virtual void OnPointerDown() => m_PointerDownTime = Math.Max(Now, float.Epsilon);

    public virtual void OnPointerUp()
    {
        if (m_PointerDownTime > 0f) OnClick();
        m_PointerDownTime = 0f;
    }

    public virtual void OnPointerEnter() => m_Hovering = true;

    public virtual void OnPointerExit() => m_Hovering = false;

    public virtual void OnClick() => m_Tool?.SelectTool();

    public virtual void OnHold() => m_PlacementTool?.ShowMore();

    protected override void OnUpdate()
    {
        if (m_PointerDownTime > 0f && Now > m_PointerDownTime + HoldTime)
        {
            m_PointerDownTime = 0f;
            OnHold();
        }
        float pending = m_Wheel;
        m_Wheel = 0f;
        if (m_Hovering && m_SubMenu != null)
        {
            float wheel = pending + Mouse.Current.Scroll.ReadValue().Y;
            if (wheel != 0f)
            {
                if (m_Tool is { Selected: false }) m_Tool.SelectTool();
                m_SubMenu.Scroll((int)wheel, false);
            }
        }
        if (m_ShortCut != null && m_ShortCut.WasPerformedThisFrame())
        {
            if (m_Tool is { Selected: false }) m_Tool.SelectTool();
            else if (m_SubMenu != null) m_SubMenu.Scroll(1, true);
        }
    }
}
