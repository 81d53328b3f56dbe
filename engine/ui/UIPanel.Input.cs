/*
 * Turns injected pointer, wheel, key and text input into element events. The Inject methods only
 * queue; DispatchQueuedInput drains the queue in order and Handle passes each entry on. The
 * handlers share the pointer position, hover chain, press target, button bits, capture and focus,
 * and send their events through Dispatch. A press or release first runs HandleMove, so hover is up
 * to date before HandleDown records the press or HandleUp ends a drag and works out the click.
 */
using System.Numerics;

namespace Engine.UI;

public sealed partial class UIPanel
{
    /// <summary>
    /// The hovered elements as of the last UpdateHover, deepest first, without Root.
    /// </summary>
    private readonly List<VisualElement> m_Hover = new();
    private readonly List<VisualElement> m_HoverChain = new();   // reused: no list per pointer move
    private VisualElement? m_PressTarget;
    private VisualElement? m_Capture;
    /// <summary>
    /// One bit per held button: buttons 0 and 2 together give 1 + 4 = 5.
    /// </summary>
    private int m_Buttons;
    private Vector2 m_PointerPos = new(-1, -1);
    private Vector2 m_PressPos;
    private bool m_Dragging, m_DragTaken;
    private bool m_HasPointer;

    /// <summary>The element with keyboard focus (one per panel).</summary>
    public VisualElement? FocusedElement { get; private set; }

    /// <summary>The last pointer position injected, in panel coordinates.</summary>
    public Vector2 PointerPosition => m_PointerPos;

    public bool HasPointer => m_HasPointer;

    /// <summary>True when a pickable element lies under the last pointer position.</summary>
    public bool IsPointerOverUI() => m_HasPointer && IsPointerOverUI(m_PointerPos);

    /// <summary>
    /// Read when an event is dispatched, not stored with the queued input, so a change made before
    /// the queue is drained applies to the input already waiting.
    /// </summary>
    public EventModifiers Modifiers { get; set; }

    // ------------------------------------------------------------------ injection (queued, handled in the next Update)

    private enum InputKind { Move, Down, Up, Wheel, KeyDown, KeyUp, Text, Submit, Exit }

    /// <summary>One injected event, kept as a value so that injecting allocates nothing.</summary>
    private readonly record struct QueuedInput(InputKind Kind, Vector2 Position = default, int Button = 0, UIKey Key = UIKey.None, char Character = '\0', string? Text = null);

    public void InjectPointerMove(Vector2 position) => m_Input.Enqueue(new QueuedInput(InputKind.Move, position));

    public void InjectPointerDown(Vector2 position, int button = 0) => m_Input.Enqueue(new QueuedInput(InputKind.Down, position, button));

    public void InjectPointerUp(Vector2 position, int button = 0) => m_Input.Enqueue(new QueuedInput(InputKind.Up, position, button));

    /// <summary>Wheel movement at the pointer; y positive scrolls down.</summary>
    public void InjectWheel(Vector2 delta) => m_Input.Enqueue(new QueuedInput(InputKind.Wheel, delta));

    public void InjectKeyDown(UIKey key, char character = '\0') => m_Input.Enqueue(new QueuedInput(InputKind.KeyDown, Key: key, Character: character));

    public void InjectKeyUp(UIKey key) => m_Input.Enqueue(new QueuedInput(InputKind.KeyUp, Key: key));

    /// <summary>Typed text (one event per character) to the focused element.</summary>
    public void InjectText(string text) => m_Input.Enqueue(new QueuedInput(InputKind.Text, Text: text));

    /// <summary>The navigation submit (Enter, controller south button) to the focused element.</summary>
    public void InjectSubmit() => m_Input.Enqueue(new QueuedInput(InputKind.Submit));

    /// <summary>The pointer left the window: everything hovered is left.</summary>
    public void InjectPointerExit() => m_Input.Enqueue(new QueuedInput(InputKind.Exit));

    private void Handle(in QueuedInput e)
    {
        switch (e.Kind)
        {
            case InputKind.Move: HandleMove(e.Position); break;
            case InputKind.Down: HandleMove(e.Position); HandleDown(e.Position, e.Button); break;
            case InputKind.Up: HandleMove(e.Position); HandleUp(e.Position, e.Button); break;
            case InputKind.Wheel: HandleWheel(e.Position); break;
            case InputKind.KeyDown: HandleKey(e.Key, e.Character); break;
            case InputKind.KeyUp:
                if (FocusedElement != null) Dispatch(FocusedElement, new KeyUpEvent { Key = e.Key, Modifiers = Modifiers });
                break;
            case InputKind.Text:
                // Each character arrives as a key press with UIKey.None, the same path as a real
                // key; null text does nothing.
                foreach (var c in e.Text ?? "") HandleKey(UIKey.None, c);
                break;
            case InputKind.Submit:
                if (FocusedElement != null) Dispatch(FocusedElement, new NavigationSubmitEvent());
                break;
            case InputKind.Exit:
                // With the pointer gone the next move starts with a zero delta and wheel input is
                // ignored. Capture and press state are kept.
                m_HasPointer = false;
                UpdateHover(null, m_PointerPos, Vector2.Zero);
                break;
        }
    }

    /// <summary>Test and tool helper: pointer down and up at the centre of the element's world rectangle.</summary>
    public void Click(VisualElement element, int button = 0)
    {
        // Only queues the input, so nothing happens until the queue is drained. The events go to
        // whatever is picked at that point, which is another element if one covers this one.
        var c = element.WorldBound.Center;
        InjectPointerDown(c, button);
        InjectPointerUp(c, button);
    }

    public void DispatchQueuedInput()
    {
        // Count is read afresh each round, so input injected by a handler is handled in the same
        // call.
        while (m_Input.Count > 0)
        {
            var e = m_Input.Dequeue();
            Handle(e);
        }
    }

    // ------------------------------------------------------------------ capture and focus

    public VisualElement? PointerCapture => m_Capture;

    public void CapturePointer(VisualElement e) => m_Capture = e;

    public void ReleasePointer(VisualElement e)
    {
        if (m_Capture == e) m_Capture = null;
    }

    /// <summary>
    /// A request for an element that is not focusable, is disabled or is in another panel is
    /// ignored and the present focus stays; null clears the focus.
    /// </summary>
    internal void SetFocus(VisualElement? e)
    {
        if (e != null && (!e.Focusable || !e.EnabledInHierarchy || e.Panel != this)) return;
        var old = FocusedElement;
        if (old == e) return;
        if (old != null)
        {
            Dispatch(old, new FocusOutEvent { RelatedTarget = e });
            // Cleared between the two events: FocusOut handlers still see the old element as
            // focused, Blur handlers see none.
            FocusedElement = null;
            old.SetPseudo(PseudoStates.Focus, false);
            Dispatch(old, new BlurEvent { RelatedTarget = e });
        }
        // The panel is tested again because the handlers run above may have removed the element.
        if (e != null && e.Panel == this)
        {
            Dispatch(e, new FocusInEvent { RelatedTarget = old });
            FocusedElement = e;
            e.SetPseudo(PseudoStates.Focus, true);
            Dispatch(e, new FocusEvent { RelatedTarget = old });
        }
    }

    /// <summary>
    /// Reports a handler's exception instead of letting it out, so the caller's remaining state
    /// changes and later queued input still go ahead.
    /// </summary>
    private void Dispatch(VisualElement target, EventBase evt)
    {
        try { target.SendEvent(evt); }
        catch (Exception ex) { ReportError(ex); }
    }

    // ------------------------------------------------------------------ pointer

    private VisualElement? PointerTarget(Vector2 p) => m_Capture is { Panel: not null } c && c.Panel == this ? c : Pick(p);

    private void HandleMove(Vector2 p)
    {
        // The first move, and the first after an exit, has no earlier position to compare with, so
        // its delta is zero.
        var delta = m_HasPointer ? p - m_PointerPos : Vector2.Zero;
        m_PointerPos = p;
        m_HasPointer = true;
        var picked = Pick(p);
        // Hover follows what is really under the pointer, even during a capture, and is refreshed
        // before the zero-delta return because elements can move under a resting pointer.
        UpdateHover(picked, p, delta);
        if (delta == Vector2.Zero) return;
        var target = PointerTarget(p);
        if (target != null)
            Dispatch(target, new PointerMoveEvent { Position = p, DeltaPosition = delta, PressedButtons = m_Buttons, Modifiers = Modifiers });
        if (m_PressTarget != null && m_Buttons != 0)
        {
            // Distance is taken from the press point, not the last move. Pressed at (10, 10) and
            // moved to (13, 14), it is 5: if that reaches DragThreshold, DragStart reports (3, 4).
            // Later moves send DragEvent with only their own step.
            if (!m_Dragging && Vector2.Distance(p, m_PressPos) >= DragThreshold)
            {
                m_Dragging = true;
                var start = new DragStartEvent { Position = p, DeltaPosition = p - m_PressPos, PressedButtons = m_Buttons, Modifiers = Modifiers };
                Dispatch(m_PressTarget, start);
                // A drag that something took (a scroll view moving its content) is no click on release.
                m_DragTaken = start.IsHandled;
            }
            else if (m_Dragging && m_PressTarget != null)
                Dispatch(m_PressTarget, new DragEvent { Position = p, DeltaPosition = delta, PressedButtons = m_Buttons, Modifiers = Modifiers });
        }
    }

    /// <summary>
    /// Compares the new chain of ancestors with the last one, so shared ancestors get neither
    /// event: going from a child to its sibling leaves the first and enters the second, while the
    /// parent stays hovered.
    /// </summary>
    private void UpdateHover(VisualElement? picked, Vector2 p, Vector2 delta)
    {
        var chain = m_HoverChain;
        chain.Clear();
        for (var e = picked; e != null && e != Root; e = e.Parent) chain.Add(e);
        // Leave: deepest first; enter: outermost first.
        for (int i = 0; i < m_Hover.Count; i++)
        {
            var old = m_Hover[i];
            if (chain.Contains(old)) continue;
            old.SetPseudo(PseudoStates.Hover, false);
            // An element taken off the panel loses its hover state but gets no event.
            if (old.Panel == this) Dispatch(old, new PointerLeaveEvent { Position = p, DeltaPosition = delta, PressedButtons = m_Buttons, Modifiers = Modifiers });
        }
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var e = chain[i];
            if (m_Hover.Contains(e)) continue;
            e.SetPseudo(PseudoStates.Hover, true);
            Dispatch(e, new PointerEnterEvent { Position = p, DeltaPosition = delta, PressedButtons = m_Buttons, Modifiers = Modifiers });
        }
        // Replaced only after both loops, which need the old chain. The contents are copied
        // because m_HoverChain is reused by the next call.
        m_Hover.Clear();
        m_Hover.AddRange(chain);
    }

    private void HandleDown(Vector2 p, int button)
    {
        m_Buttons |= 1 << button;
        var target = PointerTarget(p);
        if (target != null)
        {
            m_PressTarget = target;
            m_PressPos = p;
            m_Dragging = false;
            // Ancestors turn active too; HandleUp clears the same chain once the last button is
            // up.
            for (var e = target; e != null && e != Root; e = e.Parent) e.SetPseudo(PseudoStates.Active, true);
            Dispatch(target, new PointerDownEvent { Position = p, Button = button, PressedButtons = m_Buttons, Modifiers = Modifiers });
        }
        // Focus follows the press, after its handlers: the nearest focusable element, or none.
        var f = Pick(p);
        while (f != null && !(f.Focusable && f.EnabledInHierarchy)) f = f.Parent;
        SetFocus(f);
    }

    private void HandleUp(Vector2 p, int button)
    {
        m_Buttons &= ~(1 << button);
        var target = PointerTarget(p);
        var pressed = m_PressTarget;
        if (target != null)
            Dispatch(target, new PointerUpEvent { Position = p, Button = button, PressedButtons = m_Buttons, Modifiers = Modifiers });
        // While another button is held the press goes on; the end of a drag and the click wait for
        // the last release and carry that button.
        if (m_Buttons != 0) return;
        if (pressed != null)
            for (var e = pressed; e != null; e = e.Parent) e.SetPseudo(PseudoStates.Active, false);
        if (m_Dragging && pressed != null && pressed.Panel == this)
            Dispatch(pressed, new DragEndEvent { Position = p, Button = button, Modifiers = Modifiers });
        m_PressTarget = null;
        m_Dragging = false;
        // Copied so that the field is reset for the next press even when the line below returns
        // early.
        bool taken = m_DragTaken;
        m_DragTaken = false;
        if (taken || pressed == null || target == null || pressed.Panel != this) return;
        // Click: the nearest element that holds both the press and the release.
        var up = Pick(p) ?? target;
        // Walks up from the pressed element to the first one that also contains the release.
        // Pressing a button's label and releasing on its icon clicks the button, since the label
        // does not contain the icon.
        VisualElement? common = null;
        for (var a = pressed; a != null && common == null; a = a.Parent)
            if (a.Contains(up)) common = a;
        // Elements that share only the panel root or a document root are unrelated, so pressing
        // one and releasing on the other is no click.
        if (common != null && common != Root && common is not DocumentRoot)
            Dispatch(common, new ClickEvent { Position = p, Button = button, Modifiers = Modifiers });
    }

    /// <summary>
    /// The delta comes in through the Position field of the queued entry. The target is picked at
    /// the last pointer position, regardless of capture.
    /// </summary>
    private void HandleWheel(Vector2 delta)
    {
        if (!m_HasPointer) return;
        var target = Pick(m_PointerPos);
        if (target != null) Dispatch(target, new WheelEvent { Position = m_PointerPos, Delta = delta, Modifiers = Modifiers });
    }

    private void HandleKey(UIKey key, char c)
    {
        var f = FocusedElement;
        if (f == null) return;
        var evt = new KeyDownEvent { Key = key, Character = c, Modifiers = Modifiers };
        Dispatch(f, evt);
        // Enter also submits, unless a handler prevented the default or moved the focus while the
        // key event was being handled.
        if (key == UIKey.Enter && !evt.IsDefaultPrevented && FocusedElement == f)
            Dispatch(f, new NavigationSubmitEvent());
    }
}
