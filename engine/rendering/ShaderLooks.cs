using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// How the window draws the few effect shaders of the game's materials on flat stand-ins: a dissolve as a
/// cut-off of the whole model, a glitch as colour jitter, an outline slot as a tint of the model's colour.
/// Materials keep their properties as authored; only the drawn colour comes from here.
/// </summary>
public static class ShaderLooks
{
    public const string Dissolve = "Dissolve";
    public const string Glitch = "Glitch";
    public const string Outline = "Outline";
    public const string DissolveAmountProperty = "_TeleportTime";
    public const string GlitchStrengthProperty = "_FXStrength";
    public const string GlitchAltProperty = "_AltLerp";

    /// <summary>Dissolve amounts from here on are drawn as gone.</summary>
    public const float DissolveCutOff = 0.5f;

    /// <summary>The colour a renderer is drawn in at a time in seconds, or none when it is cut away.</summary>
    public static Color? DrawColor(MeshRenderer renderer, double time)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var color = renderer.GetDrawColor(0);
        var material = renderer.GetDrawMaterial(0);
        if (material is not null)
        {
            if (material.ShaderName == Dissolve && material.GetFloat(DissolveAmountProperty) >= DissolveCutOff) return null;
            if (material.ShaderName == Glitch) color = Jitter(color, material.GetFloat(GlitchStrengthProperty), material.GetFloat(GlitchAltProperty), time);
        }
        for (int i = 1; i < renderer.MaterialCount; i++)
        {
            if (renderer.GetDrawMaterial(i) is { ShaderName: Outline } outline)
            {
                var tint = outline.BaseColor;
                color = new Color(Lerp(color.R, tint.R, 0.5f * tint.A), Lerp(color.G, tint.G, 0.5f * tint.A), Lerp(color.B, tint.B, 0.5f * tint.A), color.A);
            }
        }
        return color;
    }

    // Channels swap toward the next one and flicker by a stepwise pseudo-random amount while the glitch is strong.
    private static Color Jitter(Color c, float strength, float alt, double time)
    {
        if (!(strength > 0f)) return c;
        float s = Math.Clamp(strength, 0f, 1f);
        double step = Math.Floor(time * 20.0);
        float noise = (float)(Math.Abs(Math.Sin(step * 12.9898) * 43758.5453) % 1.0);
        float shift = s * (0.5f + 0.5f * noise);
        var swapped = alt > 0.5f ? new Color(c.B, c.R, c.G, c.A) : new Color(c.G, c.B, c.R, c.A);
        return new Color(Lerp(c.R, swapped.R, shift), Lerp(c.G, swapped.G, shift), Lerp(c.B, swapped.B, shift), c.A);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
