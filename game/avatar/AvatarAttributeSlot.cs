/*
 * Dresses one slot of a figure and undoes it again. EquipAttribute stores the attribute and
 * branches on its type: a mesh on the slot's own renderer, a texture on its body mesh, an
 * instantiated object, or a texture painted on the renderers of another slot found through the
 * parent AvatarInstance. SetColor works on the attribute stored last and keeps the colour in
 * m_SlotColor, which later mesh and texture equips apply again. EquipAttribute, UnequipAttribute
 * and SetColor first run TakeBodyParts, since the body mesh must be captured before a mesh
 * attribute replaces it.
 */
using Engine.Mathematics;
using Engine.Rendering;

namespace Nimbrel.Avatar;

/// <summary>One slot object of an avatar figure: shows the attribute it wears as a mesh, a texture or an object.</summary>
public class AvatarAttributeSlot : Component
{
    public const string DiffuseColorProperty = "_DiffuseColor";
    public const string AttributeColorProperty = "m_DiffuseColor";
    public const string TextureProperty = "_Texture";
    public const string SharedTextureProperty = "_Texture2";
    public const string SurfaceProperty = "_Surface";
    public const int OpaqueQueue = 2450;
    public const int TransparentQueue = 3000;
    /// <summary>
    /// Marks "no authored colour": a source material without the property yields this magenta, and
    /// a material authored in exactly this colour counts as uncoloured too.
    /// </summary>
    private static readonly Color s_Sentinel = new(1, 0, 1, 1);

    public AvatarAttributeSlotDefinition? m_AttributeSlotTypeDefinition;
    public MeshRenderer? m_SkinnedMeshRenderer;
    public Material? m_DefaultMaterial;
    public Transform? m_SceneObjectParent;
    private AvatarAttributeDefinition? m_EquippedAttribute;
    private GameObject? m_InstantiatedSceneObject;
    private GameObject? m_InstantiatedVFX;
    private Color m_SlotColor = Color.White;
    /// <summary>
    /// Body mesh and material that texture attributes are painted on; EquipAsSharedTexture replaces
    /// the material with that of the shared slot.
    /// </summary>
    private Mesh? m_TextureMesh;
    private Material? m_TextureMaterial;

    public AvatarAttributeSlotDefinition? AttributetSlotDefinition => m_AttributeSlotTypeDefinition;
    public AvatarAttributeDefinition? EquippedAttribute => m_EquippedAttribute;
    public MeshRenderer? SkinnedMeshRenderer => m_SkinnedMeshRenderer;
    public GameObject? InstantiatedSceneObject => m_InstantiatedSceneObject;
    public GameObject? InstantiatedVFX => m_InstantiatedVFX;
    public Color SlotColor => m_SlotColor;

    protected override void OnCreated() => TakeBodyParts();

    // A figure built inside a scene builder is dressed before its components are created: the slot takes its
    // renderer and body mesh on first use.
    private bool m_HasBodyParts;

    private void TakeBodyParts()
    {
        // Runs once, so a mesh equipped later is not mistaken for the body mesh. The flag is set
        // even when no renderer is found.
        if (m_HasBodyParts) return;
        m_HasBodyParts = true;
        m_SkinnedMeshRenderer ??= GetComponent<MeshRenderer>();
        if (m_SkinnedMeshRenderer?.Mesh is { } mesh)
        {
            m_TextureMesh = mesh;
            m_TextureMaterial = m_SkinnedMeshRenderer.SharedMaterial;
        }
    }

    public void EquipAttribute(AvatarAttributeDefinition? attribute)
    {
        TakeBodyParts();
        if (attribute is null) return;
        if (attribute.AttributeType == AttributeAssetType.EMPTY)
        {
            // Unequipping goes by the type of the attribute worn so far, so it has to run before
            // the field is overwritten with the empty one.
            UnequipAttribute();
            m_EquippedAttribute = attribute;
            return;
        }
        // Set before the branch because SetColor, called from EquipAsSkinnedMesh, reads it.
        m_EquippedAttribute = attribute;
        switch (attribute.AttributeType)
        {
            case AttributeAssetType.SkinnedMesh: EquipAsSkinnedMesh(attribute); break;
            case AttributeAssetType.Texture: EquipAsTexture(attribute); break;
            case AttributeAssetType.SceneObject: EquipAsSceneObject(attribute); break;
            case AttributeAssetType.SharedTexture: EquipAsSharedTexture(attribute); break;
        }
    }

    private void EquipAsSkinnedMesh(AvatarAttributeDefinition attribute)
    {
        var source = attribute.VisualTemplate?.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (m_SkinnedMeshRenderer is null || source is null) return;
        m_SkinnedMeshRenderer.Mesh = source.Mesh;
        var materials = new Material?[source.MaterialCount];
        for (int i = 0; i < materials.Length; i++)
        {
            // Each source material gets a fresh copy of the default one, and of the authored
            // material only the colour is taken over.
            var copy = m_DefaultMaterial is null ? new Material(Color.White) : new Material(m_DefaultMaterial);
            var authored = source.SharedMaterials[i];
            var colour = authored is not null && authored.HasProperty(AttributeColorProperty) ? authored.GetColor(AttributeColorProperty) : s_Sentinel;
            if (!Near(colour, s_Sentinel)) SetDiffuse(copy, colour);
            materials[i] = copy;
        }
        m_SkinnedMeshRenderer.SharedMaterials = materials;
        m_SkinnedMeshRenderer.Visible = true;
        // Puts the slot's colour over the authored one, but only on the material at
        // ColorableMaterialIndex; with three materials and index 1, the first and third keep their
        // authored colours.
        if (attribute.ColorType != AttributeColorType.None) SetColor(m_SlotColor);
        EquipVisualEffect(attribute.VisualEffect);
    }

    private void EquipAsTexture(AvatarAttributeDefinition attribute)
    {
        if (m_SkinnedMeshRenderer is null) return;
        // The shared material goes back first, so that Material below is taken from it and the
        // texture does not land on what a mesh attribute left behind.
        m_SkinnedMeshRenderer.SharedMaterial = m_TextureMaterial;
        m_SkinnedMeshRenderer.Mesh = m_TextureMesh;
        var material = m_SkinnedMeshRenderer.Material;
        if (material is null) return;
        material.SetTexture(TextureProperty, attribute.VisualTexture);
        if (!material.ShaderName.Contains("Double", StringComparison.Ordinal)) SetDiffuse(material, m_SlotColor);
    }

    private void EquipAsSceneObject(AvatarAttributeDefinition attribute)
    {
        // The former object goes first, so a slot holds at most one; without a template it ends up
        // with none.
        if (m_InstantiatedSceneObject is not null) GameObject.DestroyNow(m_InstantiatedSceneObject);
        m_InstantiatedSceneObject = null;
        if (attribute.VisualTemplate is not { } template) return;
        m_InstantiatedSceneObject = GameObject.Instantiate(template, m_SceneObjectParent ?? Transform);
        m_InstantiatedSceneObject.SetActive(true);
    }

    private void EquipAsSharedTexture(AvatarAttributeDefinition attribute)
    {
        if (m_SkinnedMeshRenderer is not null) m_SkinnedMeshRenderer.Visible = false;
        var renderers = SharedSlotRenderers(attribute);
        if (renderers.Length == 0) return;
        foreach (var r in renderers) r.Material?.SetTexture(SharedTextureProperty, attribute.VisualTexture);
        m_TextureMaterial = renderers[0].SharedMaterial;
    }

    private MeshRenderer[] SharedSlotRenderers(AvatarAttributeDefinition attribute)
    {
        var avatar = GetComponentInParent<AvatarInstance>(includeInactive: true);
        var shared = avatar?.GetAttributeSlot(attribute.SharedSlot);
        return shared is null ? Array.Empty<MeshRenderer>() : shared.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
    }

    public void UnequipAttribute()
    {
        TakeBodyParts();
        // The mesh branch clears m_EquippedAttribute itself, while after the texture and object
        // branches the field names the old attribute until it is set again.
        switch (m_EquippedAttribute?.AttributeType)
        {
            case AttributeAssetType.SkinnedMesh:
                if (m_SkinnedMeshRenderer is not null) m_SkinnedMeshRenderer.Mesh = null;
                m_EquippedAttribute = null;
                EquipVisualEffect(null);
                break;
            case AttributeAssetType.Texture:
                var material = m_SkinnedMeshRenderer?.Material;
                if (material is null) break;
                material.SetTexture(TextureProperty, null);
                if (!material.ShaderName.Contains("Double", StringComparison.Ordinal)) SetDiffuse(material, new Color(0, 0, 0, 0));
                break;
            case AttributeAssetType.SceneObject:
                if (m_InstantiatedSceneObject is not null) GameObject.DestroyNow(m_InstantiatedSceneObject);
                m_InstantiatedSceneObject = null;
                break;
        }
    }

    public void SetColor(Color color)
    {
        TakeBodyParts();
        // Stored before the checks, so a colour given to a bare or empty slot is kept for the next
        // mesh or texture.
        m_SlotColor = color;
        var attribute = m_EquippedAttribute;
        if (attribute is null || attribute.AttributeType == AttributeAssetType.EMPTY) return;
        // The attribute's own transparency replaces the alpha passed in: (1, 0, 0, 1) with a
        // ColorTransparency of 0.4 becomes (1, 0, 0, 0.4).
        if (attribute.HasTransparency) m_SlotColor = new Color(m_SlotColor.R, m_SlotColor.G, m_SlotColor.B, attribute.ColorTransparency);
        if (attribute.AttributeType == AttributeAssetType.SharedTexture)
        {
            foreach (var r in SharedSlotRenderers(attribute))
                if (MaterialAt(r, attribute.ColorableMaterialIndex) is { } shared) SetDiffuse(shared, m_SlotColor);
            return;
        }
        if (attribute.AttributeType == AttributeAssetType.SceneObject)
        {
            // An instantiated object has renderers of its own: they take the colour, each on its own copy.
            if (attribute.ColorType == AttributeColorType.Colorable && m_InstantiatedSceneObject is not null)
                foreach (var r in m_InstantiatedSceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.InstanceColor = m_SlotColor;
        }
        // Scene objects get here too, so the slot's own renderer takes the colour as well if it
        // has a material at that index.
        if (m_SkinnedMeshRenderer is null || MaterialAt(m_SkinnedMeshRenderer, attribute.ColorableMaterialIndex) is not { } material) return;
        // Surface, queue and flag change together: a transparent attribute gives 1, 3000 and true,
        // an opaque one 0, 2450 and false, which also undoes what a transparent predecessor left.
        material.SetFloat(SurfaceProperty, attribute.HasTransparency ? 1 : 0);
        material.RenderQueue = attribute.HasTransparency ? TransparentQueue : OpaqueQueue;
        material.Transparent = attribute.HasTransparency;
        SetDiffuse(material, m_SlotColor);
    }

    // This renderer's own copy, so one avatar's colour never reaches another drawing the same material.
    private static Material? MaterialAt(MeshRenderer renderer, int index)
        => index >= 0 && index < renderer.MaterialCount ? renderer.Materials[index] : null;

    public void EquipVisualEffect(GameObject? effect)
    {
        if (m_InstantiatedVFX is not null) GameObject.DestroyNow(m_InstantiatedVFX);
        m_InstantiatedVFX = null;
        if (effect is null) return;
        m_InstantiatedVFX = GameObject.Instantiate(effect, m_SceneObjectParent ?? Transform);
        m_InstantiatedVFX.SetActive(true);
    }

    // The window host draws the base colour: it follows the diffuse property.
    private static void SetDiffuse(Material material, Color color)
    {
        material.SetColor(DiffuseColorProperty, color);
        material.BaseColor = color;
    }

    private static bool Near(Color a, Color b)
    {
        // Squared distance over all four channels, so the limit of 1e-10 means colours closer than
        // 0.00001; a difference of 0.001 in one channel gives 1e-6 and counts as different.
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }
}
