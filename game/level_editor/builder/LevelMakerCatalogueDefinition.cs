/*
 * Reads the level maker's tabs and themes from JSON and turns them into the settings the editor
 * works with. FromJson fills three lists of tabs that hold only template keys and slots, and
 * rejects a catalogue that is too large. CreateSettings later looks the keys up and builds a new
 * settings object on each call, so the definition itself holds no templates. LoadSettings joins
 * both steps: it fetches the definition under DefaultKey and converts it.
 */
using Nimbrel.Core;
using Nimbrel.LevelObjects;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The authored catalogue (definitions/level_maker/catalogue.json): tabs of template keys, the preferred slot of
/// each level object, and the theme list. The templates themselves are built in code (<see cref="Templates"/>).
/// </summary>
[Engine.Assets.DefinitionKind("level_maker")]
public sealed class LevelMakerCatalogueDefinition : Engine.Assets.Definition
{
    public const string DefaultKey = "definitions/level_maker/catalogue";

    /// <summary>
    /// Template is a key, looked up only in CreateSettings; an unknown one therefore does not stop
    /// the catalogue from loading.
    /// </summary>
    public sealed record Entry(string Template, Direction Slot);

    public sealed record Tab(string Name, IReadOnlyList<Entry> Items);

    private readonly List<Tab> m_TileTabs = new();
    private readonly List<Tab> m_LevelObjectTabs = new();
    private readonly List<Tab> m_CharacterTabs = new();

    public IReadOnlyList<Tab> TileTabs => m_TileTabs;
    public IReadOnlyList<Tab> LevelObjectTabs => m_LevelObjectTabs;
    public IReadOnlyList<Tab> CharacterTabs => m_CharacterTabs;
    public LevelThemeListDefinition? LevelThemes { get; private set; }

    protected override void FromJson(Protocol.Json.JsonNode json, Engine.Assets.DefinitionReader reader)
    {
        LevelThemes = reader.Reference<LevelThemeListDefinition>(json["level_themes"]);
        Read(json["tile_tabs"], m_TileTabs);
        Read(json["level_object_tabs"], m_LevelObjectTabs);
        Read(json["character_tabs"], m_CharacterTabs);
        // Two digits count positions 0 to 99, so exactly 100 tabs, or 100 items in a tab, still
        // pass and 101 fail the load. The limit holds for each kind of tab separately, not for
        // their sum.
        if (m_TileTabs.Count > 100 || m_LevelObjectTabs.Count > 100 || m_CharacterTabs.Count > 100
            || m_TileTabs.Concat(m_LevelObjectTabs).Concat(m_CharacterTabs).Any(t => t.Items.Count > 100))
            throw new Engine.Assets.DefinitionException("has more than 100 tabs or items in a tab (type ids have two digits each)");
    }

    private static void Read(Protocol.Json.JsonNode tabs, List<Tab> into)
    {
        foreach (var tab in tabs)
        {
            var items = new List<Entry>();
            foreach (var item in tab["items"])
            {
                // An item without a slot goes to the centre; a given number is cast to Direction
                // as it stands.
                var slot = item["slot"].Exists ? (Direction)item["slot"].AsInt : Direction.Center;
                items.Add(new Entry(item["template"].AsString, slot));
            }
            into.Add(new Tab(tab["tab_name"].AsString, items));
        }
    }

    /// <summary>This world's catalogue: templates resolved by key (an unknown key keeps its place, without template) and the themes.</summary>
    public LevelMakerSettings CreateSettings()
    {
        var settings = new LevelMakerSettings();
        foreach (var tab in m_TileTabs)
        {
            var data = new NodeEditorTabData { m_TabName = tab.Name };
            // The result is added even when it is null. Leaving it out would move the following
            // items up: with an unknown key at position 1, the item at position 2 would become
            // number 1.
            foreach (var e in tab.Items) data.m_NodeData.Add(Templates.Get<LevelMakerNode>(e.Template));
            settings.m_LevelMakerObjectList.m_NodeObjectTabs.Add(data);
        }
        foreach (var tab in m_LevelObjectTabs)
        {
            var data = new LevelMakerObjectEditorTabData { m_TabName = tab.Name };
            foreach (var e in tab.Items) data.m_LevelObjectData.Add(new LevelMakerObjectDirectionPair(Templates.Get<LevelMakerObject>(e.Template), e.Slot));
            settings.m_LevelMakerObjectList.m_LevelMakerObjectTabs.Add(data);
        }
        foreach (var tab in m_CharacterTabs)
        {
            var data = new CharacterEditorTabData { m_TabName = tab.Name };
            foreach (var e in tab.Items) data.m_CharacterData.Add(Templates.Get<Character>(e.Template));
            settings.m_LevelMakerObjectList.m_CharacterObjectTabs.Add(data);
        }
        // A catalogue without a theme list adds no themes, and the tabs are still usable.
        if (LevelThemes != null) settings.m_LevelThemes.AddRange(LevelThemes.Themes);
        // One mesh for each DirectionConnection value from 0 to 4, stored at the index equal to
        // that value.
        for (int i = 0; i < 5; i++) settings.m_DirectionMeshes[i] = DirectionMeshes.Generate((DirectionConnection)i);
        return settings;
    }

    /// <summary>The catalogue of the content folder for this world; an empty one (with a logged error) when it is missing.</summary>
    public static LevelMakerSettings LoadSettings()
    {
        var definition = Engine.Assets.Definitions.Get<LevelMakerCatalogueDefinition>(DefaultKey);
        if (definition is not null) return definition.CreateSettings();
        Log.Error("The level maker's catalogue \"" + DefaultKey + "\" could not be loaded.");
        // Callers get a settings object in either case and need no null check.
        return new LevelMakerSettings();
    }
}
