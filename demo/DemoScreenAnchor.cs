using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Quillon.Localization;

namespace Nimbrel.Demo;

/// <summary>
/// A screen text that sits over its object's place in the world (a label in the 3D scene); hidden while the
/// object is behind the camera or shrunk away.
/// </summary>
public sealed class DemoScreenAnchor : Component, ITextLabel
{
    public ScreenText? Label;
    public Vector3 Offset = new(0, 2.6f, 0);

    public string Text { get => Label?.Text ?? ""; set { if (Label != null) Label.Text = value ?? ""; } }

    public Color Color { get => Label?.Color ?? Color.White; set { if (Label != null) Label.Color = value; } }

    public string? Font { get; set; }

    public void RebuildFontData() { }

    protected override void OnCreated() => Label ??= GetComponent<ScreenText>();

    protected override void OnLateUpdate()
    {
        if (Label == null || Camera.Main is not { } cam) return;
        var p = cam.WorldToScreenPoint(Transform.Position + Offset);
        bool shown = p.Z > 0 && Transform.LossyScale.X > 0.05f;
        Label.Enabled = shown;
        // Centred over the point; screen texts count pixels from the top left.
        float width = Label.Text.Length * Label.FontSize * 0.5f;
        Label.PixelPosition = new Vector2(p.X - width / 2f, Screen.Height - p.Y);
    }
}
