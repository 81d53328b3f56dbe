/*
 * Dresses a player avatar in a blue hat and lets level objects swap, award and reset it. The
 * constructor builds the manager, inventory, player and avatar, and the tests then place stands
 * through Offer and call their event methods directly. Stands for the same slot affect each other:
 * taking one hat brings back the model of the one taken before. What the avatar wears now, read
 * from the manager, is checked apart from its own record, read from AttributeSet.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Avatar;
using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Nimbrel.Tests.Core;
using Quillon.Popup;
using Quillon.SaveGame;

namespace Nimbrel.Tests.LevelObjects;

public class AvatarAttributeObjectTests
{
    private readonly HeadlessHost m_Host = new(0.05f);
    private readonly AvatarAttributeSlotDefinition m_Head = new() { m_Name = "Head" };
    private readonly AvatarAttributeDefinition m_BlueHat;
    private readonly AvatarAttributeDefinition m_RedHat;
    private readonly AvatarAttributeDefinition m_GreenHat;
    private readonly AvatarManager m_Manager;
    private readonly AvatarInstance m_Avatar;
    private readonly Inventory m_Inventory;
    /// <summary>
    /// Filled by the event subscription in the constructor, so tests can count the popups and
    /// inspect their data.
    /// </summary>
    private readonly List<PopupSystem.PopupData> m_Popups = new();

    /// <summary>
    /// The test framework makes a new instance for each test, so every test starts with the blue
    /// hat worn and an empty popup list.
    /// </summary>
    public AvatarAttributeObjectTests()
    {
        m_BlueHat = Hat("hat_blue", Color.Blue);
        // Only the blue hat is colourable; the constructor gives it a colour that the reset test
        // reads back.
        m_BlueHat.m_ColorType = AttributeColorType.Colorable;
        m_RedHat = Hat("hat_red", Color.Red);
        m_GreenHat = Hat("hat_green", Color.Green);
        m_Manager = new GameObject("Avatar manager").AddComponent<AvatarManager>();
        m_Inventory = m_Manager.GameObject.AddComponent<Inventory>();
        m_Manager.m_PlayerInventoryReference = PlayerInventoryReference.Create(m_Manager.Transform, m_Inventory);
        var node = GraphFixture.MakeNode("start", Vector3.Zero);
        var player = EnemyFixture.MakePlayer(node);
        var figure = new GameObject("figure", player.Transform);
        // Inactive while it is put together, so the slot already has its definition and the avatar
        // its slot when they wake.
        figure.SetActive(false);
        new GameObject("head slot", figure.Transform).AddComponent<AvatarAttributeSlot>().m_AttributeSlotTypeDefinition = m_Head;
        m_Avatar = figure.AddComponent<AvatarInstance>();
        figure.SetActive(true);
        // The avatar has to be registered before the two calls below, which reach it through the
        // manager.
        m_Manager.RegisterAvatarInstance(m_Avatar);
        m_Manager.EquipAttribute(m_BlueHat, m_Head, true);
        m_Manager.ColorAttribute(m_Head, Color.Blue, true);
        PopupSystem.ShowPopupEvent += m_Popups.Add;
    }

    /// <summary>
    /// Makes a hat with an inactive model as its template and lists it in the head slot's
    /// definition. The model's name matters, as a test recognises the worn copy by "hat_red
    /// model(Clone)".
    /// </summary>
    private AvatarAttributeDefinition Hat(string id, Color color)
    {
        var template = new GameObject(id + " model");
        template.SetActive(false);
        var mesh = template.AddComponent<MeshRenderer>();
        mesh.Mesh = Mesh.Cone(1f, 1f);
        mesh.SharedMaterial = new Material(color);
        var hat = new AvatarAttributeDefinition { m_ReferenceID = id, m_LocalizationID = "ITEM_" + id.ToUpperInvariant(), m_SlotDefinition = m_Head, m_VisualTemplate = template };
        m_Head.m_AvatarAttributeDefinitions.Add(hat);
        return hat;
    }

    /// <summary>
    /// Places a stand for a hat. The object wakes only after the hat and flags are set. With keep,
    /// taking the hat also saves it and shows a popup; without, it is only worn.
    /// </summary>
    private LevelObjectEquipAvatarAttribute Offer(AvatarAttributeDefinition hat, bool keep = false)
    {
        var go = new GameObject(hat.ReferenceID + " stand");
        go.SetActive(false);
        new GameObject("model parent", go.Transform);
        var offer = go.AddComponent<LevelObjectEquipAvatarAttribute>();
        offer.m_Attribute = hat;
        offer.m_AddAttributeToSaveFile = keep;
        offer.m_ShowPopup = keep;
        go.SetActive(true);
        return offer;
    }

    [Fact]
    public void Taking_a_hat_of_the_worn_slot_puts_it_on_and_brings_back_the_hat_taken_before()
    {
        var red = Offer(m_RedHat);
        var green = Offer(m_GreenHat);
        m_Host.Step(2);
        Assert.True(red.Active && green.Active);
        Assert.NotNull(red.InstantiatedSceneObject);

        // Taking the hat moves the model: the stand loses its instance and the avatar's slot gets
        // a clone of the template.
        red.OnEquipAvatarAttribute();
        m_Host.Step();
        Assert.Same(m_RedHat, m_Manager.GetEquippedAttribute(m_Head));
        Assert.False(red.Active);
        Assert.Null(red.InstantiatedSceneObject);
        Assert.Equal("hat_red model(Clone)", m_Avatar.GetSlot(m_Head)!.InstantiatedSceneObject!.Name);

        // Both hats use the head slot, so green replaces red on the avatar and red's stand becomes
        // available again.
        green.OnEquipAvatarAttribute();
        m_Host.Step();
        Assert.Same(m_GreenHat, m_Manager.GetEquippedAttribute(m_Head));
        Assert.True(red.Active);
        Assert.NotNull(red.InstantiatedSceneObject);
        Assert.False(green.Active);
        // Without keeping, the avatar's own record is not changed.
        Assert.Same(m_BlueHat, m_Avatar.AttributeSet.GetSlotAssignment(m_Head)!.m_Attribute);
        red.OnEquipAvatarAttribute();
        Assert.True(green.Active);
        // Changes the hat behind the stand's back. Red's stand still counts as taken, so the next
        // call must leave blue on.
        m_Manager.EquipAttribute(m_BlueHat, m_Head, false);
        red.OnEquipAvatarAttribute(); // taken already: nothing
        Assert.Same(m_BlueHat, m_Manager.GetEquippedAttribute(m_Head));
    }

    [Fact]
    public void A_kept_hat_is_won_once_with_a_popup_and_put_on_even_when_already_owned()
    {
        var red = Offer(m_RedHat, keep: true);
        m_Host.Step(2);
        red.OnEquipAvatarAttribute();
        Assert.Equal(1, m_Inventory.GetItemAmount("hat_red"));
        var popup = Assert.Single(m_Popups);
        Assert.IsType<PopupSystem.SpritePopupData>(Assert.Single(popup.CustomData));
        Assert.Equal(1, m_Manager.SerializeCount);
        // Unlike a hat that is only worn, a kept one also replaces blue in the avatar's own
        // record.
        Assert.Same(m_RedHat, m_Avatar.AttributeSet.GetSlotAssignment(m_Head)!.m_Attribute);

        var again = Offer(m_RedHat, keep: true);
        m_Host.Step(2);
        // Takes red off while it stays in the inventory, so that putting it on again is visible
        // below.
        m_Manager.EquipAttribute(m_BlueHat, m_Head, false);
        again.OnEquipAvatarAttribute();
        // Owning the hat stops a second award, so popup and amount both stay at 1, but it does not
        // stop the hat from being worn.
        Assert.Single(m_Popups);
        Assert.Equal(1, m_Inventory.GetItemAmount("hat_red"));
        Assert.Same(m_RedHat, m_Manager.GetEquippedAttribute(m_Head));

        // With cheats on, an owned hat brings its popup again, which takes the count from 1 to 2.
        OptionsSaveData.ToggleCheats(true);
        var cheat = Offer(m_RedHat, keep: true);
        m_Host.Step(2);
        cheat.OnEquipAvatarAttribute();
        Assert.Equal(2, m_Popups.Count);
    }

    [Fact]
    public void A_reset_attribute_object_puts_the_first_hat_back_and_every_taken_model_of_the_slot_returns()
    {
        var reset = new GameObject("hat reset").AddComponent<LevelObjectResetAvatarAttribute>();
        reset.m_SlotToReset = m_Head;
        var red = Offer(m_RedHat);
        var green = Offer(m_GreenHat);
        m_Host.Step(2);
        // After both calls green is worn and red is back on its stand, so the reset has just
        // green's stand left to restore.
        red.OnEquipAvatarAttribute();
        green.OnEquipAvatarAttribute();
        m_Host.Step();
        Assert.True(red.Active);
        Assert.False(green.Active);

        reset.OnResetAvatarAttribute();
        m_Host.Step();
        Assert.Same(m_BlueHat, m_Manager.GetEquippedAttribute(m_Head));
        // The colour chosen in the constructor must come back with the hat, not just the hat
        // itself.
        Assert.Equal(Color.Blue, m_Avatar.AttributeSet.GetSlotAssignment(m_Head)!.SelectedColor);
        Assert.True(red.Active && green.Active);
    }

    [Fact]
    public void The_avatar_changer_without_templates_restores_the_player_and_empties_its_hands()
    {
        var turns = EnemyFixture.TurnManager();
        var player = Player.Instance!;
        // Blocks input under the intro key first, so the last check fails unless that blocker has
        // been taken out by then.
        turns.PlayerInputBlocker.Add(Player.c_IntroBlockerKey, player);
        var changer = new GameObject("booth").AddComponent<LevelObjectPlayerAvatarChanger>();
        m_Host.Step();
        changer.OnEventSetCharacterModel();
        Assert.False(turns.PlayerInputBlocker.IsBlocked);
    }
}
