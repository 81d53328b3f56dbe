/*
 * Turns the authored JSON into private entries when the definition is read, then builds tool items
 * from those entries on request. FromJson rejects unknown item types and tool names while loading,
 * so CreateList handles parsed values and has only the unlock tokens left to resolve. LoadList is
 * the way in for callers: it fetches the definition by its key and passes on what CreateList
 * returns, or an empty list.
 */
using Engine.Assets;
using Nimbrel.Progression;
using Protocol.Json;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The authored tool items (definitions/tool_items/level_maker_tools.json): per item its kind, template key,
/// icon glyph, name and description ids, per-object tools and unlock shield. Each world gets its own items from it.
/// </summary>
[DefinitionKind("tool_items")]
public sealed class ToolItemListDefinition : Definition
{
    public const string DefaultKey = "definitions/tool_items/level_maker_tools";

    private sealed record Entry(string Name, ToolItem.ToolItemType Type, string Template, string Glyph, bool Hidden,
        IReadOnlyList<NodeObjectTool.ToolTypes> Tools, string Unlock, string NameID, string DescriptionID, string LongDescriptionID);

    private readonly List<Entry> m_Entries = new();

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        foreach (var item in json["items"])
        {
            // Three type strings are accepted, and "tile" is the one that becomes Node; other text
            // throws and ends the read at that item.
            var type = item["type"].AsString switch
            {
                "char" => ToolItem.ToolItemType.Character,
                "lo" => ToolItem.ToolItemType.LevelObject,
                "tile" => ToolItem.ToolItemType.Node,
                var other => throw new DefinitionException("has an item of unknown type \"" + other + "\""),
            };
            var tools = new List<NodeObjectTool.ToolTypes>();
            foreach (var t in item["tools"])
            {
                // The match is case-sensitive, so a tool must be spelled exactly as its enum
                // member.
                if (!Enum.TryParse<NodeObjectTool.ToolTypes>(t.AsString, out var tool)) throw new DefinitionException("names an unknown tool \"" + t.AsString + "\"");
                tools.Add(tool);
            }
            m_Entries.Add(new Entry(item["name"].AsString, type, item["template"].AsString, item["icon"].AsString, item["hidden"].AsBool, tools,
                item["unlock"].AsString, item["name_id"].AsString, item["desc_id"].AsString, item["long_desc_id"].AsString));
        }
    }

    private static ChallengeTypeDefinition? UnlockShield(string token)
    {
        // The challenge list is asked first and the definition store only when the list has no
        // match. If both fail, the error is logged and null goes back, so the item is still
        // created, just without a shield.
        var shield = ChallengeListTypeDefinition.All.GetChallenge(token) ?? Definitions.Get<ChallengeTypeDefinition>(token);
        if (shield == null) Log.Error("Tool items: no shield " + token + " to unlock an item with.");
        return shield;
    }

    /// <summary>New items for this world; unlock shields resolve in this world's challenge list.</summary>
    public ToolItemList CreateList()
    {
        var list = new ToolItemList();
        foreach (var e in m_Entries)
        {
            // The tools are copied with ToList so that a change to one world's item reaches
            // neither the shared entry nor another world's item. An empty or null unlock token
            // skips the lookup and leaves the shield null without logging an error.
            list.m_ToolItems.Add(new ToolItem
            {
                m_Name = e.Name, m_ItemType = e.Type, m_TemplateRef = e.Template, m_IconGlyph = e.Glyph, m_HideInTools = e.Hidden,
                m_Tools = e.Tools.ToList(),
                m_ChallengeNeededToUnlock = string.IsNullOrEmpty(e.Unlock) ? null : UnlockShield(e.Unlock),
                m_ToolName = e.NameID, m_Description = e.DescriptionID, m_LongDescription = e.LongDescriptionID,
            });
        }
        return list;
    }

    /// <summary>This world's items from the content folder; an empty list (with a logged error) when missing.</summary>
    public static ToolItemList LoadList()
    {
        var definition = Definitions.Get<ToolItemListDefinition>(DefaultKey);
        if (definition != null) return definition.CreateList();
        Engine.Runtime.Log.Error("The level maker's tool items \"" + DefaultKey + "\" could not be loaded.");
        return new ToolItemList();
    }
}
