using System.Numerics;
using Engine.Input;
using Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EMouseButton = Engine.Input.MouseButton;
using RMouseButton = Raylib_cs.MouseButton;

namespace Engine.Raylib.UI;

/// <summary>
/// Samples Raylib's mouse and keyboard once a frame and hands each event to the UI first, then to the game:
/// presses and wheel over a UI element, and keys while a text field has the focus, stay with the UI.
/// Releases always reach the game, so nothing stays held there.
/// </summary>
internal sealed class RaylibInputRouter
{
    private static readonly (KeyboardKey Raylib, Key Key)[] s_Keys = BuildKeys();
    private readonly HashSet<KeyboardKey> m_Down = new();
    private readonly bool[] m_GameButtons = new bool[3];
    private Vector2 m_LastMouse = new(float.NaN, float.NaN);
    private bool m_OnScreen = true;

    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Grave, Key.Backquote),
            (KeyboardKey.Apostrophe, Key.Quote), (KeyboardKey.Semicolon, Key.Semicolon), (KeyboardKey.Comma, Key.Comma),
            (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Backslash, Key.Backslash),
            (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Minus, Key.Minus),
            (KeyboardKey.Equal, Key.Equals), (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt), (KeyboardKey.LeftControl, Key.LeftCtrl),
            (KeyboardKey.RightControl, Key.RightCtrl), (KeyboardKey.LeftSuper, Key.LeftMeta), (KeyboardKey.RightSuper, Key.RightMeta),
            (KeyboardKey.KeyboardMenu, Key.ContextMenu), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Left, Key.LeftArrow),
            (KeyboardKey.Right, Key.RightArrow), (KeyboardKey.Up, Key.UpArrow), (KeyboardKey.Down, Key.DownArrow),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.PageUp, Key.PageUp),
            (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.CapsLock, Key.CapsLock), (KeyboardKey.NumLock, Key.NumLock), (KeyboardKey.PrintScreen, Key.PrintScreen),
            (KeyboardKey.ScrollLock, Key.ScrollLock), (KeyboardKey.Pause, Key.Pause), (KeyboardKey.KpEnter, Key.NumpadEnter),
            (KeyboardKey.KpDivide, Key.NumpadDivide), (KeyboardKey.KpMultiply, Key.NumpadMultiply), (KeyboardKey.KpAdd, Key.NumpadPlus),
            (KeyboardKey.KpSubtract, Key.NumpadMinus), (KeyboardKey.KpDecimal, Key.NumpadPeriod), (KeyboardKey.KpEqual, Key.NumpadEquals),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 1; i <= 9; i++) list.Add((KeyboardKey.Zero + i, Key.Digit1 + (i - 1)));
        list.Add((KeyboardKey.Zero, Key.Digit0));
        for (int i = 0; i <= 9; i++) list.Add((KeyboardKey.Kp0 + i, Key.Numpad0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return list.ToArray();
    }

    private static UIKey ToUIKey(KeyboardKey k) => k switch
    {
        KeyboardKey.Backspace => UIKey.Backspace, KeyboardKey.Delete => UIKey.Delete, KeyboardKey.Left => UIKey.Left,
        KeyboardKey.Right => UIKey.Right, KeyboardKey.Up => UIKey.Up, KeyboardKey.Down => UIKey.Down, KeyboardKey.Home => UIKey.Home,
        KeyboardKey.End => UIKey.End, KeyboardKey.Enter or KeyboardKey.KpEnter => UIKey.Enter, KeyboardKey.Escape => UIKey.Escape,
        KeyboardKey.Tab => UIKey.Tab, KeyboardKey.Space => UIKey.Space, KeyboardKey.A => UIKey.A, KeyboardKey.C => UIKey.C,
        KeyboardKey.V => UIKey.V, KeyboardKey.X => UIKey.X, KeyboardKey.Z => UIKey.Z, _ => UIKey.Other,
    };

    /// <summary>Keys that repeat while held inside text fields.</summary>
    private static bool Repeats(KeyboardKey k) => k is KeyboardKey.Backspace or KeyboardKey.Delete or KeyboardKey.Left or KeyboardKey.Right;

    public void Poll()
    {
        var panel = UIPanel.Instance;
        var feed = InputSystem.Instance.Feed;
        var size = new Vector2(GetScreenWidth(), GetScreenHeight());
        panel.Size = size;

        panel.Modifiers =
            (IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift) ? EventModifiers.Shift : 0)
            | (IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl) ? EventModifiers.Control : 0)
            | (IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt) ? EventModifiers.Alt : 0)
            | (IsKeyDown(KeyboardKey.LeftSuper) || IsKeyDown(KeyboardKey.RightSuper) ? EventModifiers.Command : 0);

        // Pointer: panel coordinates are top left, the game's screen pixels bottom left.
        var mouse = GetMousePosition();
        bool onScreen = IsCursorOnScreen();
        if (!onScreen && m_OnScreen) panel.InjectPointerExit();
        m_OnScreen = onScreen;
        if (mouse != m_LastMouse && onScreen)
        {
            m_LastMouse = mouse;
            panel.InjectPointerMove(mouse);
            feed.PointerMoved(new Vector2(mouse.X, size.Y - mouse.Y));
        }
        bool overUI = panel.IsPointerOverUI(mouse);
        for (int b = 0; b < 3; b++)
        {
            var rb = (RMouseButton)b;
            if (IsMouseButtonPressed(rb))
            {
                panel.InjectPointerDown(mouse, b);
                if (!overUI) { feed.MouseButtonDown((EMouseButton)b); m_GameButtons[b] = true; }
            }
            if (IsMouseButtonReleased(rb))
            {
                panel.InjectPointerUp(mouse, b);
                if (m_GameButtons[b]) { feed.MouseButtonUp((EMouseButton)b); m_GameButtons[b] = false; }
            }
        }
        var wheel = GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            // Raylib's wheel is positive away from the user; the panel scrolls down for positive y.
            if (overUI) panel.InjectWheel(new Vector2(-wheel.X, -wheel.Y));
            else feed.Scrolled(wheel);
        }

        // Keys: a focused text field keeps them from the game.
        bool typing = panel.FocusedElement is TextField || panel.FocusedElement?.GetFirstAncestorOfType<TextField>() != null;
        foreach (var (rk, key) in s_Keys)
        {
            if (IsKeyPressed(rk))
            {
                m_Down.Add(rk);
                panel.InjectKeyDown(ToUIKey(rk));
                if (!typing) feed.KeyDown(key);
            }
            else if (typing && Repeats(rk) && IsKeyPressedRepeat(rk)) panel.InjectKeyDown(ToUIKey(rk));
            if (m_Down.Contains(rk) && !IsKeyDown(rk))
            {
                m_Down.Remove(rk);
                panel.InjectKeyUp(ToUIKey(rk));
                feed.KeyUp(key);
            }
        }
        for (int ch = GetCharPressed(); ch != 0; ch = GetCharPressed())
        {
            if (ch > 0xFFFF) continue;
            panel.InjectText(((char)ch).ToString());
            if (!typing) feed.CharacterTyped((char)ch);
        }
    }
}
