using Engine.Rendering;
using Engine.Runtime;

namespace Nimbrel.Core;

/// <summary>A tile theme (mesh and material choice of the node visuals).</summary>
public class NodeThemeDefinition
{
    public string m_Name = "";
}

/// <summary>
/// The presentation of a node. The node and the characters call these hooks; the themed meshes, styles, direction
/// meshes and bounces are built with the node visuals themselves.
/// </summary>
public class NodeVisuals : Component
{
    public NodeThemeDefinition? m_NodeTheme;
    public bool m_NodeShouldPlayAnimation;
    public bool m_VisualsShown = true;

    public bool HasTheme => m_NodeTheme != null;

    public bool NodeShouldPlayAnimation => m_NodeShouldPlayAnimation;

    public virtual void SetNodeTheme(NodeThemeDefinition? theme) => m_NodeTheme = theme;

    public virtual void ShowVisuals(bool show) => m_VisualsShown = show;

    public virtual void AssignDirectionMesh() { }

    public virtual void Reset() { }

    public virtual void ResetNodePosition() { }

    public virtual void SetLocalStartPosition(bool instant) { }

    public virtual void PlayerJumpStartAnimation() { }

    public virtual void PlayerJumpLandAnimation() { }

    public ParticleSystem? m_CouldJumpParticles;
    public ParticleSystem? m_ReadyToJumpParticles;

    public void ShowReadyToJumpParticles(bool show) => Show(m_ReadyToJumpParticles, show);

    public void ShowCouldJumpParticles(bool show) => Show(m_CouldJumpParticles, show);

    private static void Show(ParticleSystem? particles, bool show)
    {
        if (particles == null) return;
        if (show) particles.Play();
        else particles.Stop();
    }
}
