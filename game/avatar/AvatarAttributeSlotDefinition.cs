namespace Nimbrel.Avatar;

/// <summary>A place on the avatar (head, top, ...); avatars know it by its asset name.</summary>
public class AvatarAttributeSlotDefinition
{
    public string m_Name = "";
    public List<AvatarAttributeDefinition> m_AvatarAttributeDefinitions = new();
    public bool m_HasEmptyAttribute;
    public bool m_ShowInAvatarCreator;
    public CameraTarget m_CameraTarget = CameraTarget.None;
    public object? m_MenuIcon;
    public string m_LocalizationID = "";
    public AttributeRenderTransforms m_RenderTransforms = new();

    public string Name => m_Name;

    /// <summary>The attributes that fit, in the order the creator and the store show them.</summary>
    public IReadOnlyList<AvatarAttributeDefinition> AvatarAttributes => m_AvatarAttributeDefinitions;
    public bool HasEmptyAttribute => m_HasEmptyAttribute;
    public bool ShowInAvatarCreator => m_ShowInAvatarCreator;
    public CameraTarget Target => m_CameraTarget;
    public object? Icon => m_MenuIcon;
    public string LocalizationID => m_LocalizationID;
    public AttributeRenderTransforms IconTransforms => m_RenderTransforms;

    public override string ToString() => m_Name;
}
