using System.Numerics;
using Engine.Input;
using EKey = Engine.Input.Key;
using EMouseButton = Engine.Input.MouseButton;

namespace Engine.UI;

/// <summary>
/// "UI first, then the game", in the engine's input step for every host: each raw event goes to the world's panel,
/// and presses and wheel over a UI element, and keys and characters while a text field has the focus, stay with
/// the UI; touches and pen strokes are pointer presses like the mouse's. Releases of what the game saw pressed always
/// reach it, so nothing stays held there.
/// </summary>
internal sealed class UIInputGate(UIPanel panel) : IInputGate
{
    private readonly HashSet<EKey> m_GameKeys = new();
    private readonly HashSet<EMouseButton> m_GameButtons = new();
    private bool m_GameTouch, m_GamePen;
    private readonly HashSet<EKey> m_Modifiers = new();
    private Vector2 m_Pointer;

    private bool Typing
    {
        get
        {
            var f = panel.FocusedElement;
            return f is TextField || f?.GetFirstAncestorOfType<TextField>() != null;
        }
    }

    private bool OverUI => panel.IsPointerOverUI(m_Pointer);

    internal static UIKey ToUIKey(EKey k) => k switch
    {
        EKey.Backspace => UIKey.Backspace, EKey.Delete => UIKey.Delete, EKey.LeftArrow => UIKey.Left, EKey.RightArrow => UIKey.Right,
        EKey.UpArrow => UIKey.Up, EKey.DownArrow => UIKey.Down, EKey.Home => UIKey.Home, EKey.End => UIKey.End,
        EKey.Enter or EKey.NumpadEnter => UIKey.Enter, EKey.Escape => UIKey.Escape, EKey.Tab => UIKey.Tab, EKey.Space => UIKey.Space,
        EKey.A => UIKey.A, EKey.C => UIKey.C, EKey.V => UIKey.V, EKey.X => UIKey.X, EKey.Z => UIKey.Z, _ => UIKey.Other,
    };

    private static EventModifiers ModifierOf(EKey k) => k switch
    {
        EKey.LeftShift or EKey.RightShift => EventModifiers.Shift,
        EKey.LeftCtrl or EKey.RightCtrl => EventModifiers.Control,
        EKey.LeftAlt or EKey.RightAlt => EventModifiers.Alt,
        EKey.LeftMeta or EKey.RightMeta => EventModifiers.Command,
        _ => 0,
    };

    private void TrackModifier(EKey key, bool down)
    {
        if (ModifierOf(key) == 0) return;
        if (down) m_Modifiers.Add(key); else m_Modifiers.Remove(key);
        EventModifiers held = 0;
        foreach (var k in m_Modifiers) held |= ModifierOf(k);
        panel.Modifiers = held;
    }

    public bool Admit(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
            {
                bool typing = Typing;
                TrackModifier(e.Key, true);
                panel.InjectKeyDown(ToUIKey(e.Key));
                if (typing) return false;
                m_GameKeys.Add(e.Key);
                return true;
            }
            case InputEventKind.KeyUp:
                TrackModifier(e.Key, false);
                panel.InjectKeyUp(ToUIKey(e.Key));
                return m_GameKeys.Remove(e.Key);
            case InputEventKind.KeyRepeat:
                // Held editing keys repeat inside text fields only.
                if (Typing) panel.InjectKeyDown(ToUIKey(e.Key));
                return false;
            case InputEventKind.Text:
            {
                bool typing = Typing;
                panel.InjectText(e.Character.ToString());
                return !typing;
            }
            case InputEventKind.PointerMove:
                // The game's positions are from the bottom left, the panel's from the top left.
                m_Pointer = UIScreen.ScreenToPanel(e.Vector, panel);
                panel.InjectPointerMove(m_Pointer);
                return true;
            case InputEventKind.PointerExit:
                panel.InjectPointerExit();
                return false;
            case InputEventKind.MouseDown:
            {
                bool over = OverUI;
                panel.InjectPointerDown(m_Pointer, (int)e.Button);
                if (over) return false;
                m_GameButtons.Add(e.Button);
                return true;
            }
            case InputEventKind.MouseUp:
                panel.InjectPointerUp(m_Pointer, (int)e.Button);
                return m_GameButtons.Remove(e.Button);
            // A finger or a pen is the pointer too: it presses what lies under it, as the left button does.
            case InputEventKind.TouchDown or InputEventKind.PenDown:
            {
                m_Pointer = UIScreen.ScreenToPanel(e.Vector, panel);
                panel.InjectPointerMove(m_Pointer);
                bool over = OverUI;
                panel.InjectPointerDown(m_Pointer, 0);
                if (e.Kind == InputEventKind.TouchDown) m_GameTouch = !over; else m_GamePen = !over;
                return !over;
            }
            case InputEventKind.TouchMove or InputEventKind.PenMove:
                m_Pointer = UIScreen.ScreenToPanel(e.Vector, panel);
                panel.InjectPointerMove(m_Pointer);
                return true;
            case InputEventKind.TouchUp or InputEventKind.PenUp:
            {
                panel.InjectPointerUp(m_Pointer, 0);
                ref bool game = ref e.Kind == InputEventKind.TouchUp ? ref m_GameTouch : ref m_GamePen;
                bool toGame = game;
                game = false;
                return toGame;
            }
            case InputEventKind.Scroll:
                if (!OverUI) return true;
                // The wheel is positive away from the user; the panel scrolls down for positive y.
                panel.InjectWheel(new Vector2(-e.Vector.X, -e.Vector.Y));
                return false;
            default:
                return true;
        }
    }
}
