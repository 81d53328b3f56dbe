using Engine.Runtime;

namespace Nimbrel.Avatar;

/// <summary>An item the avatar wears in one slot, with how it is shown and coloured.</summary>
public class AvatarAttributeDefinition : ItemTypeDefinition
{
    public bool m_UnlockedByDefault;
    public AttributeAssetType m_AttributeType = AttributeAssetType.SceneObject;
    public GameObject? m_VisualTemplate;
    public object? m_VisualTexture;
    public AvatarAttributeSlotDefinition? m_SlotDefinition;
    public AttributeColorType m_ColorType;
    public int m_ColorableMaterialIndex;
    public bool m_HasTransparency;
    public float m_Transparency = 1f;
    public List<AvatarAttributeDefinition> m_SubAttributes = new();
    public bool m_AllowUnequipInLevel = true;

    public bool UnlockedByDefault => m_UnlockedByDefault;
    public bool IsUnlockedByDefault => m_UnlockedByDefault;
    public AttributeAssetType AttributeType => m_AttributeType;
    public GameObject? VisualTemplate => m_VisualTemplate;
    public object? VisualTexture => m_VisualTexture;
    public AttributeColorType ColorType => m_ColorType;
    public int ColorableMaterialIndex => m_ColorableMaterialIndex;
    public bool HasTransparency => m_HasTransparency;
    public float ColorTransparency => m_Transparency;
    public IReadOnlyList<AvatarAttributeDefinition> SubAttributes => m_SubAttributes;
    public bool AllowUnequipInLevel => m_AllowUnequipInLevel;

    public AvatarAttributeSlotDefinition? SlotDefinition
    {
        get
        {
            if (m_AttributeType != AttributeAssetType.EMPTY) return m_SlotDefinition;
            Log.Error("EMPTY attribute does not have slotDefinition because it can fit all slot types, you might have tried to equip an empty attribute via an animation event.");
            return null;
        }
    }
}
