/*
 * Buffers input between steps in two lists that swap roles. The feed methods append one record
 * each to the list being filled; Take hands that list to the input step in arrival order and puts
 * the other in its place, so handlers can feed more without disturbing the loop.
 */
using System.Numerics;

namespace Engine.Input;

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
        // The spare is the list the previous Take handed out, so a caller must be done with it
        // before calling Take again.
        m_Events.Clear();
        m_Spare = taken;
        return taken;
    }

    /// <summary>
    /// Empties the list being filled; one already taken keeps its events.
    /// </summary>
    public void Clear() => m_Events.Clear();

    /// <summary>
    /// Key.None is dropped by the three key methods, so it never reaches the step's keyboard
    /// lookup.
    /// </summary>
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
