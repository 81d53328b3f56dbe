/*
 * Checks the game's avatar content by comparing the loaded body definition with itself, with the
 * Dutch and English text tables and with figures built from it. The first test needs no figure and
 * walks slots, attributes, menus and camera views. The other two build figures under a stage
 * object, step the headless host and then read what the slots wear. Some expected values are
 * literals, such as the slot names and the colour of the top, so a content change can need a
 * matching edit here.
 */
using Engine.Runtime;
using Nimbrel.Avatar;
using Protocol.Json;
using Protocol.Platform;

namespace Nimbrel.Tests.Avatars;

/// <summary>The game's own avatar content: the body, its attributes and their looks, read from content/.</summary>
public sealed class AvatarContentTests
{
    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the current body is read.
    /// </summary>
    private readonly AvatarBodyDefinition m_Body = AvatarBody.Current!;

    /// <summary>
    /// Parses the language file again on every call and flattens its own section into key and text.
    /// ToDictionary throws on a repeated key, and the discarded parse error means a broken file
    /// shows up as an exception at the lookup.
    /// </summary>
    private static Dictionary<string, string> Texts(string language)
    {
        string file = Path.Combine(ContentDirectory.Root, "localization", language + ".json");
        var doc = JsonNode.Parse(File.ReadAllText(file), out JsonParseError? _)!;
        return doc["LANGUAGES"][language].Properties.ToDictionary(p => p.Key, p => p.Value.AsString);
    }

    [Fact]
    public void The_body_has_ten_slots_with_their_attributes_looks_texts_menus_palettes_sets_and_a_view_for_every_camera_target()
    {
        Assert.Equal(new[] { "Skin", "Hair", "Brows", "Eyes", "Top", "Trousers", "Shoes", "Hat", "Glasses", "Backpack" }, m_Body.AllSlots.SlotsList.Select(s => s!.Name));
        var nl = Texts("nl");
        var en = Texts("en");
        foreach (var slot in m_Body.AllSlots.SlotsList)
        {
            Assert.InRange(slot!.AvatarAttributes.Count(a => a.AttributeType != AttributeAssetType.EMPTY), 1, 5);
            // The flag and the list must agree both ways: a slot that claims an empty choice has
            // to list it, and one that does not must leave it out.
            Assert.Equal(slot.HasEmptyAttribute, slot.AvatarAttributes.Contains(m_Body.EmptyAttribute!));
            Assert.True(nl.ContainsKey(slot.LocalizationID) && en.ContainsKey(slot.LocalizationID), slot.Name);
        }
        foreach (var a in m_Body.Attributes)
        {
            Assert.True(a.AttributeType == AttributeAssetType.EMPTY || a.VisualTemplate != null, a.Name + " has no look");
            Assert.StartsWith("ITEMS_AVATAR_", a.m_LocalizationID, StringComparison.Ordinal);
            Assert.True(nl.ContainsKey(a.m_LocalizationID) && en.ContainsKey(a.m_LocalizationID), a.Name);
            // An attribute needs a way to be obtained: unlocked from the start or carrying a
            // price. The one named hood is exempt by name, so renaming it would fail this line
            // unless it also gets a price or is unlocked.
            Assert.True(a.IsUnlockedByDefault || a.m_Price.Count > 0 || a.Name == "hood" || a.AttributeType == AttributeAssetType.EMPTY, a.Name + " can never be had");
        }
        var all = m_Body.Attributes.ToList();
        // From here to the sub-attribute check, one matching attribute is enough; removing the
        // last user of a feature from the content fails the line for that feature.
        Assert.Contains(all, a => a.AttributeType == AttributeAssetType.Texture && a.VisualTexture != null);
        Assert.Contains(all, a => a.AttributeType == AttributeAssetType.SharedTexture && a.SharedSlot?.Name == "Top");
        Assert.Contains(all, a => a.ToDisableOnEquip.Any(s => s.Name == "Hair"));
        Assert.Contains(all, a => a.HasTransparency && a.ColorTransparency == 0.5f);
        Assert.Contains(all, a => a.EditSkinComplexion);
        Assert.Contains(all, a => a.ColorType == AttributeColorType.Colorable && a.SubAttributes.Count > 0);
        Assert.Equal(new[] { "Appearance", "Clothing" }, m_Body.Menus.Select(m => m.Name));
        Assert.All(m_Body.Menus, m => Assert.NotEmpty(m.AttributeSubMenus));
        Assert.True(m_Body.Palettes.Count >= 4);
        Assert.NotNull(m_Body.MasculineSet);
        Assert.NotNull(m_Body.FeminineSet);
        // Both sides are sorted, so order is free, but a missing target or a second view for the
        // same target fails. CameraTarget.None is an enum value too and needs its own view.
        Assert.Equal(Enum.GetValues<CameraTarget>().Order(), m_Body.CameraViews.Select(v => v.Target).Order());
        Assert.All(m_Body.Menus.SelectMany(m => m.AttributeSubMenus.Append(m)), m => Assert.True(nl.ContainsKey(m.LocalizationID) && en.ContainsKey(m.LocalizationID), m.Name));
    }

    [Fact]
    public void A_figure_wears_the_default_set_and_every_allowed_avatar_item_is_an_attribute_of_the_body()
    {
        var avatar = AvatarTemplates.MakeFigure(new GameObject("stage").Transform, AvatarTypeEnum.NPC, m_Body.MasculineSet);
        m_Host.Step();
        foreach (var assignment in m_Body.MasculineSet!.AttributeSlotAssignments)
            Assert.Same(assignment.Attribute, avatar.GetAttributeSlot(assignment.SlotDefinition)!.EquippedAttribute);
        var top = avatar.GetAttributeSlot(m_Body.Slot("Top"))!.SkinnedMeshRenderer!;
        // The hex value reads as red 86, green 180, blue 233 and full alpha; it must match the
        // colour in the drawn material, not just the one stored in the set.
        Assert.True(Engine.Mathematics.Color.TryParseHex("#56B4E9FF", out var sky));
        Assert.Equal(sky, top.GetDrawMaterial(0)!.BaseColor);
        var allowed = ItemTypes.AllowedItems!.m_ItemTypeList!.OfType<AvatarAttributeDefinition>().ToList();
        Assert.Equal(m_Body.Attributes.Count(a => a.AttributeType != AttributeAssetType.EMPTY), allowed.Count);
    }

    /// <summary>
    /// Flattens a figure to one comparable string in slot order, with name and colour for each
    /// slot. A slot without an attribute still adds its colon and colour, so positions cannot
    /// shift.
    /// </summary>
    private static string Look(AvatarInstance a)
        => string.Join(",", a.AttributeSlots.Select(s => s.EquippedAttribute?.Name + ":" + s.SlotColor.ToHexRgba()));

    [Fact]
    public void Seeded_children_look_alike_for_one_seed_and_Rud_wears_his_own_set_without_a_manager()
    {
        var stage = new GameObject("stage").Transform;
        var first = AvatarTemplates.MakeFigure(stage, AvatarTypeEnum.NPC, null, "kind-3");
        var again = AvatarTemplates.MakeFigure(stage, AvatarTypeEnum.NPC, null, "kind-3");
        // Differs from the first two in the seed alone. If new content made both seeds draw the
        // same look, the inequality below would fail without any fault in the seeding.
        var other = AvatarTemplates.MakeFigure(stage, AvatarTypeEnum.NPC, null, "kind-4");
        m_Host.Step(2);
        Assert.Equal(Look(first), Look(again));
        Assert.NotEqual(Look(first), Look(other));
        Assert.All(first.AttributeSlots, s => Assert.NotNull(s.EquippedAttribute));

        // Comes from the dialogue model template instead of MakeFigure, and this class creates no
        // AvatarManager, so the set has to reach the figure without one.
        var rud = GameObject.Instantiate(Nimbrel.Core.Templates.Get(Quillon.DialogueGraph.DialogueModelTemplates.Rud)!);
        m_Host.Step();
        var avatar = rud.GetComponentInChildren<AvatarInstance>()!;
        foreach (var assignment in m_Body.Sets["rud"].AttributeSlotAssignments)
            Assert.Same(assignment.Attribute, avatar.GetAttributeSlot(assignment.SlotDefinition)!.EquippedAttribute);
    }
}
