using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A material as a description: a shader name and a base colour (unknown shaders draw the base colour).</summary>
public sealed class Material
{
    public Material(Color baseColor, string shaderName = "Standard")
    {
        BaseColor = baseColor;
        ShaderName = shaderName;
    }

    public string ShaderName { get; set; }

    public Color BaseColor { get; set; }

    /// <summary>Drawn with a graphite outline (the stand-ins' edge).</summary>
    public bool Outline { get; set; } = true;
}
