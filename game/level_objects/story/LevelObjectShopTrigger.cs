/*
 * With a shopkeeper animator, an open request first turns and triggers the keeper, and OpenShop
 * runs when the turn completes; without one, OpenShop runs at once. OpenShop hands this shop's
 * inventory to the LevelDirector and then activates the menu button.
 */
using Engine.Animation;
using Engine.Audio;
using Engine.Tweening;
using Nimbrel.Audio;
using Nimbrel.Core;
using Nimbrel.UI;

namespace Nimbrel.LevelObjects;

/// <summary>A shop counter: the shopkeeper turns to the player and nods, then the in-game store opens on this shop's stock.</summary>
public class LevelObjectShopTrigger : Component
{
    public const string c_ShopkeeperTrigger = "Affirmative";

    public Inventory? m_Inventory;
    public Animator? m_ShopkeeperAnimator;
    private Inventory? m_PlayerInventory;
    private Player? m_Player;
    public AudioClip? m_ShopOpenSFX;
    public UIOpenMenuButtonBehaviour? m_OpenInGameStoreLanding;

    public Inventory? PlayerInventory => m_PlayerInventory;

    /// <summary>
    /// An inventory assigned beforehand wins over the one on this object.
    /// </summary>
    protected override void OnCreated() => m_Inventory ??= GetComponent<Inventory>();

    protected override void OnStarted()
    {
        m_Player = Player.Instance;
        m_PlayerInventory = m_Player is null ? null : m_Player.Inventory;
    }

    public void OnEventOpenShop()
    {
        if (m_ShopkeeperAnimator is null) OpenShop();
        else SetShopKeeperRotationAndAnimation();
    }

    public void SetShopKeeperRotationAndAnimation()
    {
        var keeper = m_ShopkeeperAnimator;
        // The method is public, so a direct call without an animator must still open the shop.
        if (keeper is null) { OpenShop(); return; }
        // Covers a player that did not exist yet at start.
        m_Player ??= Player.Instance;
        // Without a player the keeper keeps its present yaw, yet the tween still runs, since its
        // completion is what opens the shop.
        float yaw = keeper.Transform.LocalEulerAngles.Y;
        if (m_Player is not null)
        {
            // The side of the player as seen from the shop, as a yaw.
            var towards = DirectionUtilities.GetDirection(m_Player.Transform.Position, Transform.Position).InverseDirection();
            yaw = DirectionUtilities.GetDirectionToAngle(towards);
        }
        keeper.SetTrigger(c_ShopkeeperTrigger);
        keeper.Transform.TweenLocalRotation(new System.Numerics.Vector3(0, yaw, 0), 0.5f).OnComplete(OpenShop);
    }

    public void OpenShop()
    {
        // The stock is set first, so that it is in place when the button opens the store.
        LevelDirector.Instance?.SetGlobalShopInventory(m_Inventory);
        m_OpenInGameStoreLanding?.OnComponentInteraction();
        var audio = AudioPlayer.Instance;
        if (m_ShopOpenSFX is not null && audio is not null) audio.PlaySFXOneShot(m_ShopOpenSFX, 1f, false, 1f, null);
    }
}
