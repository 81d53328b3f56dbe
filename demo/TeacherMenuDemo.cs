using Nimbrel.Flow;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.Demo;

/// <summary>
/// The game as the seeded teacher ("Juf Demo") starts it: until the login screens exist, this scene signs the
/// teacher in on the local server, keeps the account in the save and starts the game's own start-up, which logs
/// in with it and opens the teacher's main menu.
/// </summary>
public static class TeacherMenuDemo
{
    public const string Key = "demo_teacher_menu";

    public static string Register()
    {
        SceneManager.RegisterBuilder(Key, Build);
        return Key;
    }

    public static void Build(Scene scene)
    {
        var go = new GameObject("Teacher Menu Demo");
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<TeacherMenuDemoDirector>();
    }
}

/// <summary>Logs the new guest out into the seeded teacher's account, then hands over to the game's start-up.</summary>
public sealed class TeacherMenuDemoDirector : GuestDemoDirector
{
    private GameObject? m_Global;

    protected override void OnSystemsMade(GameObject global) => m_Global = global;

    protected override void OnGuestLoggedIn()
    {
        var database = DatabaseManager.Instance!;
        database.LoginSuccessEvent += OnTeacherLoggedIn;
        database.PasswordLogin(TeacherLevelSelectDemo.Teacher, TeacherLevelSelectDemo.Password, reloadGame: false);
    }

    private void OnTeacherLoggedIn(bool isNewAccount)
    {
        if (DatabaseManager.Instance is { } database) database.LoginSuccessEvent -= OnTeacherLoggedIn;
        SaveGameManager.SaveToFile();
        // The start-up makes its own systems: this scene's go first.
        if (m_Global != null) GameObject.Destroy(m_Global);
        GameObject.Destroy(GameObject);
        GameSceneManager.ReloadGlobalScene();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (DatabaseManager.Instance is { } database) database.LoginSuccessEvent -= OnTeacherLoggedIn;
    }
}
