namespace Nimbrel.LevelObjects;

/// <summary>The level maker's game events, one of each per world.</summary>
public static class LevelMakerEvents
{
    public const string CelebrateName = "ev_lm_celebrate";

    private static readonly WorldLocal<EventChannel> s_Celebrate = StaticManagers.Register(() => new EventChannel(CelebrateName));

    public static EventChannel Celebrate => s_Celebrate.Value;
}
