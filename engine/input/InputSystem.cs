using System.Numerics;
using Engine.Runtime;

namespace Engine.Input;

/// <summary>
/// The input of one world: its devices and the per-frame input step. Events fed since the last step are handled
/// one by one; for each, enabled actions that read a changed control are re-evaluated in map, then action order,
/// and their handlers run in subscription order.
/// </summary>
public sealed class InputSystem
{
    private static int s_NextId;
    private static int s_NextDeviceVersion;

    private readonly InputEventQueue m_Queue = new();
    private readonly List<ControlChange> m_Changes = new();
    private readonly List<InputEvent> m_Ordered = new();

    private readonly WorldClock? m_Clock;

    internal InputSystem(WorldClock? clock = null)
    {
        m_Clock = clock;
        Id = Interlocked.Increment(ref s_NextId);
        DeviceVersion = Interlocked.Increment(ref s_NextDeviceVersion);
        Keyboard = new Keyboard(this);
        Mouse = new Mouse(this);
        Virtual = new VirtualInput(this);
    }

    /// <summary>The input system of the current world (made with the world, stepped in its input phase).</summary>
    public static InputSystem Instance => World.Current.Service<InputSystem>();

    internal int Id { get; }
    internal int DeviceVersion { get; private set; }
    internal InputEventQueue Queue => m_Queue;

    /// <summary>Where the window host puts the real keyboard and mouse.</summary>
    public IInputFeed Feed => m_Queue;

    /// <summary>Virtual devices for tests; headless, these are the only input.</summary>
    public VirtualInput Virtual { get; }

    public Keyboard Keyboard { get; }
    public Mouse Mouse { get; }
    public Touchscreen? Touchscreen { get; private set; }
    public Pen? Pen { get; private set; }

    /// <summary>Counts input steps; "this frame" queries compare against it.</summary>
    public long UpdateIndex { get; private set; }

    /// <summary>Unscaled time of the latest input step, in seconds; interaction timings use it.</summary>
    public double CurrentTime { get; private set; }

    internal Touchscreen AddTouchscreen()
    {
        if (Touchscreen is null)
        {
            Touchscreen = new Touchscreen(this);
            DeviceVersion = Interlocked.Increment(ref s_NextDeviceVersion);
        }
        return Touchscreen;
    }

    internal Pen AddPen()
    {
        if (Pen is null)
        {
            Pen = new Pen(this);
            DeviceVersion = Interlocked.Increment(ref s_NextDeviceVersion);
        }
        return Pen;
    }

    internal InputDevice? FindDevice(string name) => name switch
    {
        "Keyboard" => Keyboard,
        "Mouse" => Mouse,
        "Touchscreen" => Touchscreen,
        "Pen" => Pen,
        _ => null,
    };

    /// <summary>Handler exceptions are logged and do not stop the other handlers.</summary>
    internal static void ReportCallbackError(InputAction action, Exception e) =>
        Log.Error($"Input action \"{action}\" handler failed: {e}");

    /// <summary>The input step: time-outs, initial state checks, then the queued events in order.</summary>
    internal void Update()
    {
        UpdateIndex++;
        CurrentTime = (m_Clock ?? World.Current.Clock).UnscaledTime;

        m_Changes.Clear();
        ResetPerFrame(Mouse.Delta);
        ResetPerFrame(Mouse.Scroll);
        if (Touchscreen is not null) ResetPerFrame(Touchscreen.Delta);
        if (Pen is not null) ResetPerFrame(Pen.Delta);
        if (m_Changes.Count > 0) Dispatch();

        foreach (var action in InputRegistry.EnabledSnapshot())
            if (action.Enabled) action.ProcessTimeouts(this);

        foreach (var action in InputRegistry.EnabledSnapshot())
        {
            if (!action.Enabled || !action.PendingInitialCheck) continue;
            action.PendingInitialCheck = false;
            m_Changes.Clear();
            action.Process(this, m_Changes);
        }

        var events = m_Queue.Take();
        OrderModifiersFirst(events);
        foreach (var e in m_Ordered)
        {
            // The UI sees every event first and keeps what is meant for it (a click over UI, keys to a text field).
            bool toGame = Gate?.Admit(e) ?? e.Kind is not (InputEventKind.KeyRepeat or InputEventKind.PointerExit);
            if (toGame)
            {
                m_Changes.Clear();
                Apply(e);
                if (m_Changes.Count > 0) Dispatch();
            }
            RaiseDeviceUsed(e);
        }
        m_Ordered.Clear();
        events.Clear();
    }

    /// <summary>Decides, event by event, what the game gets after the UI had its turn (the world's UI panel).</summary>
    internal IInputGate? Gate { get; set; }

    /// <summary>
    /// Raised in the input step for every key press, left click and touch, whether the UI or the game took it:
    /// true for the keyboard, false for a pointer.
    /// </summary>
    public event Action<bool>? DeviceUsed;

    private void RaiseDeviceUsed(InputEvent e)
    {
        bool? keyboard = e.Kind switch
        {
            InputEventKind.KeyDown => true,
            InputEventKind.MouseDown when e.Button == MouseButton.Left => false,
            InputEventKind.TouchDown => false,
            _ => null,
        };
        if (keyboard is not { } k) return;
        try { DeviceUsed?.Invoke(k); }
        catch (Exception ex) { Log.Error("An input notice handler failed: " + ex); }
    }

    private void ResetPerFrame(Vector2Control control)
    {
        if (control.Set(Vector2.Zero)) m_Changes.Add(new ControlChange(control, false));
    }

    private void Dispatch()
    {
        foreach (var action in InputRegistry.EnabledSnapshot())
        {
            if (action.Enabled && action.Reads(m_Changes)) action.Process(this, m_Changes);
        }
    }

    /// <summary>
    /// A chord modifier pressed in the same frame as its key counts as held first, so the key's press goes to the chord
    /// whatever order the two arrived in within the frame.
    /// </summary>
    private void OrderModifiersFirst(List<InputEvent> events)
    {
        m_Ordered.Clear();
        if (events.Count < 2)
        {
            m_Ordered.AddRange(events);
            return;
        }
        var modifiers = ModifierKeys();
        var seen = new HashSet<Key>();
        var rest = new List<InputEvent>();
        foreach (var e in events)
        {
            bool isKey = e.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp;
            if (e.Kind == InputEventKind.KeyDown && modifiers.Contains(e.Key) && !seen.Contains(e.Key)) m_Ordered.Add(e);
            else rest.Add(e);
            if (isKey) seen.Add(e.Key);
        }
        m_Ordered.AddRange(rest);
    }

    private HashSet<Key> ModifierKeys()
    {
        var keys = new HashSet<Key>();
        foreach (var action in InputRegistry.Enabled)
            foreach (var b in action.BindingStates)
                foreach (var c in b.ModifierControls())
                {
                    if (c is not KeyControl k) continue;
                    if (k.KeyCode != Key.None) keys.Add(k.KeyCode);
                    else if (k == Keyboard.CtrlKey) { keys.Add(Key.LeftCtrl); keys.Add(Key.RightCtrl); }
                    else if (k == Keyboard.ShiftKey) { keys.Add(Key.LeftShift); keys.Add(Key.RightShift); }
                    else if (k == Keyboard.AltKey) { keys.Add(Key.LeftAlt); keys.Add(Key.RightAlt); }
                }
        return keys;
    }

    private void Apply(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown: KeyChanged(e.Key, true); break;
            case InputEventKind.KeyUp: KeyChanged(e.Key, false); break;
            case InputEventKind.Text: Keyboard.RaiseText(e.Character); break;
            case InputEventKind.MouseDown: Button(Mouse.Button(e.Button), true); break;
            case InputEventKind.MouseUp: Button(Mouse.Button(e.Button), false); break;
            case InputEventKind.PointerMove: Pointer(Mouse.Position, Mouse.Delta, e.Vector); break;
            case InputEventKind.Scroll:
                if (Mouse.Scroll.Set(Mouse.Scroll.Value + e.Vector)) m_Changes.Add(new ControlChange(Mouse.Scroll, false));
                break;
            case InputEventKind.TouchDown:
                Pointer(Touchscreen!.Position, Touchscreen.Delta, e.Vector);
                Button(Touchscreen.Press, true);
                break;
            case InputEventKind.TouchMove: Pointer(Touchscreen!.Position, Touchscreen.Delta, e.Vector); break;
            case InputEventKind.TouchUp: Button(Touchscreen!.Press, false); break;
            case InputEventKind.PenDown:
                Pointer(Pen!.Position, Pen.Delta, e.Vector);
                Button(Pen.Tip, true);
                break;
            case InputEventKind.PenMove: Pointer(Pen!.Position, Pen.Delta, e.Vector); break;
            case InputEventKind.PenUp: Button(Pen!.Tip, false); break;
        }
    }

    private void Button(ButtonControl control, bool down)
    {
        if (control.Set(down ? 1f : 0f, UpdateIndex)) m_Changes.Add(new ControlChange(control, down));
    }

    private void Pointer(Vector2Control position, Vector2Control delta, Vector2 to)
    {
        var from = position.Value;
        if (!position.Set(to)) return;
        m_Changes.Add(new ControlChange(position, false));
        if (delta.Set(delta.Value + (to - from))) m_Changes.Add(new ControlChange(delta, false));
    }

    private void KeyChanged(Key key, bool down)
    {
        var control = Keyboard[key];
        if (!control.Set(down ? 1f : 0f, UpdateIndex)) return;
        m_Changes.Add(new ControlChange(control, down));
        var side = key switch
        {
            Key.LeftCtrl or Key.RightCtrl => (Keyboard.CtrlKey, Keyboard[Key.LeftCtrl].IsPressed || Keyboard[Key.RightCtrl].IsPressed),
            Key.LeftShift or Key.RightShift => (Keyboard.ShiftKey, Keyboard[Key.LeftShift].IsPressed || Keyboard[Key.RightShift].IsPressed),
            Key.LeftAlt or Key.RightAlt => (Keyboard.AltKey, Keyboard[Key.LeftAlt].IsPressed || Keyboard[Key.RightAlt].IsPressed),
            _ => ((KeyControl?)null, false),
        };
        if (side.Item1 is { } either && either.Set(side.Item2 ? 1f : 0f, UpdateIndex))
            m_Changes.Add(new ControlChange(either, side.Item2));

        // Any key reads as a fresh press on every key that goes down, even while another is held.
        bool any = Keyboard.PressedKeyCount() > 0;
        bool anyChanged = Keyboard.AnyKey.Set(any ? 1f : 0f, UpdateIndex);
        if (down) Keyboard.AnyKey.PressedUpdate = UpdateIndex;
        if (down || anyChanged) m_Changes.Add(new ControlChange(Keyboard.AnyKey, down));

        if (down) ConsumeForChords(control, side.Item1 is { IsPressed: true } e2 && e2.PressedUpdate == UpdateIndex ? e2 : null);
    }

    /// <summary>A key that completes an enabled chord is taken from plain bindings until it is released.</summary>
    private void ConsumeForChords(KeyControl key, KeyControl? either)
    {
        foreach (var action in InputRegistry.Enabled)
            foreach (var b in action.BindingStates)
            {
                if (!b.IsChord) continue;
                if (b.ChordTakes(key)) key.Consumed = true;
                if (either is not null && b.ChordTakes(either)) either.Consumed = true;
            }
    }
}
