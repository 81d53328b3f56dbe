/*
 * Holds one menu of the avatar creator as plain data, filled by AvatarBodyDefinition from content.
 * Menus nest through their sub menus, and the read-only properties expose the same lists that the
 * public fields hold, so a slot added later shows through them. The NPC menu is one such object,
 * grown slot by slot while the body is read.
 */
using Engine.Mathematics;

namespace Nimbrel.Avatar;

/// <summary>A category of the avatar creator; its slots are also what a seeded NPC randomizes and what a uniform colour covers.</summary>
public sealed class AvatarAttributeMenuDefinition
{
    public string m_Name = "";
    public List<AvatarAttributeSlotDefinition> m_AttributeSlotList = new();
    public List<AvatarAttributeMenuDefinition> m_AttributeSubMenus = new();
    public bool m_CreateSkinComplexionPanel;
    public object? m_SkinComplexionIcon;
    public string m_SkinComplexionIconLID = "";
    public bool m_UniformColor;
    public int m_ColorPalette;
    public Color m_PalettePreview = new(0, 0, 0, 1);
    public CameraTarget m_CameraTarget = CameraTarget.None;
    public object? m_Icon;
    public string m_LocalizationID = "";

    public string Name => m_Name;
    public IReadOnlyList<AvatarAttributeSlotDefinition> AttributeSlotList => m_AttributeSlotList;
    public IReadOnlyList<AvatarAttributeMenuDefinition> AttributeSubMenus => m_AttributeSubMenus;
    public bool UniformColor => m_UniformColor;
    public int ColorPalette => m_ColorPalette;
    public CameraTarget Target => m_CameraTarget;
    public object? Icon => m_Icon;
    public string LocalizationID => m_LocalizationID;
}
