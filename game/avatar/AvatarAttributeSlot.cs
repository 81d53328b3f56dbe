using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;

namespace Nimbrel.Avatar;

/// <summary>One slot object of an avatar figure: shows the attribute it wears, built from the attribute's template.</summary>
public class AvatarAttributeSlot : Component
{
    public AvatarAttributeSlotDefinition? m_AttributeSlotTypeDefinition;
    private AvatarAttributeDefinition? m_EquippedAttribute;
    private GameObject? m_InstantiatedSceneObject;
    private Color m_SlotColor = Color.White;

    public AvatarAttributeSlotDefinition? AttributetSlotDefinition => m_AttributeSlotTypeDefinition;
    public AvatarAttributeDefinition? EquippedAttribute => m_EquippedAttribute;
    public GameObject? InstantiatedSceneObject => m_InstantiatedSceneObject;
    public Color SlotColor => m_SlotColor;

    public void Equip(AvatarAttributeDefinition? attribute)
    {
        if (m_InstantiatedSceneObject is not null) GameObject.DestroyNow(m_InstantiatedSceneObject);
        m_InstantiatedSceneObject = null;
        m_EquippedAttribute = attribute;
        if (attribute?.VisualTemplate is { } template)
        {
            m_InstantiatedSceneObject = GameObject.Instantiate(template, Transform);
            m_InstantiatedSceneObject.SetActive(true);
            ApplyColor();
        }
    }

    public void SetColor(Color color)
    {
        m_SlotColor = color;
        ApplyColor();
    }

    // Only colourable attributes take the slot's colour; others keep the look of their template.
    private void ApplyColor()
    {
        if (m_InstantiatedSceneObject is null || m_EquippedAttribute?.ColorType != AttributeColorType.Colorable) return;
        foreach (var r in m_InstantiatedSceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.InstanceColor = m_SlotColor;
    }
}
