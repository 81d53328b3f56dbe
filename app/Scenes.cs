using Nimbrel.Demo;

namespace Nimbrel.App;

/// <summary>Every scene builder the app can start in. Add a line per scene key.</summary>
internal static class Scenes
{
    public const string DefaultKey = Nimbrel.Flow.StartupScenes.GlobalStarter;

    public static readonly List<string> Keys = new();

    public static void RegisterAll()
    {
        if (Keys.Count > 0) return;
        Engine.Assets.DefinitionRegistry.RegisterAssembly(typeof(DemoScene).Assembly);
        Nimbrel.Flow.StartupScenes.Register();
        Keys.Add(Nimbrel.Flow.StartupScenes.GlobalStarter);
        DemoScene.Register();
        Keys.Add(DemoScene.Key);
        GraphDemoScene.Register();
        Keys.Add(GraphDemoScene.Key);
        Keys.Add(DemoLevel.Register());
        Nimbrel.LevelEditor.LevelScene.Register();
        UiGallery.Register(); Keys.Add(UiGallery.Key);
        PreviewGallery.Register(); Keys.Add(PreviewGallery.Key);
        ScreensGallery.Register(); Keys.AddRange(new[] { ScreensGallery.Key, ScreensGallery.PopupKey, ScreensGallery.DropdownKey });
    }
}
