using Engine.Runtime;

namespace Engine.Rendering;

/// <summary>Draws a mesh description with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    public bool Visible { get; set; } = true;
}
