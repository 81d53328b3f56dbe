using Engine.Runtime;
using Engine.UI;
using Nimbrel.UI;
using Quillon.Localization;

namespace Nimbrel.Flow;

/// <summary>
/// The scenes of a level load: the loading scene and the levels' UI scenes, plain stand-ins for the level UI
/// until the HUD and the level-complete screen exist.
/// </summary>
public static class SceneFlowScenes
{
    public const string CampaignChapter = "chapter_campaign";

    public static void Register()
    {
        SceneManager.RegisterBuilder(GameSceneManager.LoadingSceneKey, LoadingScene.Build);
        SceneManager.RegisterBuilder(GameSceneManager.CampaignUISceneKey, BuildLevelUI);
        SceneManager.RegisterBuilder(GameSceneManager.ClassquestUISceneKey, BuildLevelUI);
        CampaignScenes.Register();
    }

    private static void BuildLevelUI(Scene scene)
    {
        var go = new GameObject(scene.Name);
        var doc = go.AddComponent<UIDocument>();
        doc.Layout = UILayouts.Get("UIPlaceholderLevel");
        doc.SortOrder = 20;
        go.AddComponent<LevelUIPlaceholder>();
    }

    /// <summary>Shows a text by its id in the named label of a page.</summary>
    public static void SetLabel(VisualElement root, string name, string id)
    {
        var label = root.Q<Label>(name);
        if (label != null) label.Text = LocalizationManager.GetText(id);
    }

    /// <summary>Adds Play and Back to the level to a main-menu stand-in.</summary>
    public static void AddPlayButtons(GameObject menu)
    {
        var go = new GameObject("PlayButtons", menu.Transform);
        var doc = go.AddComponent<UIDocument>();
        doc.Layout = UILayouts.Get("UIPlaceholderPlay");
        doc.SortOrder = 10;
        go.AddComponent<MainMenuPlayPlaceholder>();
    }
}
