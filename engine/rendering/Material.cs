using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A material as a description: a shader name, a base colour and named colour, float and texture properties,
/// a texture offset, a render queue and a transparency flag. Unknown shaders draw the base colour.
/// The base colour is also the colour property "_BaseColor".
/// </summary>
public sealed class Material
{
    public const string BaseColorProperty = "_BaseColor";
    public const int DefaultQueue = 2000;
    public const int TransparentQueue = 3000;

    private readonly Dictionary<string, Color> m_Colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> m_Floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> m_Textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> m_TextureOffsets = new(StringComparer.Ordinal);

    /// <summary>The main texture; its offset is <see cref="TextureOffset"/>.</summary>
    public const string MainTextureProperty = "_MainTex";

    public Material(Color baseColor, string shaderName = "Standard")
    {
        BaseColor = baseColor;
        ShaderName = shaderName;
    }

    /// <summary>A copy with every property of the source (what a renderer's first instance access makes).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        ShaderName = source.ShaderName;
        BaseColor = source.BaseColor;
        Outline = source.Outline;
        TextureOffset = source.TextureOffset;
        RenderQueue = source.RenderQueue;
        Transparent = source.Transparent;
        foreach (var (k, v) in source.m_Colors) m_Colors[k] = v;
        foreach (var (k, v) in source.m_Floats) m_Floats[k] = v;
        foreach (var (k, v) in source.m_Textures) m_Textures[k] = v;
        foreach (var (k, v) in source.m_TextureOffsets) m_TextureOffsets[k] = v;
    }

    public string Name { get; set; } = "";

    public string ShaderName { get; set; }

    public Color BaseColor { get; set; }

    /// <summary>Drawn with a graphite outline (the stand-ins' edge).</summary>
    public bool Outline { get; set; } = true;

    public Vector2 TextureOffset { get; set; }

    public int RenderQueue { get; set; } = DefaultQueue;

    /// <summary>Drawn after the opaque queue with the colour's alpha.</summary>
    public bool Transparent { get; set; }

    public bool HasProperty(string name)
        => name == BaseColorProperty || m_Colors.ContainsKey(name) || m_Floats.ContainsKey(name) || m_Textures.ContainsKey(name);

    public IEnumerable<string> PropertyNames => new[] { BaseColorProperty }.Concat(m_Colors.Keys).Concat(m_Floats.Keys).Concat(m_Textures.Keys);

    public void SetColor(string name, Color color)
    {
        if (name == BaseColorProperty) BaseColor = color;
        else m_Colors[name] = color;
    }

    /// <summary>The colour property, or clear black when there is none.</summary>
    public Color GetColor(string name) => name == BaseColorProperty ? BaseColor : m_Colors.GetValueOrDefault(name, Color.Clear);

    public void SetFloat(string name, float value) => m_Floats[name] = value;

    public float GetFloat(string name) => m_Floats.GetValueOrDefault(name);

    public void SetTexture(string name, object? texture) => m_Textures[name] = texture;

    public object? GetTexture(string name) => m_Textures.GetValueOrDefault(name);

    public object? MainTexture { get => GetTexture(MainTextureProperty); set => SetTexture(MainTextureProperty, value); }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        if (name == MainTextureProperty) TextureOffset = offset;
        else m_TextureOffsets[name] = offset;
    }

    public Vector2 GetTextureOffset(string name) => name == MainTextureProperty ? TextureOffset : m_TextureOffsets.GetValueOrDefault(name);

    public override string ToString() => $"Material({Name}, {ShaderName}, {BaseColor.ToHexRgba()})";
}
