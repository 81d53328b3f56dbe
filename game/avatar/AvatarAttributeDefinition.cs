/*
 * Describes a wearable attribute as data: its visual, its colouring, its sub-attributes and its
 * slot. FromJson fills fields from the definition's JSON, and read-only properties expose them to
 * code such as the icon renderer. Covers and the shared slot are read as names only, and the
 * visual as a key that VisualTemplate resolves when asked.
 */
using Engine.Assets;
using Engine.Mathematics;
using Protocol.Json;

namespace Nimbrel.Avatar;

/// <summary>An item the avatar wears in one slot, with how it is shown and coloured.</summary>
[DefinitionKind("avatar")]
public class AvatarAttributeDefinition : ItemTypeDefinition
{
    public string m_VisualTemplateKey = "";
    public List<string> CoverNames { get; private set; } = new();
    public string SharedSlotName { get; private set; } = "";

    public List<int> m_ScaleOptions = new();
    public bool m_UniformColor;
    public bool m_IsUnlockedByDefault;
    public AttributeAssetType m_AttributeType = AttributeAssetType.SceneObject;
    public GameObject? m_VisualTemplate;
    public GameObject? m_VisualEffect;
    public AvatarAttributeSlotDefinition? m_SharedSlot;
    public object? m_VisualTexture;
    public AvatarAttributeSlotDefinition? m_SlotDefinition;
    public AttributeColorType m_ColorType;
    public int m_ColorPalette;
    public Color m_PalettePreview = new(0, 0, 0, 1);
    /// <summary>
    /// Index into each renderer's materials; the icon renderer skips a renderer where it is out of
    /// range, so a negative value tints none.
    /// </summary>
    public int m_ColorableMaterialIndex;
    public bool m_HasTransparency;
    public float m_Transparency = 1f;
    public List<AvatarAttributeDefinition> m_SubAttributes = new();
    public List<AvatarAttributeSlotDefinition> m_ToDisableOnEquip = new();
    public bool m_EditSkinComplexion;
    public Color m_SkinComplexionEditColor = new(0, 0, 1, 1);
    public bool m_AllowUnequipInLevel = true;

    public IReadOnlyList<int> ScaleOptionsList => m_ScaleOptions;
    public bool UniformColor => m_UniformColor;
    public bool IsUnlockedByDefault => m_IsUnlockedByDefault;
    public AttributeAssetType AttributeType => m_AttributeType;
    /// <summary>
    /// A template set directly wins; otherwise the key is looked up on each read. An empty key
    /// gives null, and the icon renderer then draws nothing for the attribute.
    /// </summary>
    public GameObject? VisualTemplate => m_VisualTemplate ?? (m_VisualTemplateKey.Length == 0 ? null : Nimbrel.Core.Templates.Get(m_VisualTemplateKey));
    public GameObject? VisualEffect => m_VisualEffect;
    public AvatarAttributeSlotDefinition? SharedSlot => m_SharedSlot;
    public object? VisualTexture => m_VisualTexture;
    public AttributeColorType ColorType => m_ColorType;
    public int ColorPalette => m_ColorPalette;
    public int ColorableMaterialIndex => m_ColorableMaterialIndex;
    public bool HasTransparency => m_HasTransparency;
    public float ColorTransparency => m_Transparency;
    public IReadOnlyList<AvatarAttributeDefinition> SubAttributes => m_SubAttributes;
    public IReadOnlyList<AvatarAttributeSlotDefinition> ToDisableOnEquip => m_ToDisableOnEquip;
    public bool EditSkinComplexion => m_EditSkinComplexion;
    public Color SkinComplexionEditColor => m_SkinComplexionEditColor;
    public bool AllowUnequipInLevel => m_AllowUnequipInLevel;

    /// <summary>
    /// Logs an error and gives null for an EMPTY attribute, so check AttributeType first; the icon
    /// renderer reads m_SlotDefinition directly and avoids the log.
    /// </summary>
    public AvatarAttributeSlotDefinition? SlotDefinition
    {
        get
        {
            if (m_AttributeType != AttributeAssetType.EMPTY) return m_SlotDefinition;
            Log.Error("EMPTY attribute does not have slotDefinition because it can fit all slot types, you might have tried to equip an empty attribute via an animation event.");
            return null;
        }
    }

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        base.FromJson(json, reader);
        // Matching is case-sensitive, and text that does not parse becomes SkinnedMesh, not the
        // field's initial SceneObject.
        m_AttributeType = Enum.TryParse<AttributeAssetType>(json["type"].AsString, out var type) ? type : AttributeAssetType.SkinnedMesh;
        m_ColorType = Enum.TryParse<AttributeColorType>(json["color_type"].AsString, out var colour) ? colour : AttributeColorType.None;
        m_VisualTemplateKey = json["template"].AsString;
        m_ColorPalette = json["palette"].AsInt;
        m_IsUnlockedByDefault = json["unlocked_by_default"].AsBool;
        m_UniformColor = json["uniform_color"].AsBool;
        // Any number turns transparency on: 0.5 gives true and 0.5, 0 gives true and 0, and
        // anything else gives false and 1.
        m_HasTransparency = json["transparency"].IsNumber;
        m_Transparency = m_HasTransparency ? json["transparency"].AsFloat : 1f;
        // The parse result doubles as the flag; on failure the colour field keeps what it held.
        m_EditSkinComplexion = Color.TryParseHex(json["skin_edit"].AsString, out var skin);
        if (m_EditSkinComplexion) m_SkinComplexionEditColor = skin;
        // Only an explicit false forbids unequipping; a value that is not a boolean counts as
        // true.
        m_AllowUnequipInLevel = !json["allow_unequip_in_level"].IsBool || json["allow_unequip_in_level"].AsBool;
        m_ScaleOptions = json["scale_options"].Select(n => n.AsInt).ToList();
        m_SubAttributes = reader.References<AvatarAttributeDefinition>(json["sub_attributes"]).ToList();
        CoverNames = json["covers"].Select(n => n.AsString).ToList();
        SharedSlotName = json["shared_slot"].AsString;
        string texture = json["texture"].AsString;
        m_VisualTexture = texture.Length == 0 ? null : AvatarTextures.Named(texture);
        // Reported only for a name that was given but not found; an empty one just leaves the
        // texture null.
        if (texture.Length > 0 && m_VisualTexture is null) reader.Error($"names the unknown texture \"{texture}\"");
    }
}
