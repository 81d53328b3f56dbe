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
