using Engine.Assets;
using Engine.Dialogue;
using Nimbrel.Core;
using Nimbrel.Flow;
using Engine.Input;
using Nimbrel.Progression;
using Protocol.Platform;
using Quillon.Localization;

namespace Nimbrel.Demo;

/// <summary>
/// The first campaign level through the real loading path, with three stand-in shields (one won before, one won at
/// the exit, one out of reach) so that the level-complete screen has cards to pop; Rud's password tip plays at the
/// start so that the history has lines, and G lets a guard catch you for the defeat overlay.
/// </summary>
public static class LevelScreensDemo
{
    public const string Key = "level-screens";
    public const string TipDialogue = "definitions/dialogue/dlg_lm_tip_password";
    public static readonly string[] ShieldNames = { "shield_demo_before", "shield_demo_now", "shield_demo_never" };
    private static readonly string[] s_ShieldTexts = { "SHIELD_C1_L3_VICTORY_NAME", "SHIELD_C1_L4_VICTORY_NAME", "SHIELD_C1_L5_VICTORY_NAME" };

    public static void Register() => SceneManager.RegisterBuilder(Key, _ => new GameObject("Level Screens Demo").AddComponent<LevelScreensDemoDirector>());

    /// <summary>The level's definition in a database of this run's own, with the demo's shields.</summary>
    public static (LevelDataDefinition Level, ChapterDataDefinition Chapter, ChallengeTypeDefinition WonAtTheExit) Prepare()
    {
        Definitions.Use(DefinitionDatabase.Load(Path.Combine(ContentDirectory.Root, "definitions"), DefinitionRegistry.Kinds));
        var chapter = Definitions.Get<ChapterDataDefinition>(SceneFlowScenes.CampaignChapter)!;
        var level = chapter.GetLevel("c1_l1")!;
        level.m_ChallengeRewardedOnCompletion.Clear();
        for (int i = 0; i < ShieldNames.Length; i++)
        {
            level.m_ChallengeRewardedOnCompletion.Add(new ChallengeTypeDefinition
            {
                m_DatabaseToken = ShieldNames[i], m_NameLocalizationID = s_ShieldTexts[i],
                m_DescriptionLocalizationID = "LEVEL_C1L1_DESCRIPTION",
            });
        }
        level.m_ChallengeRewardedOnCompletion[0].Initialize();
        level.m_ChallengeRewardedOnCompletion[0].CompleteChallenge();
        return (level, chapter, level.m_ChallengeRewardedOnCompletion[1]);
    }
}

/// <summary>Loads the demo's level and plays its parts: the tip at the start, the shield at the exit, G for a guard.</summary>
public sealed class LevelScreensDemoDirector : Component
{
    private LevelDirector? m_Director;
    private ChallengeTypeDefinition? m_WonAtTheExit;

    protected override void OnStarted()
    {
        if (LocalizationManager.Data is null) LocalizationManager.Initialize(LocalizationData.FromSettings());
        LocalizationManager.EnsureCurrentLanguageLoadedNow();
        var (level, chapter, won) = LevelScreensDemo.Prepare();
        m_WonAtTheExit = won;
        var scenes = GameSceneManager.Instance ?? new GameObject("Game Scene Manager").AddComponent<GameSceneManager>();
        scenes.LoadLevelAtCheckpoint(0, level, chapter);
    }

    protected override void OnUpdate()
    {
        var director = LevelDirector.Instance;
        if (director is { HasLevelStarted: true } && !ReferenceEquals(director, m_Director))
        {
            m_Director = director;
            director.LevelEndVictoryEvent += () => m_WonAtTheExit?.CompleteChallenge();
            var tip = new GameObject("Rud's Tip").AddComponent<DialogueTreeController>();
            tip.m_TreeKey = LevelScreensDemo.TipDialogue;
            tip.StartBehaviour();
        }
        // On the release: the press itself is any key to the overlay that the catch opens.
        if (m_Director != null && !m_Director.HasLevelEnded && Keyboard.Current[Key.G].WasReleasedThisFrame)
            m_Director.OnLevelEnd(LevelDirector.LevelEndReason.Death);
    }
}
