using Nimbrel.Progression;

namespace Nimbrel.UI;

/// <summary>Points one card at the first challenge of a chain that is not earned yet (the last once all are).</summary>
public class CustomLevelStackingChallengeUI : Component
{
    public ChallengeUI? m_StackingChallengeUI;
    public List<ChallengeTypeDefinition> m_StackingChallenges = new();

    protected override void OnStarted()
    {
        if (m_StackingChallengeUI == null || m_StackingChallenges == null || m_StackingChallenges.Count == 0) return;
        var next = m_StackingChallenges.FirstOrDefault(c => c != null && !c.IsCompleted()) ?? m_StackingChallenges[^1];
        m_StackingChallengeUI.SetChallenge(next);
    }
}
