using Engine.Assets;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.Progression;
using Quillon.Localization;

namespace Nimbrel.Demo;

/// <summary>
/// Password week as its promotional event shows it: the level through the real loading path, its decorations and
/// music switched on by the event's tag, and a community bar of 41 of 1,000 for the panel at the exit.
/// </summary>
public static class PasswordWeekDemo
{
    public const string Key = "password-week";
    public const int CurrentAmount = 41;
    public const int TargetAmount = 1000;

    public static void Register() => SceneManager.RegisterBuilder(Key, _ => new GameObject("Password Week Demo").AddComponent<PasswordWeekDemoDirector>());
}

/// <summary>Loads the event level and, once it runs, hands its tag objects the event's tags.</summary>
public sealed class PasswordWeekDemoDirector : Component
{
    private LevelDirector? m_Director;

    protected override void OnStarted()
    {
        if (LocalizationManager.Data is null) LocalizationManager.Initialize(LocalizationData.FromSettings());
        LocalizationManager.EnsureCurrentLanguageLoadedNow();
        // The persistent inventory, as the game's global scene holds it: the HUD counts the databits taken.
        if (Nimbrel.Avatar.AvatarManager.Instance == null) PlayerInventorySetup.Create(Transform);
        var chapter = Definitions.Get<ChapterDataDefinition>("chapter_events")!;
        NimbrelPromoEventCommunityLevel.Current = new NimbrelPromoEventCommunityLevel
        {
            m_CurrentAmount = PasswordWeekDemo.CurrentAmount, m_TargetAmount = PasswordWeekDemo.TargetAmount,
        };
        var scenes = GameSceneManager.Instance ?? new GameObject("Game Scene Manager").AddComponent<GameSceneManager>();
        scenes.LoadLevelAtCheckpoint(0, chapter.GetLevel(EventLevelScenes.PasswordWeek.LevelID), chapter);
    }

    protected override void OnUpdate()
    {
        var director = LevelDirector.Instance;
        if (director is not { HasLevelStarted: true } || ReferenceEquals(director, m_Director)) return;
        m_Director = director;
        var tags = new List<string> { EventLevelScenes.EventTag };
        foreach (var tag in GameObject.FindObjectsOfType<PromoEventTagObject>()) tag.OnTagsChangedEvent(tags);
    }
}
