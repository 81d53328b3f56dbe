/*
 * Translates between four-character type ids and catalogue templates in both directions, and
 * between level themes and their indices. From id to template, the getters go through Lookup,
 * which splits the id and indexes the matching tab list. From template to id, FindID scans the
 * same lists, and m_TypeIDs keeps the answer per template object. A kept id is used only while it
 * still resolves to that same template, so changes to the public lists lead to a new search.
 */
using System.Globalization;
using Engine.Rendering;
using Nimbrel.Core;
using Nimbrel.LevelObjects;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The level maker's catalogue: templates by four-digit type id (two digits of tab, two of item) and the level
/// themes by index. The order of tabs and items fixes the id of every stored level, so it only ever grows.
/// </summary>
public class LevelMakerSettings
{
    /// <summary>
    /// Each value is a position in m_LevelThemes, so the list must keep this order: HackerDen reads
    /// entry 2.
    /// </summary>
    public enum LevelTheme { DataVillage = 0, CloudCity = 1, HackerDen = 2 }

    public enum TypeIDPart { Category = 0, Item = 1 }

    public string m_GlobalScenePath = "";
    public List<LevelThemeDefinition> m_LevelThemes = new();
    public Mesh?[] m_DirectionMeshes = new Mesh?[5];
    public List<GameObject> m_StairTemplates = new();
    public LevelMakerTabbedList m_LevelMakerObjectList = new();

    public string GlobalScenePath => m_GlobalScenePath;
    public List<GameObject> StairTemplates => m_StairTemplates;
    public LevelMakerTabbedList LevelMakerObjectList => m_LevelMakerObjectList;
    public float GridSize => NodeUtility.s_DefaultNodeGridSize;

    // ---- themes ----

    public LevelThemeDefinition? GetLevelTheme(int index) => index >= 0 && index < m_LevelThemes.Count ? m_LevelThemes[index] : null;

    public LevelThemeDefinition? GetLevelTheme(LevelTheme theme) => GetLevelTheme((int)theme);

    public int GetLevelThemeIndex(LevelThemeDefinition? theme)
    {
        int i = theme is null ? -1 : m_LevelThemes.IndexOf(theme);
        // A null or unlisted theme yields 0, which callers cannot tell apart from the first theme.
        return i < 0 ? 0 : i;
    }

    public Mesh? GetDirectionMesh(int connectionType)
        => connectionType >= 0 && connectionType < m_DirectionMeshes.Length ? m_DirectionMeshes[connectionType] : null;

    // ---- type ids ----

    /// <summary>The value of one two-digit half of a type id; -1 unless the id has four characters and the half is two digits.</summary>
    public static int GetPartFromTypeID(string? typeID, TypeIDPart part)
    {
        // The length test comes first because the indexing below reads up to position 3.
        if (typeID is null || typeID.Length != 4) return -1;
        int start = part == TypeIDPart.Category ? 0 : 2;
        char a = typeID[start], b = typeID[start + 1];
        // Only ASCII digits pass, since the subtraction below relies on '0' to '9'. For "0312" the
        // category is 3 and the item 12; for "0x12" the category is -1 while the item is still 12.
        if (!char.IsAsciiDigit(a) || !char.IsAsciiDigit(b)) return -1;
        return (a - '0') * 10 + (b - '0');
    }

    /// <summary>
    /// Both numbers must lie in 0 to 99: tab 3 and item 7 give "0307", but 100 takes three digits
    /// and GetPartFromTypeID rejects the longer id.
    /// </summary>
    public static string MakeTypeID(int tab, int item)
        => tab.ToString("00", CultureInfo.InvariantCulture) + item.ToString("00", CultureInfo.InvariantCulture);

    private static T? Lookup<TTab, T>(List<TTab>? tabs, string? typeID, Func<TTab, System.Collections.Generic.IReadOnlyList<T?>> items) where T : class
    {
        if (tabs is null) return null;
        int tab = GetPartFromTypeID(typeID, TypeIDPart.Category);
        int item = GetPartFromTypeID(typeID, TypeIDPart.Item);
        // A malformed half arrives as -1 and must be stopped before it is used as an index.
        if (tab < 0 || item < 0 || tab >= tabs.Count) return null;
        var list = items(tabs[tab]);
        return item < list.Count ? list[item] : null;
    }

    public LevelMakerNode? GetNodeTemplate(string? typeID) => Lookup<NodeEditorTabData, LevelMakerNode>(m_LevelMakerObjectList?.m_NodeObjectTabs, typeID, t => t.m_NodeData);

    /// <summary>
    /// Null means either that the id has no entry or that its pair holds no object;
    /// GetLevelObjectPair tells the two apart.
    /// </summary>
    public LevelMakerObject? GetLevelObjectTemplate(string? typeID)
        => Lookup<LevelMakerObjectEditorTabData, LevelMakerObjectDirectionPair>(m_LevelMakerObjectList?.m_LevelMakerObjectTabs, typeID, t => t.m_LevelObjectData!)?.LevelObject;

    /// <summary>The catalogue entry (template and preferred slot) of a level-object type id.</summary>
    public LevelMakerObjectDirectionPair? GetLevelObjectPair(string? typeID)
        => Lookup<LevelMakerObjectEditorTabData, LevelMakerObjectDirectionPair>(m_LevelMakerObjectList?.m_LevelMakerObjectTabs, typeID, t => t.m_LevelObjectData!);

    public Character? GetCharacterTemplate(string? typeID) => Lookup<CharacterEditorTabData, Character>(m_LevelMakerObjectList?.m_CharacterObjectTabs, typeID, t => t.m_CharacterData);

    public bool HasNodeTemplate(string? typeID) => GetNodeTemplate(typeID) is not null;

    public bool HasLevelObjectTemplate(string? typeID) => GetLevelObjectTemplate(typeID) is not null;

    /// <summary>
    /// Scans tabs, then items, in list order and returns the first match, so a template listed
    /// twice gets its lower id. A match at tab 2, item 0 gives "0200"; no match gives an empty
    /// string.
    /// </summary>
    private static string FindID<TTab>(List<TTab>? tabs, Func<TTab, int, object?> itemAt, Func<TTab, int> count, Func<object?, bool> matches)
    {
        if (tabs is null) return "";
        for (int t = 0; t < tabs.Count; t++)
        {
            for (int i = 0; i < count(tabs[t]); i++)
            {
                if (matches(itemAt(tabs[t], i))) return MakeTypeID(t, i);
            }
        }
        return "";
    }

    // Every record of an export asks for its template's id: the catalogue is searched once per template, and
    // the lambdas of a search are made only when one is needed.
    private readonly Dictionary<object, string> m_TypeIDs = new(ReferenceEqualityComparer.Instance);

    private string Remember(object template, string id)
    {
        // A failed search is not kept: the stale entry goes, and the next request searches again,
        // so a template added later is found.
        if (id.Length > 0) m_TypeIDs[template] = id;
        else m_TypeIDs.Remove(template);
        return id;
    }

    public string GetNodeID(LevelMakerNode tile)
    {
        var template = tile.OriginalTemplate;
        if (template is null) return "";
        // The kept id is resolved back to a template, because a moved or replaced entry would
        // otherwise return the id of something else.
        if (m_TypeIDs.TryGetValue(template, out var id) && ReferenceEquals(GetNodeTemplate(id), template)) return id;
        return Remember(template, FindNodeID(template));
    }

    /// <summary>
    /// Kept apart from GetNodeID because a lambda that captures a local allocates its closure when
    /// that local's scope is entered, even if the kept id is then returned.
    /// </summary>
    private string FindNodeID(Node template)
        => FindID(m_LevelMakerObjectList?.m_NodeObjectTabs, (t, i) => t.m_NodeData[i], t => t.m_NodeData.Count, o => ReferenceEquals(o, template));

    public string GetLevelObjectID(LevelMakerObject levelObject)
    {
        var template = levelObject.OriginalTemplate;
        // Without an original template the object may itself be a catalogue entry, so it is
        // searched for directly and the result is not kept.
        if (template is null) return FindLevelObjectID(levelObject, null);
        if (m_TypeIDs.TryGetValue(template, out var id) && ReferenceEquals(GetLevelObjectTemplate(id), template)) return id;
        return Remember(template, FindLevelObjectID(levelObject, template));
    }

    /// <summary>
    /// The null test matters when template is null: a pair without an object would otherwise count
    /// as a match.
    /// </summary>
    private string FindLevelObjectID(LevelMakerObject levelObject, LevelMakerObject? template)
        => FindID(m_LevelMakerObjectList?.m_LevelMakerObjectTabs, (t, i) => t.m_LevelObjectData[i].LevelObject, t => t.m_LevelObjectData.Count,
            o => o is not null && (ReferenceEquals(o, template) || ReferenceEquals(o, levelObject)));

    public string GetCharacterID(Character character)
    {
        var template = character.OriginalTemplate;
        // Unlike a level object, a character without an original template is not searched for and
        // gets an empty id.
        if (template is null) return "";
        if (m_TypeIDs.TryGetValue(template, out var id) && ReferenceEquals(GetCharacterTemplate(id), template)) return id;
        return Remember(template, FindCharacterID(template));
    }

    private string FindCharacterID(Character template)
        => FindID(m_LevelMakerObjectList?.m_CharacterObjectTabs, (t, i) => t.m_CharacterData[i], t => t.m_CharacterData.Count, o => ReferenceEquals(o, template));
}
