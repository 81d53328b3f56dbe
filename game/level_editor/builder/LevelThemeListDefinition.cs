/*
 * Builds the list of level themes from one JSON document. FromJson walks the "themes" array in
 * file order and ReadTheme turns each entry into a LevelThemeDefinition, with ReadColor parsing
 * the hex text and MakeMaterial wrapping each colour in a named material. A document without the
 * array stops the load with an exception, while a colour that does not parse is reported through
 * the reader, with white as the fallback.
 */
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Nimbrel.Audio;
using Nimbrel.Core;
using Protocol.Json;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The list of level themes, one file read by both the level maker's catalogue and the level-object settings.
/// A theme's index in the list is the "theme" number stored with a level, so themes are only ever appended.
/// </summary>
[DefinitionKind("level_themes")]
public sealed class LevelThemeListDefinition : Definition
{
    public const string DefaultKey = "definitions/level_themes/level_themes";
    /// <summary>
    /// Index 0 is the transparent "no link" entry and 1 to 20 are hues, so the 21 materials land in
    /// slots 5 to 25 of GetCombinedMaterials.
    /// </summary>
    public const int LinkColorCount = 21;

    private readonly List<LevelThemeDefinition> m_Themes = new();

    public IReadOnlyList<LevelThemeDefinition> Themes => m_Themes;

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        var themes = json["themes"];
        if (!themes.IsArray) throw new DefinitionException("has no \"themes\" array");
        foreach (var t in themes) m_Themes.Add(ReadTheme(t, reader));
    }

    private static Color ReadColor(JsonNode node, DefinitionReader reader)
    {
        if (Color.TryParseHex(node.AsString, out var c)) return c;
        reader.Error($"has a colour that is not a hex colour: \"{node.AsString}\"");
        return Color.White;
    }

    private static Material MakeMaterial(string name, Color color)
    {
        var m = new Material(color) { Name = name };
        m.SetColor(LevelThemeDefinition.DiffuseColorProperty, color);
        return m;
    }

    private static LevelThemeDefinition ReadTheme(JsonNode json, DefinitionReader reader)
    {
        string name = json["name"].AsString;
        var theme = new LevelThemeDefinition
        {
            m_Name = name,
            m_BackgroundColor = ReadColor(json["background"], reader),
            m_TileMaterial = MakeMaterial(name + " tile", ReadColor(json["tile"], reader)),
            m_EdgeMaterial = MakeMaterial(name + " edge", ReadColor(json["edge"], reader)),
            m_NodeMaterial = MakeMaterial(name + " node", ReadColor(json["node"], reader)),
            m_TileMesh = Mesh.Box(ModelParts.TileSlabSize),
            m_AudioLoop = reader.Reference<AudioLoopTypeDefinition>(json["music"]),
        };
        // The order is fixed: GetCombinedMaterials copies these by index into slots 0 to 4, so
        // "body" is 0 and "glow" is 4, and a sixth name would not be copied.
        string[] slots = { "body", "accent", "enabled", "disabled", "glow" };
        var objects = json["level_object_materials"];
        foreach (var slot in slots) theme.m_LevelObjectMaterials.Add(MakeMaterial(name + " " + slot, ReadColor(objects[slot], reader)));
        for (int i = 0; i < LinkColorCount; i++)
        {
            // LinkColor steps the hue by 137.5 degrees, wrapping at 360: link 1 is at 0, link 2 at
            // 137.5, link 4 at 412.5 - 360 = 52.5, so consecutive numbers look clearly different.
            var link = MakeMaterial(name + " link " + i, LevelThemeDefinition.LinkColor(i));
            if (i == 0) link.Transparent = true;
            theme.m_InteractableMaterials.Add(link);
        }
        theme.m_NodeTheme = TileTemplates.MakeNodeTheme(name, theme.m_TileMaterial, MakeMaterial(name + " stood on", ReadColor(json["stood_on"], reader)),
            MakeMaterial(name + " directions", ReadColor(json["directions"], reader)), MakeMaterial(name + " base", ReadColor(json["node"], reader)));
        return theme;
    }
}
