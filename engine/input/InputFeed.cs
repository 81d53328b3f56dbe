using System.Numerics;

namespace Engine.Input;

/// <summary>
/// What a host (the window) or a test tells the input system between frames. Events are queued and handled
/// in the next input step, in the order given. Positions are screen pixels with the origin at the bottom left.
/// </summary>
public interface IInputFeed
{
    void KeyDown(Key key);
    void KeyUp(Key key);
    void PointerMoved(Vector2 position);
    void MouseButtonDown(MouseButton button);
    void MouseButtonUp(MouseButton button);
    void Scrolled(Vector2 delta);
    void CharacterTyped(char character);

    /// <summary>A held key's repeat (text fields use it; actions never see it).</summary>
    void KeyRepeated(Key key) { }

    /// <summary>The pointer left the window.</summary>
    void PointerExited() { }
}

internal enum InputEventKind
{
    KeyDown, KeyUp, PointerMove, MouseDown, MouseUp, Scroll, Text, KeyRepeat, PointerExit,
    TouchDown, TouchUp, TouchMove, PenDown, PenUp, PenMove,
}

internal readonly record struct InputEvent(InputEventKind Kind, Key Key = Key.None, MouseButton Button = MouseButton.Left,
    Vector2 Vector = default, char Character = '\0');

/// <summary>The queue behind <see cref="InputSystem.Feed"/>.</summary>
internal sealed class InputEventQueue : IInputFeed
{
    private List<InputEvent> m_Events = new();
    private List<InputEvent> m_Spare = new();

    public void Add(InputEvent e) => m_Events.Add(e);

    /// <summary>Takes the queued events; events fed while they are handled wait for the next step.</summary>
    public List<InputEvent> Take()
    {
        var taken = m_Events;
        m_Events = m_Spare;
        m_Events.Clear();
        m_Spare = taken;
        return taken;
    }

    public void Clear() => m_Events.Clear();

    public void KeyDown(Key key) { if (key != Key.None) Add(new InputEvent(InputEventKind.KeyDown, key)); }
    public void KeyUp(Key key) { if (key != Key.None) Add(new InputEvent(InputEventKind.KeyUp, key)); }
    public void PointerMoved(Vector2 position) => Add(new InputEvent(InputEventKind.PointerMove, Vector: position));
    public void MouseButtonDown(MouseButton button) => Add(new InputEvent(InputEventKind.MouseDown, Button: button));
    public void MouseButtonUp(MouseButton button) => Add(new InputEvent(InputEventKind.MouseUp, Button: button));
    public void Scrolled(Vector2 delta) => Add(new InputEvent(InputEventKind.Scroll, Vector: delta));
    public void CharacterTyped(char character) => Add(new InputEvent(InputEventKind.Text, Character: character));
    public void KeyRepeated(Key key) { if (key != Key.None) Add(new InputEvent(InputEventKind.KeyRepeat, key)); }
    public void PointerExited() => Add(new InputEvent(InputEventKind.PointerExit));
}

/// <summary>
/// Devices driven by tests, frame by frame: what is fed now is seen in the next input step. Keyboard and mouse go
/// through the same feed as the window host; touch screen and pen exist only here.
/// </summary>
public sealed class VirtualInput : IInputFeed
{
    private readonly InputSystem m_System;

    internal VirtualInput(InputSystem system) { m_System = system; }

    private InputEventQueue Queue => m_System.Queue;

    public void KeyDown(Key key) => Queue.KeyDown(key);
    public void KeyUp(Key key) => Queue.KeyUp(key);
    public void PointerMoved(Vector2 position) => Queue.PointerMoved(position);
    public void MouseButtonDown(MouseButton button) => Queue.MouseButtonDown(button);
    public void MouseButtonUp(MouseButton button) => Queue.MouseButtonUp(button);
    public void Scrolled(Vector2 delta) => Queue.Scrolled(delta);
    public void CharacterTyped(char character) => Queue.CharacterTyped(character);
    public void KeyRepeated(Key key) => Queue.KeyRepeated(key);
    public void PointerExited() => Queue.PointerExited();

    /// <summary>Presses the keys in the given order (a chord: modifiers first).</summary>
    public void Press(params Key[] keys) { foreach (var k in keys) Queue.KeyDown(k); }
    public void Release(params Key[] keys) { foreach (var k in keys) Queue.KeyUp(k); }
    public void Type(string text) { foreach (var c in text) Queue.CharacterTyped(c); }

    /// <summary>Adds a touch screen to the world (none exists otherwise).</summary>
    public Touchscreen AddTouchscreen() => m_System.AddTouchscreen();
    public Pen AddPen() => m_System.AddPen();

    public void TouchDown(Vector2 position) { AddTouchscreen(); Queue.Add(new InputEvent(InputEventKind.TouchDown, Vector: position)); }
    public void TouchMove(Vector2 position) { AddTouchscreen(); Queue.Add(new InputEvent(InputEventKind.TouchMove, Vector: position)); }
    public void TouchUp() { AddTouchscreen(); Queue.Add(new InputEvent(InputEventKind.TouchUp)); }
    public void PenDown(Vector2 position) { AddPen(); Queue.Add(new InputEvent(InputEventKind.PenDown, Vector: position)); }
    public void PenMove(Vector2 position) { AddPen(); Queue.Add(new InputEvent(InputEventKind.PenMove, Vector: position)); }
    public void PenUp() { AddPen(); Queue.Add(new InputEvent(InputEventKind.PenUp)); }
}

/// <summary>Takes its share of each raw input event before the game; false keeps the event from the game.</summary>
internal interface IInputGate
{
    bool Admit(in InputEvent e);
}
