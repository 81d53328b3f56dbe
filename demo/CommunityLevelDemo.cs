namespace Nimbrel.Demo;

/// <summary>
/// A seeded community level opened by its code on the local server, as a new guest: the community-level scene
/// with its details panel, whose favourite, rating and report go to the server.
/// </summary>
public static class CommunityLevelDemo
{
    public const string Key = "demo_community";
    public const string LevelCode = "DEM-000-001";

    public static string Register()
    {
        SceneManager.RegisterBuilder(Key, Build);
        return Key;
    }

    public static void Build(Scene scene)
    {
        var go = new GameObject("Community Level Demo");
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<CommunityLevelDemoDirector>();
    }
}
