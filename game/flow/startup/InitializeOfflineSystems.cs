using Engine.Tweening;
using Nimbrel.AnalyticsDataProcessing;
using Nimbrel.Progression;

namespace Nimbrel.Flow;

/// <summary>The systems that work offline, started before the online steps.</summary>
public sealed class InitializeOfflineSystems : Component
{
    public AnalyticsDataProcessor? m_AnalyticsHelper;
    public GameModeValue m_GameModeValue = GameModeValue.Shared;
    public MissionListDefinition? m_AllDailyMissions;

    public void Execute()
    {
        // A timer with no work brings the timer service up before anything else uses it.
        Timers.Schedule(0f, () => { });
        m_AllDailyMissions?.Initialize();
        KeyValues.Initialize();
        _ = TweenManager.Instance;
        m_GameModeValue.Set(GameMode.None);
        m_GameModeValue.SetPausedFromGame(false);
        m_AnalyticsHelper?.Initialize();
    }

    protected override void OnDestroyed() => m_AllDailyMissions?.StopTracking();
}
