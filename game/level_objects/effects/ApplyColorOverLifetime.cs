/*
 * At start it reads the colour of the tile theme's direction mesh material and paints it over the
 * particle system's colour gradient. Without such a material nothing is changed.
 * SetColorOverLifetime can also be called directly with another colour.
 */
using Engine.Mathematics;
using Engine.Rendering;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Tints a tile's particles with the tile's colour for their whole life, keeping their fading.</summary>
public class ApplyColorOverLifetime : Component
{
    public ParticleSystem? m_ParticleSystem;
    public NodeVisuals? m_NodeVisuals;
    public Color m_InputColor;

    protected override void OnStarted()
    {
        var material = m_NodeVisuals?.NodeTheme?.DirectionMeshMaterial;
        if (material is null) return;
        string property = material.HasProperty(Nimbrel.LevelEditor.LevelThemeDefinition.DiffuseColorProperty)
            ? Nimbrel.LevelEditor.LevelThemeDefinition.DiffuseColorProperty : Material.BaseColorProperty;
        // A material with neither the diffuse nor the base colour property falls back to "_Color".
        m_InputColor = material.GetColor(material.HasProperty(property) ? property : "_Color");
        SetColorOverLifetime(m_InputColor);
    }

    public void SetColorOverLifetime(Color inputColor)
    {
        if (m_ParticleSystem is null || !IsAlive(m_ParticleSystem)) return;
        var previous = m_ParticleSystem.ColorOverLifetime;
        var gradient = new Gradient();
        // Only the colour of each key is replaced, so one colour holds throughout while the alpha
        // keys copied below still fade it.
        foreach (var key in previous.ColorKeys) gradient.ColorKeys.Add(key with { Color = inputColor });
        gradient.AlphaKeys.AddRange(previous.AlphaKeys);
        m_ParticleSystem.ColorOverLifetimeEnabled = true;
        m_ParticleSystem.ColorOverLifetime = gradient;
    }
}
