namespace Nimbrel.Progression;

/// <summary>
/// The list of all challenges. Until the challenges are authored as definitions, a challenge named by its
/// token is made on first use, once per world, so every reader of one token sees the same challenge.
/// </summary>
public class ChallengeListTypeDefinition
{
    public List<ChallengeTypeDefinition> m_Challenges = new();

    public List<ChallengeTypeDefinition> Challenges => m_Challenges;

    private static readonly WorldLocal<ChallengeListTypeDefinition> s_All = new(() => new ChallengeListTypeDefinition());

    /// <summary>This world's list.</summary>
    public static ChallengeListTypeDefinition All => s_All.Value;

    /// <summary>The challenge with the token; made (named by the token in upper case without underscores) when missing.</summary>
    public ChallengeTypeDefinition GetOrAdd(string token)
    {
        var known = m_Challenges.Find(c => string.Equals(c.DatabaseToken, token, StringComparison.Ordinal));
        if (known != null) return known;
        var challenge = new ChallengeTypeDefinition
        {
            m_Name = token, m_DatabaseToken = token, m_NameLocalizationID = token.ToUpperInvariant() + "_NAME",
        };
        m_Challenges.Add(challenge);
        return challenge;
    }
}
