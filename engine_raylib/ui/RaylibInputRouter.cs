using System.Numerics;
using Engine.Input;
using Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EKey = Engine.Input.Key;
using EMouseButton = Engine.Input.MouseButton;

namespace Engine.Raylib.UI;

/// <summary>
/// Sits between the window's device sampling and the game's input feed and hands every event to the UI first:
/// presses and wheel over a UI element, and keys and characters while a text field has the focus, stay with the
/// UI. Releases of what the game saw pressed always reach it, so nothing stays held there.
/// </summary>
internal sealed class RaylibInputRouter : IInputFeed
{
    private readonly IInputFeed m_Game;
    private readonly HashSet<EKey> m_GameKeys = new();
    private readonly HashSet<EMouseButton> m_GameButtons = new();
    private bool m_OnScreen = true;
    private Vector2 m_Pointer;

    public RaylibInputRouter(IInputFeed game) { m_Game = game; }

    private static UIPanel Panel => UIPanel.Instance;

    private static bool Typing
    {
        get
        {
            var f = Panel.FocusedElement;
            return f is TextField || f?.GetFirstAncestorOfType<TextField>() != null;
        }
    }

    private static UIKey ToUIKey(EKey k) => k switch
    {
        EKey.Backspace => UIKey.Backspace, EKey.Delete => UIKey.Delete, EKey.LeftArrow => UIKey.Left, EKey.RightArrow => UIKey.Right,
        EKey.UpArrow => UIKey.Up, EKey.DownArrow => UIKey.Down, EKey.Home => UIKey.Home, EKey.End => UIKey.End,
        EKey.Enter or EKey.NumpadEnter => UIKey.Enter, EKey.Escape => UIKey.Escape, EKey.Tab => UIKey.Tab, EKey.Space => UIKey.Space,
        EKey.A => UIKey.A, EKey.C => UIKey.C, EKey.V => UIKey.V, EKey.X => UIKey.X, EKey.Z => UIKey.Z, _ => UIKey.Other,
    };

    /// <summary>Panel size, modifiers and the pointer leaving the window, before the devices are sampled.</summary>
    public void BeforeSample()
    {
        var panel = Panel;
        // Scaling by height lays pages out 1080 high and draws them scaled to the window.
        float w = Math.Max(1, GetScreenWidth()), h = Math.Max(1, GetScreenHeight());
        float scale = UIScreen.ScaleByHeight ? h / UIScreen.ReferenceHeight : 1f;
        UIScreen.Scale = scale;
        panel.Size = new Vector2(w / scale, h / scale);
        panel.Modifiers =
            (IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift) ? EventModifiers.Shift : 0)
            | (IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl) ? EventModifiers.Control : 0)
            | (IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt) ? EventModifiers.Alt : 0)
            | (IsKeyDown(KeyboardKey.LeftSuper) || IsKeyDown(KeyboardKey.RightSuper) ? EventModifiers.Command : 0);
        m_Pointer = GetMousePosition() / scale;
        bool onScreen = IsCursorOnScreen();
        if (!onScreen && m_OnScreen) panel.InjectPointerExit();
        m_OnScreen = onScreen;
    }

    /// <summary>Held editing keys repeat inside text fields.</summary>
    public void AfterSample()
    {
        if (!Typing) return;
        foreach (var (rk, k) in new[] { (KeyboardKey.Backspace, UIKey.Backspace), (KeyboardKey.Delete, UIKey.Delete), (KeyboardKey.Left, UIKey.Left), (KeyboardKey.Right, UIKey.Right) })
            if (IsKeyPressedRepeat(rk)) Panel.InjectKeyDown(k);
    }

    public void KeyDown(EKey key)
    {
        bool typing = Typing;
        Panel.InjectKeyDown(ToUIKey(key));
        if (typing) return;
        m_GameKeys.Add(key);
        m_Game.KeyDown(key);
    }

    public void KeyUp(EKey key)
    {
        Panel.InjectKeyUp(ToUIKey(key));
        if (m_GameKeys.Remove(key)) m_Game.KeyUp(key);
    }

    public void PointerMoved(Vector2 position)
    {
        // The game's positions are from the bottom left, the panel's from the top left.
        m_Pointer = UIScreen.ScreenToPanel(position, Panel);
        Panel.InjectPointerMove(m_Pointer);
        m_Game.PointerMoved(position);
    }

    private bool OverUI => Panel.IsPointerOverUI(m_Pointer);

    public void MouseButtonDown(EMouseButton button)
    {
        bool over = OverUI;
        Panel.InjectPointerDown(m_Pointer, (int)button);
        if (over) return;
        m_GameButtons.Add(button);
        m_Game.MouseButtonDown(button);
    }

    public void MouseButtonUp(EMouseButton button)
    {
        Panel.InjectPointerUp(m_Pointer, (int)button);
        if (m_GameButtons.Remove(button)) m_Game.MouseButtonUp(button);
    }

    public void Scrolled(Vector2 delta)
    {
        // Raylib's wheel is positive away from the user; the panel scrolls down for positive y.
        if (OverUI) Panel.InjectWheel(new Vector2(-delta.X, -delta.Y));
        else m_Game.Scrolled(delta);
    }

    public void CharacterTyped(char character)
    {
        bool typing = Typing;
        Panel.InjectText(character.ToString());
        if (!typing) m_Game.CharacterTyped(character);
    }
}
