/*
 * Tests loading game definitions from JSON, where each folder under "definitions" maps to a
 * Definition subclass and each file becomes one object. The nested classes read their own fields
 * in FromJson and ask the reader to resolve references to other definitions; OnLoaded then adjusts
 * the finished object. Tests write files to a temporary folder, load a database from it, and check
 * lookups, logged errors and the error count. One test goes through the shared Definitions lookup
 * instead, and another lets a file choose a subclass by its "variant" value.
 */
using Engine.Assets;
using Engine.Runtime;
using Protocol.Json;

namespace Engine.Tests.Assets;

public class DefinitionTests
{
    private sealed class FactionDefinition : Definition
    {
        public string DisplayName { get; private set; } = "";
        public FactionDefinition? Enemy { get; private set; }

        protected override void FromJson(JsonNode json, DefinitionReader reader)
        {
            DisplayName = json["display_name"].AsString;
            Enemy = reader.Reference<FactionDefinition>(json["enemy"]);
        }
    }

    private sealed class ItemDefinition : Definition
    {
        private int m_Price;
        /// <summary>
        /// The setter refuses writes once the definition is loaded, so code in this class that runs
        /// during loading assigns m_Price directly.
        /// </summary>
        public int Price { get => m_Price; set { ThrowIfLoaded(); m_Price = value; } }
        public FactionDefinition? Faction { get; private set; }
        public IReadOnlyList<ItemDefinition> Parts { get; private set; } = [];
        public int LoadedCalls { get; private set; }

        protected override void FromJson(JsonNode json, DefinitionReader reader)
        {
            // Throwing here rejects this one file: it is logged and left out, and the rest of the
            // database still loads.
            if (!json["price"].Exists) throw new DefinitionException("price is required");
            m_Price = json["price"].AsInt;
            Faction = reader.Reference<FactionDefinition>(json["faction"]);
            Parts = reader.References<ItemDefinition>(json["parts"]);
        }

        // A fill-in that runs once: prices are never negative.
        protected override void OnLoaded()
        {
            // The shield's price of -5 becomes 0 here. LoadedCalls lets a test prove the hook ran
            // exactly once, even for an object that refers to others.
            m_Price = Math.Max(0, m_Price);
            LoadedCalls++;
        }
    }

    /// <summary>
    /// The keys of the dictionary are folder names below "definitions". Resulting keys still
    /// include that root, as in "definitions/items/shield".
    /// </summary>
    private static DefinitionDatabase LoadFixture(TempContent content) =>
        DefinitionDatabase.Load(Path.Combine(content.Root, "definitions"),
            new Dictionary<string, Type> { ["factions"] = typeof(FactionDefinition), ["items"] = typeof(ItemDefinition) });

    [Fact]
    public void Definitions_load_with_references_resolved_by_key_or_short_name()
    {
        // Built for its effect alone: no frame is stepped, because Load returns a filled database
        // directly.
        new HeadlessHost();
        using var content = new TempContent();
        // Guards and bugs name each other as enemy, one by full key and the other by short name,
        // so loading must cope with a cycle and with references to files not yet read.
        content.File("definitions/factions/guards.json", """{"display_name": "Guards", "enemy": "definitions/factions/bugs"}""")
            .File("definitions/factions/bugs.json", """{"display_name": "Bugs", "enemy": "guards"}""")
            .File("definitions/items/shield.json", """{"price": -5, "faction": "guards", "parts": ["plank", "nail"]}""")
            .File("definitions/items/plank.json", """{"price": 2}""")
            .File("definitions/items/nail.json", """{"price": 1}""");
        using var log = Log.Capture();

        var db = LoadFixture(content);

        var shield = db.Get<ItemDefinition>("definitions/items/shield")!;
        var guards = db.Get<FactionDefinition>("guards")!;
        Assert.Same(guards, shield.Faction);
        // Following the cycle once around returns to the same instance, so references are shared
        // objects and not copies.
        Assert.Same(guards, guards.Enemy!.Enemy);
        Assert.Equal(new[] { "plank", "nail" }, shield.Parts.Select(p => p.Name));
        Assert.Equal(0, shield.Price);
        Assert.Equal(1, shield.LoadedCalls);
        Assert.True(shield.IsLoaded);
        Assert.Throws<InvalidOperationException>(() => shield.Price = 3);
        // The files were written as shield, plank, nail; the result comes back in alphabetical
        // order instead.
        Assert.Equal(new[] { "nail", "plank", "shield" }, db.GetAll<ItemDefinition>().Select(i => i.Name));
        Assert.Empty(log.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void Bad_files_and_unknown_references_are_logged_and_left_out()
    {
        new HeadlessHost();
        using var content = new TempContent();
        content.File("definitions/items/broken.json", "{\"price\": ")
            .File("definitions/items/no_price.json", "{}")
            .File("definitions/items/orphan.json", """{"price": 3, "faction": "nobody", "parts": ["ghost", "orphan"]}""");
        using var log = Log.Capture();

        var db = LoadFixture(content);

        Assert.Null(db.Find("broken"));
        Assert.Null(db.Find("no_price"));
        var orphan = db.Get<ItemDefinition>("orphan")!;
        Assert.Null(orphan.Faction);
        Assert.Equal(new[] { "orphan" }, orphan.Parts.Select(p => p.Name));
        // ErrorCount covers the two rejected files. The log holds four errors, because the
        // unresolved "nobody" and "ghost" are reported there too.
        Assert.Equal(2, db.ErrorCount);
        var errors = log.OfLevel(LogLevel.Error).Select(e => e.Text).ToList();
        Assert.Equal(4, errors.Count);
        Assert.Contains(errors, e => e.Contains("nobody"));
        Assert.Contains(errors, e => e.Contains("price is required"));
    }

    [Fact]
    public void The_shared_database_reads_the_content_folder_for_registered_kinds()
    {
        new HeadlessHost();
        using var content = new TempContent();
        // The shared lookups take no folder or type map, so they depend on the current catalog for
        // the root and on the registration below for the kind.
        content.File("definitions/test_factions/owls.json", """{"display_name": "Owls"}""").UseCatalog();
        DefinitionRegistry.Register<FactionDefinition>("test_factions");

        Assert.Equal("Owls", Definitions.Get<FactionDefinition>("owls")!.DisplayName);
        Assert.Equal("definitions/test_factions/owls", Definitions.GetAll<FactionDefinition>().Single().Key);
    }

    private class BannerDefinition : Definition
    {
        public string Colour { get; private set; } = "";

        protected override void FromJson(JsonNode json, DefinitionReader reader) => Colour = json["colour"].AsString;
    }

    private sealed class StripedBannerDefinition : BannerDefinition
    {
        public int Stripes { get; private set; }

        protected override void FromJson(JsonNode json, DefinitionReader reader)
        {
            // The base call fills Colour, whose setter is private to the base class; without it,
            // zebra would keep an empty colour.
            base.FromJson(json, reader);
            Stripes = json["stripes"].AsInt;
        }
    }

    [Fact]
    public void A_file_picks_a_variant_of_its_folder_and_an_unknown_variant_is_rejected()
    {
        new HeadlessHost();
        using var content = new TempContent();
        content.File("definitions/test_banners/plain.json", """{"colour": "red"}""")
            .File("definitions/test_banners/zebra.json", """{"variant": "striped", "colour": "white", "stripes": 7}""")
            .File("definitions/test_banners/odd.json", """{"variant": "dotted"}""");
        // Variants come from the registry even though the folder's base type is passed to Load
        // explicitly.
        DefinitionRegistry.RegisterVariant("test_banners", "striped", typeof(StripedBannerDefinition));
        using var log = Log.Capture();

        var db = DefinitionDatabase.Load(Path.Combine(content.Root, "definitions"), new Dictionary<string, Type> { ["test_banners"] = typeof(BannerDefinition) });

        // IsType demands the exact class, so a file without "variant" must give the folder's own
        // type and not a subclass.
        Assert.IsType<BannerDefinition>(db.Get<BannerDefinition>("plain"));
        var zebra = Assert.IsType<StripedBannerDefinition>(db.Get<BannerDefinition>("zebra"));
        Assert.Equal(("white", 7), (zebra.Colour, zebra.Stripes));
        // An unknown variant does not fall back to BannerDefinition; the file is left out and
        // counted as one error.
        Assert.Null(db.Find("odd"));
        Assert.Equal(1, db.ErrorCount);
        Assert.Contains(log.OfLevel(LogLevel.Error), e => e.Text.Contains("dotted"));
    }
}
