using Nimbrel.UI;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.Demo;

/// <summary>
/// The teacher's level select as the seeded teacher sees it (cheats on, so the campaign's levels show): the class
/// panel with the dropdown of the three seeded classes, their codes and the members' portraits, and the student count.
/// </summary>
public static class TeacherLevelSelectDemo
{
    public const string Key = "demo_teacher_levelselect";
    public const string Teacher = "Juf Demo";
    public const string Password = "Demo2026Juf";

    public static string Register()
    {
        SceneManager.RegisterBuilder(Key, Build);
        return Key;
    }

    public static void Build(Scene scene)
    {
        var go = new GameObject("Teacher Level Select Demo");
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<TeacherLevelSelectDemoDirector>();
    }
}

/// <summary>Logs the new guest out into the seeded teacher's account, then opens the teacher's level select.</summary>
public sealed class TeacherLevelSelectDemoDirector : GuestDemoDirector
{
    protected override void OnSystemsMade(GameObject global) => Nimbrel.Flow.StartupScenes.CreatePopupScreen();

    protected override void OnGuestLoggedIn()
    {
        var database = DatabaseManager.Instance!;
        database.LoginSuccessEvent += OnTeacherLoggedIn;
        database.PasswordLogin(TeacherLevelSelectDemo.Teacher, TeacherLevelSelectDemo.Password, reloadGame: false);
    }

    private void OnTeacherLoggedIn(bool isNewAccount)
    {
        if (DatabaseManager.Instance is { } database) database.LoginSuccessEvent -= OnTeacherLoggedIn;
        OptionsSaveData.ToggleCheats(true);
        var page = LevelSelectPages.CreateTeacherLevelSelect(Transform);
        page.Show(true);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (DatabaseManager.Instance is { } database) database.LoginSuccessEvent -= OnTeacherLoggedIn;
    }
}
