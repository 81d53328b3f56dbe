/*
 * Tests how a player's avatar is first created, converted from older save records and written back
 * to the save document. The constructor builds four slots, a masculine and a feminine default set
 * that differ in the top, a manager and a serializer joined to one registered avatar. Tests put
 * JSON into the save fixture where old data is needed, call the serializer, and read the result
 * from the avatar's set or the saved node.
 */
using Engine.Mathematics;
using Engine.Runtime;
using Nimbrel.Avatar;
using Nimbrel.Tests.Flow;
using Protocol.Json;

namespace Nimbrel.Tests.Avatars;

public class AvatarSerializerTests : IDisposable
{
    private readonly SaveDocumentFixture m_Save = new();
    private readonly AttributeSlotList m_AllSlots = new();
    private readonly AvatarAttributeSlotDefinition Skin, Brows, Top, Hat;
    private readonly AvatarAttributeDefinition SkinA, BrowsA, Uniform, Shirt, Cap, Helmet;
    private readonly AvatarAttributeSetDefinition m_Masculine, m_Feminine;
    private readonly AvatarManager m_Manager;
    private readonly AvatarSerializer m_Serializer;
    private readonly AvatarInstance m_Avatar;
    /// <summary>
    /// The single colour of palette 3, so a random draw from that palette has a known result.
    /// </summary>
    private static readonly Color Shared = new(0.2f, 0.4f, 0.6f, 1);

    public AvatarSerializerTests()
    {
        // Attributes need their slot, and sets need both, so slots, attributes and sets must be
        // created in this order.
        Skin = Slot("Skin"); Brows = Slot("Brows"); Top = Slot("Top"); Hat = Slot("Hat");
        SkinA = Attr("skin", Skin, AttributeColorType.SkinComplexion);
        BrowsA = Attr("brows", Brows, AttributeColorType.Colorable);
        Uniform = Attr("uniform", Top, AttributeColorType.Colorable);
        // Marks the top whose colour other slots share; Shirt lacks the flag, which makes the two
        // defaults distinguishable.
        Uniform.m_UniformColor = true;
        Shirt = Attr("shirt", Top, AttributeColorType.Colorable);
        Cap = Attr("cap", Hat, AttributeColorType.Colorable);
        Helmet = Attr("helmet", Hat, AttributeColorType.None);
        m_Masculine = Set("masculine", Uniform);
        m_Feminine = Set("feminine", Shirt);
        m_Manager = new GameObject("avatar manager").AddComponent<AvatarManager>();
        // Palettes 0 to 2 hold red, green and blue, none of which equals the shared colour, so a
        // draw from the wrong palette cannot pass.
        for (int i = 0; i < 4; i++)
            m_Manager.m_ColorPalettes.Add(new AvatarManager.ColorPalette { Colors = i == 3 ? new[] { Shared } : new[] { Color.Red, Color.Green, Color.Blue } });
        var inventory = m_Manager.GameObject.AddComponent<PersistentInventory>();
        inventory.m_AllowedItems = new ItemTypeListDefinition { m_ItemTypeList = new List<ItemTypeDefinition> { SkinA, BrowsA, Uniform, Shirt, Cap, Helmet } };
        m_Manager.m_PlayerInventoryReference = PlayerInventoryReference.Create(m_Manager.Transform, inventory);
        var root = new GameObject("creator");
        foreach (var slot in m_AllSlots.m_SlotList)
            new GameObject(slot!.Name, root.Transform).AddComponent<AvatarAttributeSlot>().m_AttributeSlotTypeDefinition = slot;
        m_Avatar = root.AddComponent<AvatarInstance>();
        // Gives the avatar the feminine set before it is registered, which is why Shirt is its own
        // top when nothing else is loaded.
        m_Avatar.OverrideAvatarAttributeSetDefinition(m_Feminine);
        m_Manager.RegisterAvatarInstance(m_Avatar);
        m_Serializer = new GameObject("serializer").AddComponent<AvatarSerializer>();
        m_Serializer.m_AvatarInstance = m_Avatar;
        m_Serializer.m_DefaultMasculineSetDefinition = m_Masculine;
        m_Serializer.m_DefaultFeminineSetDefinition = m_Feminine;
        // These lists decide which slots an older record may dress and which it may colour: Hat
        // takes an attribute but no colour, Skin the reverse.
        m_Serializer.m_SlotsToBeEquippedLegacy.AddRange(new[] { Top, Hat });
        m_Serializer.m_SlotsToBeColoredLegacy.AddRange(new[] { Top, Skin });
    }

    public void Dispose() => m_Save.Dispose();

    private AvatarAttributeSlotDefinition Slot(string name)
    {
        var slot = new AvatarAttributeSlotDefinition { m_Name = name };
        m_AllSlots.m_SlotList.Add(slot);
        return slot;
    }

    private static AvatarAttributeDefinition Attr(string id, AvatarAttributeSlotDefinition slot, AttributeColorType colour)
    {
        var attribute = new AvatarAttributeDefinition { m_ReferenceID = id, m_SlotDefinition = slot, m_ColorType = colour, m_IsUnlockedByDefault = true };
        slot.m_AvatarAttributeDefinitions.Add(attribute);
        return attribute;
    }

    /// <summary>
    /// Makes new assignments on each call, so changing one default cannot alter the other.
    /// Everything except the top is the same, and all colours start white.
    /// </summary>
    private AvatarAttributeSetDefinition Set(string name, AvatarAttributeDefinition top) => new()
    {
        m_Name = name,
        m_AllSlots = m_AllSlots,
        m_AttributeSlotAssignments = new[] { (Skin, SkinA), (Brows, BrowsA), (Top, top), (Hat, Cap) }
            .Select(p => new AttributeSlotAssignment(p.Item1, p.Item2, m_AllSlots, Color.White)).ToList(),
    };

    /// <summary>
    /// Reads the colour stored in the set, not the one shown on the slot.
    /// </summary>
    private Color ColorOf(AvatarAttributeSlotDefinition slot) => m_Avatar.AvatarAttributeSetDefinition.GetSlotAssignment(slot)!.SelectedColor;

    [Fact]
    public void A_first_time_guest_gets_either_default_and_the_brows_share_the_uniform_colour()
    {
        var seen = new HashSet<AvatarAttributeDefinition?>();
        // Tries up to 20 seeds and stops once both tops have turned up. Which seed gives which
        // default does not matter, but the checks inside must hold for each one tried.
        for (int seed = 0; seed < 20 && seen.Count < 2; seed++)
        {
            m_Serializer.Random = new RandomSource(seed);
            m_Serializer.GenerateFirstAttributeSet(true);
            seen.Add(m_Avatar.GetEquippedAttribute(Top));
            Assert.Equal(Shared, ColorOf(Brows));
            // Brows take the shared colour with either default, while the top does so only when it
            // is the uniform.
            if (m_Avatar.GetEquippedAttribute(Top) == Uniform) Assert.Equal(Shared, ColorOf(Top));
            Assert.True(m_Serializer.m_ForceTakeScreenshot);
        }
        Assert.Equal(new HashSet<AvatarAttributeDefinition?> { Uniform, Shirt }, seen);
    }

    [Theory]
    [InlineData("1", "masculine")]
    [InlineData("2", "feminine")]
    public void Older_records_convert_to_a_default_with_their_attributes_and_upper_cased_colour(string gender, string expected)
    {
        // The gender value picks the default set to start from, and the two colours are six digits
        // without alpha.
        SaveDocumentFixture.Put(JsonNode.Parse("{\"gender\":\"" + gender + "\",\"extracolor\":\"ab12cd\",\"skincolor\":\"ffeedd\"}")!, "appearance");
        var ids = JsonNode.NewObject();
        // Twelve entries of which the first two are expected on Top and Hat. The cap also fits Hat
        // but comes after the helmet and must not win; x matches no attribute.
        string[] twelve = { "shirt", "helmet", "cap", "x", "x", "x", "x", "x", "x", "x", "x", "x" };
        for (int i = 0; i < twelve.Length; i++) ids.Set("slot" + i, twelve[i]);
        SaveDocumentFixture.Put(ids, "equipment");
        var set = m_Serializer.LoadLegacySaveFile()!;
        Assert.Equal(expected, set.Name);
        Assert.Equal(("shirt", "helmet"), (set.GetSlotAssignment(Top)!.Attribute!.ReferenceID, set.GetSlotAssignment(Hat)!.Attribute!.ReferenceID));
        // The six digits gain an opaque alpha: ab12cd becomes AB12CDFF.
        Assert.Equal("AB12CDFF", set.GetSlotAssignment(Top)!.SelectedColor.ToHexRgba());
        Assert.Equal("FFEEDDFF", set.SkinComplexion.ToHexRgba());
    }

    [Fact]
    public void Without_an_older_appearance_the_avatar_keeps_its_own_set()
    {
        // The save holds no appearance record here, so there is nothing to convert and null is
        // returned; generating without the first-time flag then leaves the current set in place.
        Assert.Null(m_Serializer.LoadLegacySaveFile());
        m_Serializer.GenerateFirstAttributeSet(false);
        Assert.Same(Shirt, m_Avatar.GetEquippedAttribute(Top));
    }

    [Fact]
    public void A_colour_only_change_is_written_without_a_new_portrait_and_no_portrait_means_no_icon()
    {
        m_Serializer.GenerateFirstAttributeSet(false);
        // Fills the static save record read on the next line, and leaves it clean so that the
        // later dirty flag can be traced to the colour change.
        m_Avatar.AvatarAttributeSetDefinition.DeserializeAttributeSet();
        var record = AvatarAttributeSetDefinition.s_PlayerAttributeSetSaveData!;
        Assert.False(record.IsDirty);
        m_Manager.ColorAttribute(Top, new Color(1, 0.5f, 0, 1), true);
        Assert.True(record.IsDirty);
        m_Avatar.AvatarAttributeSetDefinition.SerializeAttributeSet();
        var node = SaveDocumentFixture.Get("avatar_attributes")!;
        // The slot's key is its name in lower case, and a green of 0.5 is 127.5 of 255, rounded up
        // to 128, or 80 in hex.
        Assert.Equal("FF8000FF", node["attributes"]["top"]["color"].AsString);
        Assert.False(node.ContainsKey("avatar_icon"));
    }
}
