using System.Numerics;

namespace Engine.Input;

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
