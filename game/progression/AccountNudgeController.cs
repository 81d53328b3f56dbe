namespace Nimbrel.Progression;

/// <summary>
/// Nudges the player towards an account task when the main menu shows. For now it only counts its triggers:
/// the nudges themselves come with the account tasks.
/// </summary>
public class AccountNudgeController : Component
{
    public int TriggerCount { get; private set; }
    public bool IsNudging { get; private set; }

    public void TriggerPlayerNudge()
    {
        TriggerCount++;
        IsNudging = true;
    }

    public void CancelPlayerNudge() => IsNudging = false;
}
