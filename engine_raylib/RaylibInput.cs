/*
 * Turns raylib's polled keyboard and mouse state into events on an input feed. Sample compares
 * mapped keys and buttons with the state kept from the previous call and reports the differences,
 * while repeats, scrolling and typed characters are passed on as raylib gives them. Pointer
 * movement is sent before button changes, so a click arrives with its position already known. The
 * key table is built once by matching enum names.
 */
using System.Numerics;
using Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EKey = Engine.Input.Key;
using EMouseButton = Engine.Input.MouseButton;

namespace Engine.Raylib;

/// <summary>Samples the window's keyboard and mouse once per frame and feeds the changes to the input system.</summary>
internal sealed class RaylibInput
{
    private static readonly (EKey Key, KeyboardKey Raylib)[] s_Keys = BuildKeyMap();
    private static readonly (EMouseButton Button, Raylib_cs.MouseButton Raylib)[] s_Buttons =
    {
        (EMouseButton.Left, Raylib_cs.MouseButton.Left), (EMouseButton.Right, Raylib_cs.MouseButton.Right),
        (EMouseButton.Middle, Raylib_cs.MouseButton.Middle), (EMouseButton.Forward, Raylib_cs.MouseButton.Forward),
        (EMouseButton.Back, Raylib_cs.MouseButton.Back),
    };

    /// <summary>
    /// Runs parallel to s_Keys: index i is the last reported state of key i, so the table must keep
    /// its order.
    /// </summary>
    private readonly bool[] m_KeyDown = new bool[s_Keys.Length];
    private readonly bool[] m_ButtonDown = new bool[s_Buttons.Length];
    /// <summary>
    /// NaN equals nothing, so the first sample reports a position even at (0, 0).
    /// </summary>
    private Vector2 m_LastPointer = new(float.NaN);
    private bool m_OnScreen = true;

    // Held editing keys repeat (text fields use them).
    private static readonly (EKey Key, KeyboardKey Raylib)[] s_Repeating =
    {
        (EKey.Backspace, KeyboardKey.Backspace), (EKey.Delete, KeyboardKey.Delete),
        (EKey.LeftArrow, KeyboardKey.Left), (EKey.RightArrow, KeyboardKey.Right),
    };

    private static (EKey, KeyboardKey)[] BuildKeyMap()
    {
        // Lists the keys whose names differ between the two enums; the others are looked up under
        // their own name.
        var rename = new Dictionary<EKey, string>
        {
            [EKey.Quote] = "Apostrophe", [EKey.Backquote] = "Grave", [EKey.Equals] = "Equal",
            [EKey.Digit0] = "Zero", [EKey.Digit1] = "One", [EKey.Digit2] = "Two", [EKey.Digit3] = "Three", [EKey.Digit4] = "Four",
            [EKey.Digit5] = "Five", [EKey.Digit6] = "Six", [EKey.Digit7] = "Seven", [EKey.Digit8] = "Eight", [EKey.Digit9] = "Nine",
            [EKey.LeftCtrl] = "LeftControl", [EKey.RightCtrl] = "RightControl", [EKey.LeftMeta] = "LeftSuper", [EKey.RightMeta] = "RightSuper",
            [EKey.ContextMenu] = "KeyboardMenu", [EKey.LeftArrow] = "Left", [EKey.RightArrow] = "Right", [EKey.UpArrow] = "Up", [EKey.DownArrow] = "Down",
            [EKey.NumpadEnter] = "KpEnter", [EKey.NumpadDivide] = "KpDivide", [EKey.NumpadMultiply] = "KpMultiply", [EKey.NumpadPlus] = "KpAdd",
            [EKey.NumpadMinus] = "KpSubtract", [EKey.NumpadPeriod] = "KpDecimal", [EKey.NumpadEquals] = "KpEqual",
        };
        // Relies on the numpad digits having consecutive values, so that Numpad0 + 7 maps to
        // "Kp7".
        for (int i = 0; i <= 9; i++) rename[EKey.Numpad0 + i] = "Kp" + i;
        var map = new List<(EKey, KeyboardKey)>();
        foreach (EKey key in Enum.GetValues<EKey>())
        {
            if (key == EKey.None) continue;
            string name = rename.TryGetValue(key, out var n) ? n : key.ToString();
            // A key without a raylib counterpart is left out silently, so a misspelt name above
            // would make that key dead without an error.
            if (Enum.TryParse<KeyboardKey>(name, out var rk)) map.Add((key, rk));
        }
        return map.ToArray();
    }

    public void Sample(IInputFeed feed)
    {
        for (int i = 0; i < s_Keys.Length; i++)
        {
            bool down = IsKeyDown(s_Keys[i].Raylib);
            if (down == m_KeyDown[i]) continue;
            m_KeyDown[i] = down;
            if (down) feed.KeyDown(s_Keys[i].Key); else feed.KeyUp(s_Keys[i].Key);
        }
        foreach (var (key, rk) in s_Repeating)
            if (IsKeyPressedRepeat(rk)) feed.KeyRepeated(key);
        bool onScreen = IsCursorOnScreen();
        // Reports the step from inside to outside once. As m_OnScreen starts true, a cursor that
        // begins outside also gives one exit.
        if (!onScreen && m_OnScreen) feed.PointerExited();
        m_OnScreen = onScreen;
        // The input system reads pointer positions from the bottom left.
        var p = GetMousePosition();
        // In a window 720 high, a y of 20 from the top becomes 700. Resizing the height therefore
        // counts as movement even when the mouse is still.
        var pointer = new Vector2(p.X, GetScreenHeight() - p.Y);
        if (pointer != m_LastPointer)
        {
            m_LastPointer = pointer;
            feed.PointerMoved(pointer);
        }
        for (int i = 0; i < s_Buttons.Length; i++)
        {
            bool down = IsMouseButtonDown(s_Buttons[i].Raylib);
            if (down == m_ButtonDown[i]) continue;
            m_ButtonDown[i] = down;
            if (down) feed.MouseButtonDown(s_Buttons[i].Button); else feed.MouseButtonUp(s_Buttons[i].Button);
        }
        var wheel = GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) feed.Scrolled(wheel);
        // Each call takes one code point from raylib's queue and 0 means it is empty, so several
        // characters typed within a frame all arrive.
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            // The feed takes UTF-16 units: U+1F600 is sent as 0xD83D and then 0xDE00. Values above
            // 0x10FFFF are dropped, as the conversion would throw on them.
            if (c <= char.MaxValue) feed.CharacterTyped((char)c);
            else if (c <= 0x10FFFF)
            {
                // Beyond the first plane: both halves of the pair, in order.
                string pair = char.ConvertFromUtf32(c);
                feed.CharacterTyped(pair[0]);
                feed.CharacterTyped(pair[1]);
            }
        }
    }
}
