/*
 * Reads the avatar's body from JSON and links it with the attributes it refers to. FromJson runs
 * first: it creates the slots, then the menus and slot lists that look them up by name, and parks
 * the attribute lists and the authored sets. OnLoaded then fills each slot, resolves covers and
 * shared slots, and builds the sets, which need the filled slots. Slot objects are created once
 * and shared by reference between menus, sets and lists, which AvatarAttributeSetDefinition relies
 * on when it finds an assignment. AvatarBody.Current hands out the first loaded body.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Protocol.Json;

namespace Nimbrel.Avatar;

/// <summary>
/// The avatar's body as content: its slots with the attributes that fit them (in the creator's and the store's
/// order), the creator's menus, the colour palettes, the authored sets, the creator's camera views and the slots the
/// older save format and the portrait use. Attribute files name their slot; the body ties both together once loaded.
/// </summary>
[DefinitionKind("avatar_body")]
public sealed class AvatarBodyDefinition : Definition
{
    /// <summary>The slot whose own mesh texture attributes paint on.</summary>
    public const string TextureSlotName = "Top";

    /// <summary>One view of the creator: where its camera stands and looks, and how the avatar turns for it.</summary>
    public sealed record CameraView(CameraTarget Target, float AvatarAngle, Vector3 Position, Vector3 LookAt, float FieldOfView);

    private readonly Dictionary<string, AvatarAttributeSlotDefinition> m_Slots = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AvatarAttributeSetDefinition> m_Sets = new(StringComparer.Ordinal);
    /// <summary>
    /// Waits between FromJson and OnLoaded: the attributes are linked to their slots only once
    /// their own data has been read.
    /// </summary>
    private readonly List<(AvatarAttributeSlotDefinition Slot, List<AvatarAttributeDefinition> Attributes)> m_SlotAttributes = new();
    private readonly List<(string Set, JsonNode Json)> m_SetJson = new();

    public AttributeSlotList AllSlots { get; } = new() { m_Name = "AvatarSlots" };
    public AvatarAttributeDefinition? EmptyAttribute { get; private set; }
    public List<AvatarAttributeMenuDefinition> Menus { get; } = new();
    public List<AvatarManager.ColorPalette> Palettes { get; } = new();
    public List<CameraView> CameraViews { get; } = new();
    public List<AvatarAttributeSlotDefinition> LegacyEquipSlots { get; } = new();
    public List<AvatarAttributeSlotDefinition> LegacyColorSlots { get; } = new();
    public List<AvatarAttributeSlotDefinition> HeadSlots { get; } = new();

    /// <summary>The menu whose slots a seeded child randomizes: every slot the creator shows.</summary>
    public AvatarAttributeMenuDefinition NpcMenu { get; } = new() { m_Name = "NPC" };

    public IReadOnlyDictionary<string, AvatarAttributeSetDefinition> Sets => m_Sets;
    public AvatarAttributeSetDefinition? MasculineSet => m_Sets.GetValueOrDefault("masculine");
    public AvatarAttributeSetDefinition? FeminineSet => m_Sets.GetValueOrDefault("feminine");
    public AvatarAttributeSetDefinition? DefaultSet => MasculineSet;

    public AvatarAttributeSlotDefinition? Slot(string name) => m_Slots.GetValueOrDefault(name);

    /// <summary>Every attribute of every slot, in slot order.</summary>
    public IEnumerable<AvatarAttributeDefinition> Attributes => AllSlots.SlotsList.SelectMany(s => s!.AvatarAttributes).Distinct();

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        EmptyAttribute = reader.Reference<AvatarAttributeDefinition>(json["empty"]);
        foreach (var row in json["slots"])
        {
            // A missing or non-boolean show_in_creator counts as true, and an unknown camera
            // target as None.
            var slot = new AvatarAttributeSlotDefinition
            {
                m_Name = row["name"].AsString,
                m_LocalizationID = row["localization_id"].AsString,
                m_HasEmptyAttribute = row["has_empty"].AsBool,
                m_ShowInAvatarCreator = !row["show_in_creator"].IsBool || row["show_in_creator"].AsBool,
                m_CameraTarget = Enum.TryParse<CameraTarget>(row["camera_target"].AsString, out var t) ? t : CameraTarget.None,
                m_RenderTransforms = new AttributeRenderTransforms
                {
                    m_Rotation = Vec(row["icon_rotation"]),
                    m_Position = Vec(row["icon_position"]),
                    m_OrthographicSizeOffset = row["icon_size_offset"].AsFloat,
                },
            };
            // The first slot of a name wins; a nameless or repeated one is reported and left out
            // of the lists.
            if (slot.m_Name.Length == 0 || !m_Slots.TryAdd(slot.m_Name, slot)) { reader.Error("has a slot without a name or twice"); continue; }
            AllSlots.m_SlotList.Add(slot);
            // Goes in whatever show_in_creator says, so NpcMenu ends up with the same slots as
            // AllSlots.
            NpcMenu.m_AttributeSlotList.Add(slot);
            m_SlotAttributes.Add((slot, reader.References<AvatarAttributeDefinition>(row["attributes"]).ToList()));
        }
        foreach (var row in json["palettes"])
        {
            // An unreadable colour becomes white instead of being dropped, so the colours after it
            // keep their index.
            var colours = row["colors"].Select(c => Color.TryParseHex(c.AsString, out var k) ? k : Color.White).ToArray();
            Palettes.Add(new AvatarManager.ColorPalette { Name = row["name"].AsString, Colors = colours });
        }
        foreach (var row in json["menus"]) Menus.Add(Menu(row, reader));
        foreach (var (name, set) in json["sets"].Properties) m_SetJson.Add((name, set));
        foreach (var row in json["cameras"])
        {
            if (!Enum.TryParse<CameraTarget>(row["target"].AsString, out var target)) { reader.Error("has a camera view of no known target"); continue; }
            CameraViews.Add(new CameraView(target, row["avatar_angle"].AsFloat, Vec(row["position"]), Vec(row["look_at"]), row["fov"].IsNumber ? row["fov"].AsFloat : 30f));
        }
        // SlotsNamed reads m_Slots, so this and the menus have to come after the slot loop.
        LegacyEquipSlots.AddRange(SlotsNamed(json["legacy_equip_slots"], reader));
        LegacyColorSlots.AddRange(SlotsNamed(json["legacy_color_slots"], reader));
        HeadSlots.AddRange(SlotsNamed(json["head_slots"], reader));
    }

    /// <summary>
    /// Calls itself for sub menus, to whatever depth the JSON nests. ToList runs the lazy
    /// SlotsNamed at once, so unknown names are reported while the body is read.
    /// </summary>
    private AvatarAttributeMenuDefinition Menu(JsonNode row, DefinitionReader reader) => new()
    {
        m_Name = row["name"].AsString,
        m_LocalizationID = row["localization_id"].AsString,
        m_AttributeSlotList = SlotsNamed(row["slots"], reader).ToList(),
        m_AttributeSubMenus = row["sub_menus"].Select(m => Menu(m, reader)).ToList(),
        m_CreateSkinComplexionPanel = row["skin_panel"].AsBool,
        m_SkinComplexionIconLID = row["skin_panel_localization_id"].AsString,
        m_UniformColor = row["uniform_color"].AsBool,
        m_ColorPalette = row["palette"].AsInt,
        m_CameraTarget = Enum.TryParse<CameraTarget>(row["camera_target"].AsString, out var t) ? t : CameraTarget.None,
    };

    /// <summary>
    /// Lazy: nothing is looked up or reported until the result is enumerated. Unknown names are
    /// reported and skipped, the others keep the order of the JSON.
    /// </summary>
    private IEnumerable<AvatarAttributeSlotDefinition> SlotsNamed(JsonNode names, DefinitionReader reader)
    {
        foreach (var n in names)
        {
            if (m_Slots.TryGetValue(n.AsString, out var slot)) yield return slot;
            else reader.Error($"names the unknown slot \"{n.AsString}\"");
        }
    }

    /// <summary>
    /// Anything but an array of exactly three gives zero: [1, 2] becomes (0, 0, 0), not (1, 2, 0).
    /// </summary>
    private static Vector3 Vec(JsonNode n) => n.IsArray && n.Count == 3 ? new Vector3(n[0].AsFloat, n[1].AsFloat, n[2].AsFloat) : Vector3.Zero;

    // Attributes name their slots and covers by text: they are tied to the body's slots once every file is read.
    protected override void OnLoaded()
    {
        foreach (var (slot, attributes) in m_SlotAttributes)
        {
            foreach (var attribute in attributes)
            {
                slot.m_AvatarAttributeDefinitions.Add(attribute);
                // The empty attribute can be listed by many slots, so it gets none of its own,
                // which is why AvatarInstance.OnEquip demands a slot for it. Another attribute
                // listed by two slots ends up with the later one.
                if (attribute.AttributeType != AttributeAssetType.EMPTY) attribute.m_SlotDefinition = slot;
            }
        }
        // Has to follow the loop above, because Attributes walks the lists it fills.
        foreach (var attribute in Attributes)
        {
            // Slot gives null for an unknown cover name and OfType drops it, so the list holds
            // only real slots.
            attribute.m_ToDisableOnEquip = attribute.CoverNames.Select(Slot).OfType<AvatarAttributeSlotDefinition>().ToList();
            attribute.m_SharedSlot = attribute.SharedSlotName.Length == 0 ? null : Slot(attribute.SharedSlotName);
        }
        foreach (var (name, json) in m_SetJson)
        {
            var set = new AvatarAttributeSetDefinition { m_Name = name, m_AllSlots = AllSlots, m_EmptyAttributeDefinition = EmptyAttribute };
            // Read before the assignments, which fall back to this skin colour; an unreadable
            // value leaves the default white.
            if (Color.TryParseHex(json["skin"].AsString, out var skin)) set.m_SkinComplexion = skin;
            foreach (var row in json["assignments"])
            {
                var slot = Slot(row["slot"].AsString);
                var attribute = slot?.AvatarAttributes.FirstOrDefault(a => a.Name == row["attribute"].AsString);
                if (slot is null || attribute is null) { Log.Error($"Definition \"{Key}\": set {name} assigns {row["attribute"].AsString} to {row["slot"].AsString}, which does not list it."); continue; }
                // A readable colour in the row wins, then the set's skin for skin attributes, then
                // white. With skin #806040 and no colour given, a skin attribute gets #806040 and
                // a shirt white.
                var colour = Color.TryParseHex(row["color"].AsString, out var c) ? c : attribute.ColorType == AttributeColorType.SkinComplexion ? set.m_SkinComplexion : Color.White;
                set.m_AttributeSlotAssignments.Add(new AttributeSlotAssignment(slot, attribute, AllSlots, colour));
            }
            m_Sets[name] = set;
        }
    }
}

/// <summary>The body of the game's content (the first one, when a test brings its own there may be none).</summary>
public static class AvatarBody
{
    public static AvatarBodyDefinition? Current
    {
        get
        {
            // Looked up on each read, not cached, so it follows Definitions.Current.
            var all = Definitions.Current.GetAll<AvatarBodyDefinition>();
            return all.Count > 0 ? all[0] : null;
        }
    }
}
