using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// Base of the canvas controls: interactable state, a target graphic tinted for normal, hover, pressed and
/// disabled, and pointer handling on the rect's element (events from child graphics bubble up to it).
/// </summary>
public abstract class Selectable : Component, ICanvasElementSync
{
    private bool m_Hover, m_Pressed, m_Hooked;

    public bool Interactable { get; set; } = true;
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false }) return false;
        return true;
    }

    protected override void OnCreated()
    {
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
        Hook();
    }

    // A copy's rect has an element of its own, with none of the source's pointer callbacks on it.
    internal override void OwnClonedState()
    {
        m_Hooked = false;
        m_Hover = false;
        m_Pressed = false;
        OwnListeners();
    }

    /// <summary>
    /// Gives a copy empty listener lists: the source's listeners were wired for the source (often to its own
    /// components), so whoever makes a copy wires the copy's.
    /// </summary>
    private protected virtual void OwnListeners() { }

    private void Hook()
    {
        if (m_Hooked) return;
        m_Hooked = true;
        var el = RectTransform.Element;
        el.Focusable = true;
        el.RegisterCallback<PointerEnterEvent>(_ => m_Hover = true);
        el.RegisterCallback<PointerLeaveEvent>(_ => { m_Hover = false; });
        el.RegisterCallback<PointerDownEvent>(e => { if (e.Button == 0) { m_Pressed = true; if (IsInteractable()) HandlePress(e); } });
        el.RegisterCallback<PointerUpEvent>(e => { if (e.Button == 0) m_Pressed = false; });
        el.RegisterCallback<PointerMoveEvent>(e => { if (m_Pressed && (e.PressedButtons & 1) != 0 && IsInteractable()) HandleDrag(e); });
        el.RegisterCallback<ClickEvent>(e => { if (e.Button == 0 && IsInteractable()) HandleClick(); });
        el.RegisterCallback<NavigationSubmitEvent>(_ => { if (IsInteractable()) HandleClick(); });
        el.RegisterCallback<WheelEvent>(HandleWheel);
    }

    protected virtual void HandlePress(PointerDownEvent e) { }
    protected virtual void HandleDrag(PointerMoveEvent e) { }
    protected virtual void HandleClick() { }
    protected virtual void HandleWheel(WheelEvent e) { }

    /// <summary>Makes this the event system's selected object and gives its element the keyboard focus.</summary>
    public void Select()
    {
        UIEventSystem.Current?.SetSelectedGameObject(GameObject);
        RectTransform.Element.Focus();
    }

    void ICanvasElementSync.BeforeChildren(RectTransform rect, Vector2 size)
    {
        if (TargetGraphic == null) return;
        TargetGraphic.StateTint = !IsInteractable() ? DisabledColor : m_Pressed ? PressedColor : m_Hover ? HighlightedColor : NormalColor;
        SyncVisuals(size);
    }

    void ICanvasElementSync.AfterChildren(RectTransform rect, Vector2 size) { }

    VisualElement? ICanvasElementSync.ExtraElement => ExtraElement;

    /// <summary>An element of the control's own, kept after the graphics in the rect's element.</summary>
    protected virtual VisualElement? ExtraElement => null;

    protected virtual void SyncVisuals(Vector2 size) { }

    /// <summary>0..1 along a rect's element for a panel point.</summary>
    protected static float Fraction(VisualElement el, Vector2 p, bool vertical)
    {
        var wb = el.WorldBound;
        float t = vertical ? (wb.Height <= 0 ? 0 : (wb.YMax - p.Y) / wb.Height) : (wb.Width <= 0 ? 0 : (p.X - wb.X) / wb.Width);
        return Math.Clamp(t, 0f, 1f);
    }
}
