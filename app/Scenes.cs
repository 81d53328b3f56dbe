using Nimbrel.Demo;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;

namespace Nimbrel.App;

/// <summary>Every scene builder the app knows, with the keys it can start in. A new scene adds one line to the list.</summary>
internal static class Scenes
{
    public const string DefaultKey = StartupScenes.GlobalStarter;

    /// <summary>A registration and the keys it makes startable (none for scenes reached only from the game's flow).</summary>
    private sealed record Entry(Action Register, params string[] Keys);

    private static readonly Entry[] s_Entries =
    [
        new(StartupScenes.Register, StartupScenes.GlobalStarter),
        new(DemoScene.Register, DemoScene.Key),
        new(GraphDemoScene.Register, GraphDemoScene.Key),
        new(() => DemoLevel.Register(), DemoLevel.Key),
        new(LevelScene.Register),
        new(LevelEditorScene.Register),
        new(UiGallery.Register, UiGallery.Key),
        new(PreviewGallery.Register, PreviewGallery.Key),
        new(ScreensGallery.Register, ScreensGallery.Key, ScreensGallery.PopupKey, ScreensGallery.DropdownKey),
        new(() => DiagnosticsDemo.Register(), DiagnosticsDemo.Key),
        new(() => CommunityLevelDemo.Register(), CommunityLevelDemo.Key),
        new(StoryCheckpointsScene.Register, StoryCheckpointsScene.Key),
        new(() => StoryPropsScene.Register(), StoryPropsScene.Key),
        new(StoryEffectsScene.Register, StoryEffectsScene.Key),
        new(() => TesterBotDemo.Register(), TesterBotDemo.Key),
        new(() => TeacherLevelSelectDemo.Register(), TeacherLevelSelectDemo.Key),
        new(PuzzleDemoScene.Register, PuzzleDemoScene.Key, PuzzleDemoScene.HardKey),
        new(() => DialogueDemo.Register(), DialogueDemo.Key),
        new(QuizDemo.Register, QuizDemo.Key),
        new(LevelScreensDemo.Register, LevelScreensDemo.Key),
        new(AvatarDemo.Register, AvatarDemo.Key),
        new(CutsceneDemo.Register, CutsceneDemo.Key),
        new(() => QRScannerDemo.Register(), QRScannerDemo.Key),
        new(() => TeacherMenuDemo.Register(), TeacherMenuDemo.Key),
        new(PasswordWeekDemo.Register, PasswordWeekDemo.Key),
    ];

    public static readonly IReadOnlyList<string> Keys = [.. s_Entries.SelectMany(e => e.Keys)];

    /// <summary>The folder a demo scene keeps its files in, inside the data directory it would otherwise use.</summary>
    public static string DemoDataDirectory(string dataDirectory) => Path.Combine(dataDirectory, "demo");

    /// <summary>Registers the builders (process-wide; a repeat changes nothing).</summary>
    public static void RegisterAll()
    {
        Engine.Assets.DefinitionRegistry.RegisterAssembly(typeof(StartupScenes).Assembly);
        foreach (var entry in s_Entries) entry.Register();
    }
}
