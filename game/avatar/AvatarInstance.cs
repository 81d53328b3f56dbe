using Engine.Runtime;

namespace Nimbrel.Avatar;

/// <summary>A built avatar in the scene. (Only its presence and its equip event so far; the avatar is built elsewhere later.)</summary>
public class AvatarInstance : Component
{
    public delegate void AttributeEquipDelegate();

    public event AttributeEquipDelegate? m_OnAttributeEquip;

    public void RaiseAttributeEquip() => m_OnAttributeEquip?.Invoke();
}
