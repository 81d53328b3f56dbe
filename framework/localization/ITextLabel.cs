using Engine.Mathematics;

namespace Quillon.Localization;

/// <summary>
/// A text label placed in the 3D scene, as a localized label drives it. Implemented by the scene's
/// text component; the screen's labels are the engine's <see cref="Engine.Rendering.ScreenText"/>.
/// </summary>
public interface ITextLabel
{
    string Text { get; set; }

    bool Enabled { get; set; }

    Color Color { get; set; }

    /// <summary>The font's catalog key; none for the default font.</summary>
    string? Font { get; set; }

    /// <summary>Rebuilds glyph data after a font change.</summary>
    void RebuildFontData();
}
