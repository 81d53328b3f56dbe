using Engine.Runtime;

namespace Nimbrel.App;

/// <summary>The run's first scene. The game's own start-up loads the texts on its road; any other scene finds them loaded before its first page.</summary>
internal static class FirstScene
{
    public static void Load(World world, string key)
    {
        if (key != Scenes.DefaultKey) Quillon.Localization.LocalizationManager.EnsureCurrentLanguageLoadedNow();
        world.SceneManager.LoadScene(key);
    }
}
