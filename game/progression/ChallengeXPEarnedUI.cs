/*
 * Keeps a running XP total by listening to the completed count of each challenge the level
 * director lists. The text stays hidden until an event brings the total above zero. Subscribing
 * and destroying share one list, which must hold exactly the subscribed challenges.
 */
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.Progression;
using Quillon.Localization;

namespace Nimbrel.UI;

/// <summary>Sums the XP of the level's challenges earned during this run, as "+75XP".</summary>
public class ChallengeXPEarnedUI : Component
{
    public CanvasText? m_Text;
    public int m_XPEarned;
    public List<ChallengeTypeDefinition> m_Challenges = new();

    public int XPEarned => m_XPEarned;

    protected override void OnStarted()
    {
        if (m_Text != null) m_Text.Enabled = false;
        // Starts from an empty list, so configured entries that were never subscribed don't count
        // as such.
        m_Challenges = new List<ChallengeTypeDefinition>();
        var director = LevelDirector.Instance;
        if (director?.GetChallenges() is not { } challenges) return;
        foreach (var challenge in challenges) SubscribeToChallenge(challenge);
    }

    public void SubscribeToChallenge(ChallengeTypeDefinition? challenge)
    {
        if (challenge == null) return;
        challenge.CompleteChangedEvent += OnChallengeComplete;
        m_Challenges.Add(challenge);
    }

    public void OnChallengeComplete(ChallengeTypeDefinition challenge, int completedCount, bool whileLoading)
    {
        if (!challenge.IsCompleted()) return;
        // Adds the challenge's full XP per event that finds it completed: 50, then 25, makes 75.
        // The total grows even without a text to show it.
        m_XPEarned += challenge.Experience;
        if (m_Text == null) return;
        m_Text.Text = "+" + m_XPEarned.ToString(System.Globalization.CultureInfo.InvariantCulture) + LocalizationManager.GetText("UI_XP");
        m_Text.Enabled = m_XPEarned > 0;
    }

    protected override void OnDestroyed()
    {
        foreach (var challenge in m_Challenges) challenge.CompleteChangedEvent -= OnChallengeComplete;
        m_Challenges.Clear();
    }
}
