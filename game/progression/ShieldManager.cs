using Quillon.WebAPI;

namespace Nimbrel.Progression;

/// <summary>Loads every shield after each successful login, so the menus hear each one's completion once.</summary>
public class ShieldManager : Component
{
    public ChallengeListTypeDefinition? m_AllShields;

    protected override void OnStarted()
    {
        if (DatabaseManager.Instance != null) DatabaseManager.Instance.LoginSuccessEvent += InitializeAllShields;
    }

    protected override void OnDestroyed()
    {
        if (DatabaseManager.Instance != null) DatabaseManager.Instance.LoginSuccessEvent -= InitializeAllShields;
    }

    /// <summary>Every record is made and read before any listener hears the replayed completions.</summary>
    public void InitializeAllShields(bool isNewAccount)
    {
        var shields = m_AllShields?.Challenges;
        if (shields == null) return;
        foreach (var shield in shields) shield.Initialize();
        foreach (var shield in shields) shield.ChallengesDoneInitializing();
    }
}
