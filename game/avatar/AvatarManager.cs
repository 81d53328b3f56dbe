using Quillon.General;

namespace Nimbrel.Avatar;

/// <summary>The avatar manager as characters see it: the player's persistent inventory.</summary>
public class AvatarManager : Singleton<AvatarManager>
{
    public Inventory? m_PlayerInventory;

    public Inventory? PlayerInventory => m_PlayerInventory;
}
