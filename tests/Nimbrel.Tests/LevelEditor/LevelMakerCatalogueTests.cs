/*
 * Pins the content of the level maker's catalogue and the rules that turn a type id into a
 * template and back. An id follows from the position of a tab and of an item within it, so the
 * first test compares the whole catalogue with a fixed table in order. The others check the
 * templates' components, id parsing and range checks, theme lookup, and a tile the catalogue
 * doesn't know. The small Also helper at the end serves the character test.
 */
using Engine.Assets;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;

namespace Nimbrel.Tests.LevelEditor;

/// <summary>The catalogue's type ids are stored in every level: its content is pinned here, entry by entry.</summary>
public class LevelMakerCatalogueTests : IDisposable
{
    private readonly LevelDocumentFixture f = new();

    public void Dispose() => f.Dispose();

    // (namespace, type id, template key, preferred slot) in catalogue order; entries are only ever appended.
    private static readonly (string Ns, string Id, string Template, int Slot)[] s_Pinned =
    {
        ("tile", "0000", "tpl/tile/floor", 4), ("tile", "0001", "tpl/tile/jump", 4), ("tile", "0002", "tpl/tile/steps", 4),
        ("lo", "0000", "tpl/lo/checkpoint", 4), ("lo", "0001", "tpl/lo/exit", 4),
        ("lo", "0100", "tpl/lo/lever", 4), ("lo", "0101", "tpl/lo/pressure_plate", 4), ("lo", "0102", "tpl/lo/gate", 0),
        ("lo", "0103", "tpl/lo/teleport", 4), ("lo", "0104", "tpl/lo/tile_mover", 4), ("lo", "0105", "tpl/lo/item_gate", 0),
        ("lo", "0106", "tpl/lo/lift", 4), ("lo", "0107", "tpl/lo/floor_button", 4),
        ("lo", "0200", "tpl/lo/coin", 4),
        ("lo", "0300", "tpl/lo/walk_arrow", 4), ("lo", "0301", "tpl/lo/hint_use", 4), ("lo", "0302", "tpl/lo/hint_mouse", 4),
        ("lo", "0303", "tpl/lo/tip_passwords", 4), ("lo", "0304", "tpl/lo/tip_phishing", 4), ("lo", "0305", "tpl/lo/tip_privacy", 4),
        ("lo", "0306", "tpl/lo/confetti", 4), ("lo", "0307", "tpl/lo/costume_robot", 4), ("lo", "0308", "tpl/lo/costume_off", 4),
        ("lo", "0309", "tpl/lo/music_tension", 4),
        ("lo", "0400", "tpl/lo/server_rack", 4), ("lo", "0401", "tpl/lo/lamp", 4), ("lo", "0402", "tpl/lo/wall", 0),
        ("char", "0000", "tpl/char/guard", 4), ("char", "0001", "tpl/char/bug", 4), ("char", "0002", "tpl/char/hacker", 4),
        ("char", "0003", "tpl/char/hack_pawn", 4), ("char", "0004", "tpl/char/miner", 4), ("char", "0005", "tpl/char/loop_guard", 4),
    };

    /// <summary>
    /// Compares namespace, id, template and slot as one ordered list, so an item that is inserted,
    /// moved or removed fails here. Saved levels hold these ids and would otherwise load a
    /// different template.
    /// </summary>
    [Fact]
    public void The_catalogue_file_holds_the_pinned_table_in_order()
    {
        var catalogue = Definitions.Get<LevelMakerCatalogueDefinition>(LevelMakerCatalogueDefinition.DefaultKey)!;
        var actual = new List<(string, string, string, int)>();
        void Add(string ns, IReadOnlyList<LevelMakerCatalogueDefinition.Tab> tabs)
        {
            // The id is worked out from the two loop indexes and not read from the item: tab 3,
            // item 9 gives 0309. Moving an entry therefore changes its id and those of its
            // neighbours.
            for (int t = 0; t < tabs.Count; t++)
                for (int i = 0; i < tabs[t].Items.Count; i++)
                    actual.Add((ns, LevelMakerSettings.MakeTypeID(t, i), tabs[t].Items[i].Template, (int)tabs[t].Items[i].Slot));
        }
        Add("tile", catalogue.TileTabs);
        Add("lo", catalogue.LevelObjectTabs);
        Add("char", catalogue.CharacterTabs);
        Assert.Equal(s_Pinned, actual);
        Assert.Equal(new[] { "floor" }, catalogue.TileTabs.Select(t => t.Name));
        Assert.Equal(new[] { "start and goal", "mechanisms", "pickups", "hints", "scenery" }, catalogue.LevelObjectTabs.Select(t => t.Name));
        Assert.Equal(new[] { "enemies" }, catalogue.CharacterTabs.Select(t => t.Name));
        Assert.Equal(3, catalogue.LevelThemes!.Themes.Count);
    }

    [Theory]
    [InlineData("tpl/tile/floor", typeof(NodeVisuals), false)]
    [InlineData("tpl/tile/jump", typeof(NodeVisuals), true)]
    [InlineData("tpl/tile/steps", typeof(StairNodeVisual), false)]
    public void Tile_templates_are_level_maker_tiles_with_states_and_visuals(string key, Type visuals, bool stompable)
    {
        var tile = Templates.Get<LevelMakerNode>(key)!;
        Assert.True(tile.m_StartsEnabled);
        Assert.Equal(stompable, tile.StompableNeighbour);
        // IsType asks for the exact class, so a derived visual wouldn't pass for its base class.
        Assert.IsType(visuals, tile.m_NodeVisuals);
        Assert.NotNull(tile.m_NodeStateManager);
        Assert.NotNull(tile.GetComponent<PlayerClickToMoveCollider>());
        Assert.Equal(new System.Numerics.Vector3(4, 0.5f, 4), tile.GetComponent<Engine.Physics.BoxCollider>()!.Size);
    }

    [Theory]
    [InlineData("0000", typeof(Guard), typeof(StraightPatrolBehaviour))]
    [InlineData("0001", typeof(BugEnemy), typeof(StraightPatrolBehaviour))]
    [InlineData("0002", typeof(Hacker), null)]
    [InlineData("0003", typeof(HackPawn), typeof(PathfindBehaviour))]
    [InlineData("0004", typeof(Miner), typeof(PathfindBehaviour))]
    [InlineData("0005", typeof(Guard), typeof(PatrolBehaviour))]
    public void Character_templates_are_enemies_of_the_enemy_faction(string id, Type kind, Type? behaviour)
    {
        var template = f.Settings.GetCharacterTemplate(id)!;
        Assert.IsType(kind, template);
        Assert.Equal("Enemies", template.Faction!.FactionName);
        Assert.Equal(0.3f, ((Enemy)template).m_MovementTime);
        // A null in the row means that no behaviour is looked up for that character.
        if (behaviour != null) Assert.IsType(behaviour, template.GetComponent<EnemyBehaviour>());
        // Checks the way back from an instance to its id. The copy is given its original template
        // first, because the lookup goes by that template.
        Assert.Equal(id, f.Settings.GetCharacterID(GameObject.Instantiate(template.GameObject).GetComponent<Character>()!.Also(c => c.SetOriginalTemplate(template))));
    }

    [Fact]
    public void Checkpoint_and_exit_test_for_the_player_faction()
    {
        var checkpoint = Assert.IsType<LevelMakerCheckpoint>(f.Settings.GetLevelObjectTemplate("0000"));
        var exit = Assert.IsType<Exit>(f.Settings.GetLevelObjectTemplate("0001"));
        Assert.Equal("Player", checkpoint.m_AllowedFaction!.FactionName);
        // Both must refer to the same faction object; an equal name alone isn't enough.
        Assert.Same(checkpoint.m_AllowedFaction, exit.m_AllowedFaction);
        Assert.IsType<LinkableObjectInfo>(exit.GetComponent<ObjectInfo>());
        Assert.Equal("0001", f.Settings.GetLevelObjectID(exit)); // a catalogue template has an id too
    }

    /// <summary>
    /// The first two characters give the tab and the last two the item, so 0214 is tab 2, item 14.
    /// A half that isn't two digits becomes -1 while the other is still read, as 0a00 gives -1 and
    /// 0. A null or a wrong length makes both halves -1.
    /// </summary>
    [Theory]
    [InlineData("0000", 0, 0)]
    [InlineData("0100", 1, 0)]
    [InlineData("0214", 2, 14)]
    [InlineData("-100", -1, 0)]
    [InlineData("0a00", -1, 0)]
    [InlineData("000", -1, -1)]
    [InlineData("00000", -1, -1)]
    [InlineData(null, -1, -1)]
    public void A_type_id_is_two_digits_of_tab_and_two_of_item(string? id, int tab, int item)
    {
        Assert.Equal(tab, LevelMakerSettings.GetPartFromTypeID(id, LevelMakerSettings.TypeIDPart.Category));
        Assert.Equal(item, LevelMakerSettings.GetPartFromTypeID(id, LevelMakerSettings.TypeIDPart.Item));
    }

    /// <summary>
    /// The only tile tab has three items, so 0002 is the last valid id, 0003 is past the items and
    /// 0100 past the tabs. The last two rows matter because a lenient integer parser would read
    /// "-0" as 0 and " 1" as 1.
    /// </summary>
    [Theory]
    [InlineData("0000", true)]
    [InlineData("0002", true)]
    [InlineData("0003", false)]
    [InlineData("0100", false)]
    [InlineData("-000", false)]
    [InlineData("00 1", false)]
    public void Only_ids_in_range_name_a_tile(string id, bool known) => Assert.Equal(known, f.Settings.HasNodeTemplate(id));

    /// <summary>
    /// An index outside 0 to 2 gives no theme, but the reverse lookup answers 0 for null or an
    /// unlisted theme. A result of 0 therefore doesn't prove that the first theme was meant.
    /// </summary>
    [Fact]
    public void Themes_are_found_by_index_and_an_unknown_theme_counts_as_zero()
    {
        Assert.Equal(3, f.Settings.m_LevelThemes.Count);
        Assert.Null(f.Settings.GetLevelTheme(3));
        Assert.Null(f.Settings.GetLevelTheme(-1));
        Assert.Equal(2, f.Settings.GetLevelThemeIndex(f.Settings.GetLevelTheme(LevelMakerSettings.LevelTheme.HackerDen)));
        Assert.Equal(0, f.Settings.GetLevelThemeIndex(new LevelThemeDefinition()));
        Assert.Equal(0, f.Settings.GetLevelThemeIndex(null));
        Assert.Null(f.Settings.GetDirectionMesh(5));
        Assert.NotNull(f.Settings.GetDirectionMesh(0));
    }

    [Fact]
    public void A_tile_from_a_template_outside_the_catalogue_has_no_type_id()
    {
        var tile = new GameObject("stray").AddComponent<LevelMakerNode>();
        // The stray tile names a template that isn't in the settings, so its id comes back empty.
        tile.SetOriginalTemplate(new GameObject("other").AddComponent<Node>());
        Assert.Equal("", f.Settings.GetNodeID(tile));
        var errors = new System.Text.StringBuilder();
        // Saving such a tile fails and adds a line to the caller's builder, which is how the
        // reason gets out besides the false result.
        Assert.False(tile.SaveJSON(Protocol.Json.JsonNode.NewObject(), new List<Node>(), new List<LevelMakerObject>(), f.Settings, ref errors));
        Assert.Equal("Node doesn't have a typeID\n", errors.ToString());
    }
}

internal static class TestExtensions
{
    /// <summary>
    /// Runs the action and hands the value on, so a setup call fits inside an expression. A value
    /// type would reach the action as a copy.
    /// </summary>
    public static T Also<T>(this T value, Action<T> action)
    {
        action(value);
        return value;
    }
}
