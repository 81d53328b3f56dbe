using Nimbrel.Flow;
using Quillon.SaveGame;

namespace Nimbrel.Demo;

/// <summary>The demo level with cheats on: the frame-rate label, the cheat menu and the build label over it.</summary>
public static class DiagnosticsDemo
{
    public const string Key = "demo_diagnostics";

    public static string Register()
    {
        SceneManager.RegisterBuilder(Key, Build);
        return Key;
    }

    public static void Build(Scene scene)
    {
        DemoLevel.Build(scene);
        OptionsSaveData.ToggleCheats(true);
        DiagnosticsScenes.CreateCheatWidgets(new GameObject("Diagnostics").Transform);
    }
}
