namespace Nimbrel.Flow;

/// <summary>A developer button's handler: marks this run as a first play session.</summary>
public sealed class SetFirstTimeUserToTrue : Component
{
    public void OnButtonFirstTimeUser()
    {
        Log.Info("First time user is set to true!", this);
        NimbrelPlayerSaveData.s_IsFirstPlaySession = true;
    }
}
