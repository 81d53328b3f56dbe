using Engine.Platform;

namespace Nimbrel.Flow;

/// <summary>The developer's offline switch, read by the reward-code screen.</summary>
public static class OfflineModeManager
{
    public static bool OfflineMode => Preferences.GetInt("OfflineModeEDITOR", 0) == 1;
}
