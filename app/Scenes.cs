using Nimbrel.Demo;

namespace Nimbrel.App;

/// <summary>Every scene builder the app can start in. Add a line per scene key.</summary>
internal static class Scenes
{
    public const string DefaultKey = Nimbrel.Flow.StartupScenes.GlobalStarter;

    public static readonly IReadOnlyList<string> Keys =
    [
        Nimbrel.Flow.StartupScenes.GlobalStarter, DemoScene.Key, GraphDemoScene.Key, DemoLevel.Key, UiGallery.Key,
        PreviewGallery.Key, ScreensGallery.Key, ScreensGallery.PopupKey, ScreensGallery.DropdownKey, DiagnosticsDemo.Key,
        CommunityLevelDemo.Key, StoryCheckpointsScene.Key,
        StoryPropsScene.Key, StoryEffectsScene.Key, TesterBotDemo.Key, DialogueDemo.Key,
    ];

    /// <summary>The folder a demo scene keeps its files in, inside the data directory it would otherwise use.</summary>
    public static string DemoDataDirectory(string dataDirectory) => Path.Combine(dataDirectory, "demo");

    /// <summary>Registers the builders (process-wide; a repeat changes nothing).</summary>
    public static void RegisterAll()
    {
        Engine.Assets.DefinitionRegistry.RegisterAssembly(typeof(DemoScene).Assembly);
        Nimbrel.Flow.StartupScenes.Register();
        DemoScene.Register();
        GraphDemoScene.Register();
        DemoLevel.Register();
        Nimbrel.LevelEditor.LevelScene.Register();
        Nimbrel.LevelEditor.LevelEditorScene.Register();
        UiGallery.Register();
        PreviewGallery.Register();
        ScreensGallery.Register();
        DiagnosticsDemo.Register();
        CommunityLevelDemo.Register();
        StoryCheckpointsScene.Register();
        StoryPropsScene.Register();
        StoryEffectsScene.Register();
        TesterBotDemo.Register();
        DialogueDemo.Register();
    }
}
