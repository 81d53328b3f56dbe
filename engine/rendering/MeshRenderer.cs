using Engine.Mathematics;
using Engine.Runtime;

namespace Engine.Rendering;

/// <summary>
/// Draws a mesh description with a list of materials at its object's transform. Materials are shared until a
/// renderer asks for its own (<see cref="Material"/>, <see cref="Materials"/>): the first such access copies them.
/// A per-instance colour tints this renderer only, without a copy.
/// </summary>
public sealed class MeshRenderer : Component
{
    // The shared material of slot 0 lives in a field of its own: nearly every renderer has one material and no
    // instance of it, and a level clones thousands of renderers. An instance, further slots or a count other than
    // one are kept aside, only when there are any.
    private Material? m_Shared0;
    private Slots? m_Slots;

    private sealed class Slots
    {
        public Material? Instance0;
        public Material?[]? SharedRest, InstancesRest;
        public int Count = 1;

        public Slots Copy() => new()
        {
            Instance0 = Instance0,
            SharedRest = (Material?[]?)SharedRest?.Clone(),
            InstancesRest = (Material?[]?)InstancesRest?.Clone(),
            Count = Count,
        };
    }

    private int m_Count => m_Slots?.Count ?? 1;

    private Slots MoreSlots => m_Slots ??= new Slots();

    /// <summary>A clone's slots are its own: what one renderer writes there no other sees.</summary>
    internal override void OwnClonedState() => m_Slots = m_Slots?.Copy();

    public Mesh? Mesh { get; set; }

    public bool Visible { get; set; } = true;

    /// <summary>Overrides the base colour of every material of this renderer when set.</summary>
    public Color? InstanceColor { get; set; }

    /// <summary>The first shared material (no copy).</summary>
    public Material? SharedMaterial
    {
        get => m_Count > 0 ? m_Shared0 : null;
        set
        {
            // Tiles restyle often: a renderer with one slot keeps its own fields.
            if (m_Count == 1)
            {
                m_Shared0 = value;
                if (m_Slots != null) m_Slots.Instance0 = null;
            }
            else SharedMaterials = new[] { value };
        }
    }

    public Material?[] SharedMaterials
    {
        get
        {
            var result = new Material?[m_Count];
            for (int i = 0; i < result.Length; i++) result[i] = SharedAt(i);
            return result;
        }
        set
        {
            value ??= Array.Empty<Material?>();
            m_Shared0 = value.Length > 0 ? value[0] : null;
            if (value.Length == 1) { m_Slots = null; return; }
            m_Slots = new Slots
            {
                Count = value.Length,
                SharedRest = value.Length > 1 ? value[1..] : null,
                InstancesRest = value.Length > 1 ? new Material?[value.Length - 1] : null,
            };
        }
    }

    /// <summary>This renderer's own first material: copied from the shared one on first access; setting it makes it the material.</summary>
    public Material? Material
    {
        get => InstanceAt(0);
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own materials (copies made on first access).</summary>
    public Material?[] Materials
    {
        get
        {
            var result = new Material?[m_Count];
            for (int i = 0; i < result.Length; i++) result[i] = InstanceAt(i);
            return result;
        }
        set => SharedMaterials = value;
    }

    /// <summary>What is drawn in a slot: the instance when one was made, else the shared material.</summary>
    public Material? GetDrawMaterial(int index) => index >= 0 && index < m_Count ? InstanceSlot(index) ?? SharedAt(index) : null;

    public int MaterialCount => m_Count;

    private Material? SharedAt(int index) => index == 0 ? m_Shared0 : m_Slots!.SharedRest![index - 1];

    private Material? InstanceSlot(int index) => index == 0 ? m_Slots?.Instance0 : m_Slots!.InstancesRest![index - 1];

    /// <summary>The colour the slot is drawn in.</summary>
    public Color GetDrawColor(int index = 0) => InstanceColor ?? GetDrawMaterial(index)?.BaseColor ?? Color.White;

    /// <summary>World bounds of the mesh (its local bounds turned and scaled).</summary>
    public Bounds WorldBounds
    {
        get
        {
            var local = Mesh?.Bounds ?? new Bounds(System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero);
            var min = new System.Numerics.Vector3(float.MaxValue);
            var max = new System.Numerics.Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = new System.Numerics.Vector3(
                    (i & 1) == 0 ? local.Min.X : local.Max.X, (i & 2) == 0 ? local.Min.Y : local.Max.Y, (i & 4) == 0 ? local.Min.Z : local.Max.Z);
                var w = Transform.TransformPoint(corner);
                min = System.Numerics.Vector3.Min(min, w);
                max = System.Numerics.Vector3.Max(max, w);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    private Material? InstanceAt(int index)
    {
        if (index < 0 || index >= m_Count) return null;
        var instance = InstanceSlot(index);
        var shared = SharedAt(index);
        if (instance == null && shared != null)
        {
            instance = new Material(shared);
            instance.Name = (instance.Name.Length > 0 ? instance.Name : "Material") + " (Instance)";
            if (index == 0) MoreSlots.Instance0 = instance;
            else m_Slots!.InstancesRest![index - 1] = instance;
        }
        return instance;
    }
}
