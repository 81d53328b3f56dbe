/*
 * Follows the cheat setting from its start until it is destroyed, not just while active, so a
 * button that has switched itself off can still be switched on again.
 */
using Quillon.SaveGame;

namespace Nimbrel.Quiz;

/// <summary>The developer's skip button: there exactly while cheats are on.</summary>
public class QuizCheatButtonUI : Component
{
    public QuizUI? m_QuizUI;

    protected override void OnStarted()
    {
        OptionsSaveData.CheatsEnabledEvent += OnCheatsEnabled;
        OnCheatsEnabled(OptionsSaveData.CheatsEnabled);
    }

    protected override void OnDestroyed() => OptionsSaveData.CheatsEnabledEvent -= OnCheatsEnabled;

    private void OnCheatsEnabled(bool state) => GameObject.SetActive(state);
}
