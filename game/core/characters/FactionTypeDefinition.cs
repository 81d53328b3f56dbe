/*
 * Decides how one faction regards another from the two lists it holds itself, which FromJson fills
 * from references to other definitions. Factions are compared as objects, not by name.
 */
using Engine.Assets;
using Engine.Mathematics;
using Protocol.Json;

namespace Nimbrel.Core;

/// <summary>A side in a level, with the factions it counts as allies and as enemies (relations are not symmetric).</summary>
[DefinitionKind("factions")]
public class FactionTypeDefinition : Definition
{
    public const string PlayerFactionKey = "definitions/factions/player_faction";
    public const string EnemyFactionKey = "definitions/factions/enemies";

    public string m_FactionName = "";
    public Color m_Color = Color.White;
    public List<FactionTypeDefinition> m_Allies = new();
    public List<FactionTypeDefinition> m_Enemies = new();

    public FactionTypeDefinition() { }

    public FactionTypeDefinition(string name) { m_FactionName = name; }

    public string FactionName => m_FactionName;

    /// <summary>
    /// A faction is its own ally without being listed, and IsEnemy rules itself out even if it is.
    /// </summary>
    public bool IsAlly(FactionTypeDefinition? factionType)
        => ReferenceEquals(factionType, this) || (factionType != null && m_Allies.Contains(factionType));

    public bool IsEnemy(FactionTypeDefinition? factionType)
        => !ReferenceEquals(factionType, this) && factionType != null && m_Enemies.Contains(factionType);

    /// <summary>
    /// Neutral is what remains: no faction at all, or one found in neither list.
    /// </summary>
    public bool IsNeutral(FactionTypeDefinition? factionType)
    {
        if (factionType == null) return true;
        if (IsAlly(factionType)) return false;
        return !IsEnemy(factionType);
    }

    public override string ToString() => "Faction: " + m_FactionName;

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        m_FactionName = json["faction_name"].AsString;
        // A colour that is not a string is skipped without an error and leaves the field as it
        // was, white by default.
        if (json["color"].IsString && !Color.TryParseHex(json["color"].AsString, out m_Color))
            reader.Error($"has a colour that is not a hex colour: \"{json["color"].AsString}\"");
        m_Allies = reader.References<FactionTypeDefinition>(json["allies"]).ToList();
        m_Enemies = reader.References<FactionTypeDefinition>(json["enemies"]).ToList();
    }
}
