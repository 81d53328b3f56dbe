namespace Nimbrel.Demo;

/// <summary>
/// The developer's tester bot over a seeded community level, as a new guest with cheats on: the TestingBot button
/// asks speed and test, and the bot then plays "Eerste stappen" under the running-test overlay.
/// </summary>
public static class TesterBotDemo
{
    public const string Key = "demo_testerbot";

    public static string Register()
    {
        SceneManager.RegisterBuilder(Key, Build);
        return Key;
    }

    public static void Build(Scene scene)
    {
        var go = new GameObject("Tester Bot Demo");
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<TesterBotDemoDirector>();
    }
}
