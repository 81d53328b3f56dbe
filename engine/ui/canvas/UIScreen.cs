using System.Numerics;
using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// How panel units map to screen pixels. By default (<see cref="ScaleByHeight"/>) the window host lays the panel
/// out at the reference height of 1080 and draws it scaled to the window, so pages authored at 1920 x 1080 keep
/// their layout at any window size; switched off, one unit is one pixel. Screen pixels have their origin at the bottom left (as pointer positions do), panel units
/// at the top left.
/// </summary>
public static class UIScreen
{
    public const float ReferenceHeight = 1080f;

    private sealed class State
    {
        public bool ScaleByHeight = true;
        public float Scale = 1f;
    }

    private static readonly WorldLocal<State> s_State = new(() => new State());

    /// <summary>Lay pages out 1080 high and scale them to the window (read by the window host every frame).</summary>
    public static bool ScaleByHeight { get => s_State.Value.ScaleByHeight; set => s_State.Value.ScaleByHeight = value; }

    /// <summary>Screen pixels per panel unit.</summary>
    public static float Scale { get => s_State.Value.Scale; set => s_State.Value.Scale = value; }

    public static Vector2 ScreenToPanel(Vector2 screen, UIPanel panel)
    {
        float k = Scale > 0 ? Scale : 1f;
        return new Vector2(screen.X / k, panel.Size.Y - screen.Y / k);
    }

    public static Vector2 PanelToScreen(Vector2 point, UIPanel panel)
    {
        float k = Scale > 0 ? Scale : 1f;
        return new Vector2(point.X * k, (panel.Size.Y - point.Y) * k);
    }
}
