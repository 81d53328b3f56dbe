using Nimbrel.Flow;

namespace Nimbrel.Progression;

/// <summary>Raises an event only for accounts that are not unverified guests.</summary>
public class AccountStateChecker : Component
{
    public void ActivateObjectBasedOnAccountState(EventChannel? eventAsset)
    {
        if (NimbrelPlayerSaveData.EmailIsVerified || !NimbrelPlayerSaveData.IsDummy) eventAsset?.Raise();
    }
}
