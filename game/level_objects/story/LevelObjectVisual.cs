/*
 * Switches a level object's meshes on and off, swaps their materials, and hides or shows the tile
 * mesh of the node above it. The enable, disable and destroy callbacks drive that tile mesh
 * through the references FindNode caches. SetMaterials also reaches the visuals that this object's
 * events target: it calls LevelObjectUtility, which calls back into SetMaterials on each of them
 * with the same visited set.
 */
using Engine.Rendering;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>
/// The looks of a level object: its main and interaction meshes, and whether the node's own tile mesh hides
/// while it shows.
/// </summary>
public class LevelObjectVisual : Component
{
    public List<MeshRenderer> m_MainRenderers = new();
    public List<MeshRenderer> m_SecondaryMaterialRenderers = new();
    public Material? m_SetMainMaterial;
    public Material? m_SetSecondaryMaterial;
    /// <summary>
    /// Holds the last value passed to ShowVisual; it is not read back from the renderers.
    /// </summary>
    private bool m_IsVisualActive = true;
    public bool m_HideNode;
    private Node? m_Node;
    private NodeVisuals? m_NodeVisuals;
    private bool m_IsApplicationQuitting;

    public IReadOnlyList<MeshRenderer> MainRenderers => m_MainRenderers;
    public IReadOnlyList<MeshRenderer> InteractionMaterialRenderers => m_SecondaryMaterialRenderers;
    public Material? SecondaryMaterial => m_SetSecondaryMaterial;
    public bool IsVisualActive => m_IsVisualActive;
    public bool HideNode => m_HideNode;
    public bool HasRenderers => m_MainRenderers.Count > 0 || m_SecondaryMaterialRenderers.Count > 0;

    protected override void OnCreated() => Application.Quitting += OnQuitting;

    private void OnQuitting() => m_IsApplicationQuitting = true;

    private bool FindNode()
    {
        // The lookup runs only while the field is null, so a node destroyed later stays cached and
        // the alive test below turns the result to false.
        m_Node ??= GetComponentInParent<Node>(includeInactive: true);
        if (m_NodeVisuals is null && m_Node is not null) m_NodeVisuals = m_Node.NodeVisuals;
        return EngineObject.IsAlive(m_Node) && EngineObject.IsAlive(m_NodeVisuals);
    }

    protected override void OnEnabled()
    {
        if (!FindNode()) return;
        if (m_HideNode && m_NodeVisuals!.NodeMeshParent is not null && GameObject.ActiveInHierarchy) m_NodeVisuals.ShowVisuals(false);
    }

    protected override void OnDisabled()
    {
        // Works from the cached reference without a new lookup: if FindNode never found the node's
        // visuals, this component hid nothing and has nothing to restore.
        if (!EngineObject.IsAlive(m_NodeVisuals)) return;
        if (m_HideNode && m_NodeVisuals!.NodeMeshParent is not null) m_NodeVisuals.ShowVisuals(true);
    }

    protected override void OnDestroyed()
    {
        // The event outlives this component and would keep a reference to it, so the handler is
        // removed before any early return.
        Application.Quitting -= OnQuitting;
        if (m_IsApplicationQuitting || !EngineObject.IsAlive(m_Node) || !EngineObject.IsAlive(m_NodeVisuals)) return;
        m_NodeVisuals!.ShowVisuals(true);
    }

    public void ShowVisual(bool show)
    {
        m_IsVisualActive = show;
        foreach (var r in m_MainRenderers) if (EngineObject.IsAlive(r)) r.GameObject.SetActive(show);
        foreach (var r in m_SecondaryMaterialRenderers) if (EngineObject.IsAlive(r)) r.GameObject.SetActive(show);
    }

    public virtual void SetMaterials(Material? mainMaterial, Material? secondaryMaterial)
        => SetMaterials(mainMaterial, secondaryMaterial, new HashSet<LevelObjectVisual>());

    // Visuals whose events target each other pass the material on once each; the visited set ends a cycle.
    internal void SetMaterials(Material? mainMaterial, Material? secondaryMaterial, HashSet<LevelObjectVisual> visited)
    {
        // Marking comes before passing on, so a chain A to B to A stops at the second visit to A.
        // A visual without renderers ends the chain too.
        if (!visited.Add(this) || !HasRenderers) return;
        if (m_MainRenderers.Count > 0 && mainMaterial != null)
        {
            foreach (var r in m_MainRenderers) if (EngineObject.IsAlive(r)) r.SharedMaterial = mainMaterial;
        }
        if (m_SecondaryMaterialRenderers.Count > 0 && secondaryMaterial != null)
        {
            foreach (var r in m_SecondaryMaterialRenderers) if (EngineObject.IsAlive(r)) r.SharedMaterial = secondaryMaterial;
            // Passes on this visual's own secondary material, not the one it was just given: if A
            // gives B gold and B's own is blue, B's listeners get blue.
            LevelObjectUtility.SetSecondaryMaterialOnListeningObjects(this, m_SetSecondaryMaterial, visited);
        }
    }

    public void SetParentNodeVisibility()
    {
        if (!FindNode() || m_NodeVisuals!.NodeMeshParent is null) return;
        m_NodeVisuals.NodeMeshParent.GameObject.SetActive(!m_HideNode);
    }
}
