using System.Text;
using Engine.Json;
using Nimbrel.Core;
using Nimbrel.LevelObjects;

namespace Nimbrel.LevelEditor;

/// <summary>The level maker's catalogue: the character templates by catalogue id.</summary>
public class LevelMakerSettings
{
    public enum LevelTheme { DataVillage = 0, CloudCity = 1, HackerDen = 2 }

    private readonly Dictionary<string, Character> m_CharacterTemplates = new(StringComparer.Ordinal);

    public void AddCharacterTemplate(string id, Character template) => m_CharacterTemplates[id] = template;

    /// <summary>The catalogue id of the character's original template, or "" when it is not in the catalogue.</summary>
    public string GetCharacterID(Character character)
    {
        var template = character.OriginalTemplate;
        if (template is null) return "";
        foreach (var (id, t) in m_CharacterTemplates)
        {
            if (ReferenceEquals(t, template)) return id;
        }
        return "";
    }
}

/// <summary>The level maker's tile: its level-maker objects as (object, side) pairs.</summary>
public class LevelMakerNode : Node
{
    public string m_TypeID = "";
    public List<LevelMakerObjectOnSide> m_LevelMakerObjects = new();

    public sealed class LevelMakerObjectOnSide
    {
        public LevelMakerObject? m_Object;
        public Direction m_Direction = Direction.Center;
    }

    public bool ContainsLevelObject(LevelMakerObject levelMakerObject, out Direction side)
    {
        side = Direction.None;
        foreach (var p in m_LevelMakerObjects)
        {
            if (ReferenceEquals(p.m_Object, levelMakerObject)) { side = p.m_Direction; return true; }
        }
        return false;
    }

    /// <summary>Writes the tile record; false with a line on the error text when the tile has no type id.</summary>
    public virtual bool SaveJSON(JsonNode record, List<Node> allNodes, List<LevelMakerObject> allLevelObjects, LevelMakerSettings? settings, ref StringBuilder errorStringBuilder)
    {
        if (string.IsNullOrEmpty(m_TypeID))
        {
            errorStringBuilder.AppendLine("Tile doesn't have a typeID");
            return false;
        }
        record.Set("type_id", JsonNode.From(m_TypeID));
        var p = Transform.Position;
        record.Set("position", JsonNode.ArrayOf(p.X, p.Y, p.Z));
        var r = Transform.EulerAngles;
        record.Set("rotation", JsonNode.ArrayOf(r.X, r.Y, r.Z));
        var neighbours = JsonNode.NewArray();
        for (int d = 0; d < 4; d++)
        {
            var n = GetNeighbour((Direction)d);
            neighbours.Add(JsonNode.From(n is null ? -1 : allNodes.IndexOf(n)));
        }
        record.Set("neighbours", neighbours);
        record.Set("levelobjects", JsonNode.NewArray());
        return true;
    }
}
