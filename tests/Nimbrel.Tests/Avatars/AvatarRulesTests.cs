/*
 * Tests the rules for wearing, covering, colouring, seeding and storing avatar attributes on a
 * small wardrobe made in code, independent of the game's content. The constructor creates slots,
 * then attributes that register themselves with their slot, then a manager whose inventory allows
 * all of them. Figure builds an avatar in a fixed starting outfit. Tests then register it with the
 * manager, equip or colour through the manager, and compare the slot on the figure with the
 * assignment in its set, since both have to change together.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Avatar;

namespace Nimbrel.Tests.Avatars;

public class AvatarRulesTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// Captures log output for the tests that assert on messages; Dispose ends the capture.
    /// </summary>
    private readonly CapturingLogSink m_Log = Log.Capture();
    private readonly AvatarManager m_Manager;
    private readonly AttributeSlotList m_AllSlots = new();
    /// <summary>
    /// One shared instance that belongs to no slot, so its SlotDefinition is null. Tests compare it
    /// by reference.
    /// </summary>
    private readonly AvatarAttributeDefinition m_Empty = new() { m_ReferenceID = "EMPTY", m_AttributeType = AttributeAssetType.EMPTY };
    private readonly AvatarAttributeSlotDefinition Skin, Hair, Hat, Top, Arms, Glasses;
    private readonly AvatarAttributeDefinition SkinA, Bob, Cap, Helmet, Shirt, Scarf, Jacket, Sleeves, Specs, Mask;

    public AvatarRulesTests()
    {
        Preferences.Store = new MemoryPreferences();
        // Slots come first because Attr adds the new attribute to its slot's list. Arms alone
        // lists the empty attribute, which gives it something to fall back on when a sub-attribute
        // leaves.
        Skin = SlotOf("Skin"); Hair = SlotOf("Hair"); Hat = SlotOf("Hat"); Top = SlotOf("Top"); Arms = SlotOf("Arms", hasEmpty: true); Glasses = SlotOf("Glasses");
        SkinA = Attr("skin", Skin, AttributeColorType.SkinComplexion);
        Bob = Attr("bob", Hair, AttributeColorType.Colorable);
        Cap = Attr("cap", Hat, AttributeColorType.Colorable);
        Helmet = Attr("helmet", Hat);
        // Helmet and Scarf sit in different slots and both cover Hair, so that one can be taken
        // off while the other still hides it.
        Helmet.m_ToDisableOnEquip.Add(Hair);
        Shirt = Attr("shirt", Top, AttributeColorType.Colorable);
        Scarf = Attr("scarf", Top);
        Scarf.m_ToDisableOnEquip.Add(Hair);
        Sleeves = Attr("sleeves", Arms, AttributeColorType.Colorable);
        Jacket = Attr("jacket", Top, AttributeColorType.Colorable);
        Jacket.m_SubAttributes.Add(Sleeves);
        Specs = Attr("specs", Glasses, AttributeColorType.Colorable);
        Specs.m_HasTransparency = true;
        Specs.m_Transparency = 0.5f;
        Mask = Attr("mask", Glasses);
        Mask.m_EditSkinComplexion = true;
        Mask.m_SkinComplexionEditColor = new Color(0, 0, 1, 1);
        m_Manager = new GameObject("avatar manager").AddComponent<AvatarManager>();
        // Palettes are addressed by index: 0 holds the skin tones and 1 the bright colours that
        // Attr assigns. Swapping these two lines would break the skin edit test.
        m_Manager.m_ColorPalettes.Add(new AvatarManager.ColorPalette { Name = "skin", Colors = new[] { new Color(0.9f, 0.7f, 0.6f, 1), new Color(0.5f, 0.3f, 0.2f, 1) } });
        m_Manager.m_ColorPalettes.Add(new AvatarManager.ColorPalette { Name = "bright", Colors = new[] { Color.Red, Color.Green, Color.Blue } });
        var inventory = m_Manager.GameObject.AddComponent<PersistentInventory>();
        // Collected from the slots' lists, so it must stay below the last Attr call; an attribute
        // added later would be missing from the allowed items.
        inventory.m_AllowedItems = new ItemTypeListDefinition { m_ItemTypeList = m_AllSlots.m_SlotList.SelectMany(s => s!.m_AvatarAttributeDefinitions).Cast<ItemTypeDefinition>().ToList() };
        m_Manager.m_PlayerInventoryReference = PlayerInventoryReference.Create(m_Manager.Transform, inventory);
    }

    public void Dispose()
    {
        m_Log.Dispose();
    }

    private AvatarAttributeSlotDefinition SlotOf(string name, bool hasEmpty = false)
    {
        var slot = new AvatarAttributeSlotDefinition { m_Name = name, m_HasEmptyAttribute = hasEmpty };
        m_AllSlots.m_SlotList.Add(slot);
        if (hasEmpty) slot.m_AvatarAttributeDefinitions.Add(m_Empty);
        return slot;
    }

    /// <summary>
    /// Gives the attribute a real box mesh and white material, so that drawing can be checked, and
    /// keeps the template object inactive. Attributes are unlocked from the start; a test that
    /// needs a locked one clears the flag itself.
    /// </summary>
    private AvatarAttributeDefinition Attr(string id, AvatarAttributeSlotDefinition slot, AttributeColorType colour = AttributeColorType.None)
    {
        var template = new GameObject(id + " model");
        template.SetActive(false);
        var r = template.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(new Vector3(0.5f));
        r.SharedMaterial = new Material(Color.White);
        var attribute = new AvatarAttributeDefinition
        {
            m_ReferenceID = id, m_SlotDefinition = slot, m_AttributeType = AttributeAssetType.SkinnedMesh, m_VisualTemplate = template,
            m_ColorType = colour, m_ColorPalette = 1, m_IsUnlockedByDefault = true,
        };
        slot.m_AvatarAttributeDefinitions.Add(attribute);
        return attribute;
    }

    /// <summary>
    /// Keeps the root inactive until slots, type, starting set and the before callback are done, so
    /// activation meets a complete figure. Settings needed at start-up, such as a seed, have to go
    /// through that callback. The figure gets its own set, but slot and attribute definitions are
    /// shared with other figures of the test.
    /// </summary>
    private AvatarInstance Figure(AvatarTypeEnum type = AvatarTypeEnum.AvatarCreator, Action<AvatarInstance>? before = null)
    {
        var root = new GameObject("figure " + type);
        root.SetActive(false);
        foreach (var slot in m_AllSlots.m_SlotList)
        {
            var go = new GameObject(slot!.Name, root.Transform);
            go.AddComponent<MeshRenderer>();
            var component = go.AddComponent<AvatarAttributeSlot>();
            component.m_AttributeSlotTypeDefinition = slot;
            component.m_DefaultMaterial = new Material(Color.White) { Name = "body" };
        }
        var avatar = root.AddComponent<AvatarInstance>();
        avatar.m_AvatarType = type;
        avatar.m_AvatarAttributeSetDefinition = new AvatarAttributeSetDefinition { m_AllSlots = m_AllSlots, m_EmptyAttributeDefinition = m_Empty };
        var start = avatar.m_AvatarAttributeSetDefinition;
        // Starting outfit: skin, bob, cap and shirt in white, with Arms and Glasses on the empty
        // attribute. Later tests count on these exact pieces.
        start.m_AttributeSlotAssignments.AddRange(new[] { (Skin, SkinA), (Hair, Bob), (Hat, Cap), (Top, Shirt), (Arms, m_Empty), (Glasses, m_Empty) }
            .Select(p => new AttributeSlotAssignment(p.Item1, p.Item2, m_AllSlots, Color.White)));
        before?.Invoke(avatar);
        root.SetActive(true);
        m_Host.Step();
        avatar.BuildFromAvatarAttributeSetDefinition(avatar.AvatarAttributeSetDefinition, false);
        return avatar;
    }

    /// <summary>
    /// Reads the slot object's own active flag, which is how a covered slot is hidden; the state of
    /// its parents plays no part.
    /// </summary>
    private static bool Shown(AvatarInstance a, AvatarAttributeSlotDefinition slot) => a.GetAttributeSlot(slot)!.GameObject.ActiveSelf;

    [Fact]
    public void A_set_takes_only_listed_attributes_and_a_new_assignment_starts_transparent_black()
    {
        var set = new AvatarAttributeSetDefinition { m_AllSlots = m_AllSlots };
        // Bob is listed under Hair, so Hat refuses it and no assignment is made.
        set.SetAvatarAttributeData(Hat, Bob);
        Assert.Empty(set.AttributeSlotAssignments);
        // There is no assignment to colour yet, and the red is not remembered: the one made next
        // starts at 0, 0, 0, 0 with scale 1.
        set.SetAttributeColorData(Hat, Color.Red);
        set.SetAvatarAttributeData(Hat, Cap);
        var a = set.GetSlotAssignment(Hat)!;
        Assert.Equal((Cap, new Color(0, 0, 0, 0), 1), (a.Attribute, a.SelectedColor, a.SelectedScale));
        // Reading the property is what logs the error checked below, so the two lines cannot
        // change places.
        Assert.Null(m_Empty.SlotDefinition);
        Assert.Contains(m_Log.OfLevel(LogLevel.Error), e => e.Text.StartsWith("EMPTY attribute does not have slotDefinition", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("42", "0042", true)]
    [InlineData("-7", "-007", true)]
    [InlineData("rud", "rud", true)]
    [InlineData("rud", "raziz", false)]
    public void Seeds_give_the_same_draws_exactly_when_they_name_the_same_number(string a, string b, bool same)
    {
        int Draw(string seed) => new RandomSeedGenerator().SetRandomSeed(seed).Next();
        Assert.Equal(same, Draw(a) == Draw(b));
        Assert.Equal(same, RandomSeedGenerator.SeedOf(a) == RandomSeedGenerator.SeedOf(b));
    }

    [Fact]
    public void A_letter_seed_is_hashed_the_same_in_every_process_and_leaves_the_shared_source_alone()
    {
        // FNV-1a of "abc": a constant, unlike the per-process string hash.
        Assert.Equal(0x1A47E90B, RandomSeedGenerator.SeedOf("abc"));
        // Confirms that this seed takes the hashing path and not the number path.
        Assert.False(RandomSeedGenerator.isNumeric("abc"));
        var shared = RandomSource.Shared;
        var menu = new AvatarAttributeMenuDefinition { m_AttributeSlotList = { Hair, Hat, Top, Skin } };
        string Look()
        {
            // Sets the seed and the slots to draw before activation, since the random look is made
            // while the figure starts up and is built.
            var npc = Figure(AvatarTypeEnum.NPC, a => { a.m_RandomizeNPC = true; a.m_SlotsToRandomize = menu; a.m_Seed = "kid"; });
            return string.Join(",", npc.AttributeSlots.Select(s => s.EquippedAttribute?.ReferenceID + s.SlotColor.ToHexRgba()));
        }
        string first = Look();
        // Moves the shared source on by one draw between two looks. If the figure drew from it,
        // the second look could differ; the check after it shows that the shared instance was not
        // replaced either.
        RandomSource.Shared.Next();
        Assert.Equal(first, Look());
        Assert.Same(shared, RandomSource.Shared);
        Assert.Empty(m_Manager.SerializedAvatars);
    }

    [Fact]
    public void A_covered_slot_comes_back_only_when_no_worn_attribute_still_covers_it()
    {
        var avatar = Figure();
        m_Manager.RegisterAvatarInstance(avatar);
        m_Manager.EquipAttribute(Helmet, Hat, true);
        Assert.False(Shown(avatar, Hair));
        m_Manager.EquipAttribute(Scarf, Top, true);
        // Takes the helmet off, but the scarf still covers Hair, so the slot stays hidden. Only
        // the shirt, replacing the scarf, removes the last cover. Showing the slot as soon as one
        // cover goes would fail here.
        m_Manager.EquipAttribute(Cap, Hat, true);
        Assert.False(Shown(avatar, Hair));
        m_Manager.EquipAttribute(Shirt, Top, true);
        Assert.True(Shown(avatar, Hair));
        // Covering hides the slot without emptying it: the set still names Bob, so the hair
        // returns unchanged.
        Assert.Same(Bob, avatar.AvatarAttributeSetDefinition.GetSlotAssignment(Hair)!.Attribute);
        Assert.Empty(avatar.DisabledAttributeSlots);
    }

    [Fact]
    public void A_sub_attribute_follows_its_parent_and_its_slot_empties_when_the_parent_goes()
    {
        var avatar = Figure();
        m_Manager.RegisterAvatarInstance(avatar);
        m_Manager.EquipAttribute(Jacket, Top, true);
        // Colours Top alone; the sleeves in Arms must take the green both on the figure and in the
        // stored set.
        m_Manager.ColorAttribute(Top, Color.Green, true);
        Assert.Same(Sleeves, avatar.GetEquippedAttribute(Arms));
        Assert.Equal(Color.Green, avatar.GetAttributeSlot(Arms)!.SlotColor);
        Assert.Equal(Color.Green, avatar.AvatarAttributeSetDefinition.GetSlotAssignment(Arms)!.SelectedColor);
        m_Manager.EquipAttribute(Shirt, Top, true);
        Assert.Same(m_Empty, avatar.GetEquippedAttribute(Arms));
        Assert.Same(m_Empty, avatar.AvatarAttributeSetDefinition.GetSlotAssignment(Arms)!.Attribute);
    }

    [Fact]
    public void A_half_transparent_attribute_coloured_red_is_drawn_half_red_in_the_transparent_queue_on_its_own_material()
    {
        var a = Figure();
        var b = Figure();
        m_Manager.RegisterAvatarInstance(a);
        m_Manager.RegisterAvatarInstance(b);
        m_Manager.EquipAttribute(Specs, Glasses, true);
        // Goes to one avatar directly instead of through the manager, so b keeps its own colour. A
        // material shared between the two would turn b red as well and fail the last check.
        a.OnColor(Glasses, Color.Red, true);
        var material = a.GetAttributeSlot(Glasses)!.SkinnedMeshRenderer!.GetDrawMaterial(0)!;
        // Red comes from the chosen colour and the alpha of 0.5 from the attribute's own
        // transparency, replacing red's alpha of 1.
        Assert.Equal(new Color(1, 0, 0, 0.5f), material.GetColor(AvatarAttributeSlot.DiffuseColorProperty));
        Assert.Equal((3000, 1f), (material.RenderQueue, material.GetFloat(AvatarAttributeSlot.SurfaceProperty)));
        Assert.NotEqual(new Color(1, 0, 0, 0.5f), b.GetAttributeSlot(Glasses)!.SkinnedMeshRenderer!.GetDrawMaterial(0)!.GetColor(AvatarAttributeSlot.DiffuseColorProperty));
    }

    [Fact]
    public void Wearing_a_skin_edit_paints_every_avatar_and_replacing_it_draws_a_skin_of_palette_zero()
    {
        var a = Figure();
        var b = Figure(AvatarTypeEnum.Player);
        m_Manager.RegisterAvatarInstance(a);
        m_Manager.RegisterAvatarInstance(b);
        m_Manager.EquipAttribute(Mask, Glasses, true);
        Assert.All(new[] { a, b }, x => Assert.Equal(new Color(0, 0, 1, 1), x.GetAttributeSlot(Skin)!.SlotColor));
        m_Manager.EquipAttribute(Specs, Glasses, true);
        var skins = m_Manager.GetColorPalette(0)!.Colors;
        // The new skin is drawn at random, so the test accepts either of palette 0's two tones;
        // the mask's blue is in neither.
        Assert.All(new[] { a, b }, x => Assert.Contains(x.GetAttributeSlot(Skin)!.SlotColor, skins));
        // One draw serves both avatars: a's visible slot must equal the complexion stored in b's
        // set. A draw per avatar would fail whenever the tones differed.
        Assert.Equal(a.GetAttributeSlot(Skin)!.SlotColor, b.AvatarAttributeSetDefinition.SkinComplexion);
    }

    [Fact]
    public void The_manager_answers_for_the_last_registered_avatar_and_a_store_preview_clears_a_waiting_change()
    {
        var creator = Figure();
        var player = Figure(AvatarTypeEnum.Player);
        m_Manager.RegisterAvatarInstance(creator);
        m_Manager.RegisterAvatarInstance(player);
        // Equips the player figure alone, so the manager can answer Helmet only by asking the
        // avatar registered last; the creator still wears the cap.
        player.OnEquip(Helmet, Hat, false);
        Assert.Same(Helmet, m_Manager.GetEquippedAttribute(Hat));
        Assert.Same(creator, m_Manager.AvatarCreatorInstance);
        m_Manager.ColorAttribute(Top, Color.Blue, true);
        // False marks a preview. The colour change above was waiting to be saved, and the preview
        // drops it, so SerializeAvatar has nothing to write and the count stays 0.
        m_Manager.EquipAttribute(Cap, Hat, false);
        Assert.False(m_Manager.AvatarChanged);
        m_Manager.SerializeAvatar();
        Assert.Equal(0, m_Manager.SerializeCount);
    }

    [Fact]
    public void Outfit_slots_keep_looks_apart_and_read_only_what_the_player_may_wear()
    {
        var creator = Figure();
        m_Manager.RegisterAvatarInstance(creator);
        // Switching from outfit 0 to 2 first writes the current look under key 0. Key 2 has no
        // entry yet, so the cap stays on and nothing is stored there until that outfit is left.
        m_Manager.LoadAttributeSetFromPreferences(2);
        Assert.Equal(2, Preferences.GetInt("SelectedAttributeSet"));
        Assert.False(Preferences.HasKey("2"));
        Assert.Contains("\"cap\"", Preferences.GetString("0"));
        Assert.Same(Cap, creator.GetEquippedAttribute(Hat));

        m_Manager.EquipAttribute(Helmet, Hat, true);
        m_Manager.LoadAttributeSetFromPreferences(0);
        Assert.Same(Cap, creator.GetEquippedAttribute(Hat));
        Assert.Contains("\"helmet\"", Preferences.GetString("2"));

        // Locks the cap, which the player does not own, so a stored outfit may no longer put it
        // on.
        Cap.m_IsUnlockedByDefault = false;
        // Two entries that must be refused: a locked cap and a refID that is a number. The avatar
        // keeps the helmet and shirt it wore, and the bad refID is logged with the slot's key.
        Preferences.SetString("1", "{\"attributes\":{\"hat\":{\"refID\":\"cap\",\"color\":\"FF0000FF\"},\"top\":{\"refID\":7,\"color\":\"FF0000FF\"}}}");
        m_Manager.EquipAttribute(Helmet, Hat, true);
        m_Manager.LoadAttributeSetFromPreferences(1);
        Assert.Same(Helmet, creator.GetEquippedAttribute(Hat));
        Assert.Same(Shirt, creator.GetEquippedAttribute(Top));
        Assert.Contains(m_Log.OfLevel(LogLevel.Info), e => e.Text == "refID missing or not a string for top");
    }
}
