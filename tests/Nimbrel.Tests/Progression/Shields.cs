using Nimbrel.Progression;

namespace Nimbrel.Tests.Progression;

/// <summary>Reaching the content's shields from tests.</summary>
internal static class Shields
{
    public static ChallengeTypeDefinition Get(string token)
        => ChallengeListTypeDefinition.All.GetChallenge(token) ?? throw new InvalidOperationException("no shield " + token);

    /// <summary>Completes a shield as the game does: its record made and read, then completed.</summary>
    public static ChallengeTypeDefinition Complete(string token)
    {
        var shield = Get(token);
        shield.Initialize();
        shield.CompleteChallenge();
        return shield;
    }
}
