using Engine.Assets;
using Protocol.Json;

namespace Nimbrel.Progression;

/// <summary>An authored list of challenges, such as every shield of the game.</summary>
[DefinitionKind("shield_lists")]
public class ChallengeListTypeDefinition : Definition
{
    public const string AllShieldsName = "shields_all";

    public List<ChallengeTypeDefinition> m_Challenges = new();

    public List<ChallengeTypeDefinition> Challenges => m_Challenges;

    /// <summary>The list of every shield; an empty list when the content has none.</summary>
    public static ChallengeListTypeDefinition All => Definitions.Get<ChallengeListTypeDefinition>(AllShieldsName) ?? s_Empty.Value;

    private static readonly WorldLocal<ChallengeListTypeDefinition> s_Empty = new(() => new ChallengeListTypeDefinition());

    /// <summary>The first challenge whose token is the id; none when nothing matches.</summary>
    public ChallengeTypeDefinition? GetChallenge(string? challengeReferenceID)
        => m_Challenges.Find(c => string.Equals(c.DatabaseToken, challengeReferenceID, StringComparison.Ordinal));

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        m_Challenges = new List<ChallengeTypeDefinition>();
        foreach (var entry in json["challenges"])
        {
            var challenge = reader.Reference<ChallengeTypeDefinition>(entry);
            if (challenge != null) m_Challenges.Add(challenge);
        }
    }

    // Entries that did not resolve never reach callers.
    protected override void OnLoaded() => m_Challenges = m_Challenges.Where(c => c != null).ToList();
}
