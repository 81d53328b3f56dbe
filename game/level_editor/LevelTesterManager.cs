using Quillon.General;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The developer test runner as the rest of the game sees it: which test runs and how to stop it. The bots that
/// play the levels come with the tester code.
/// </summary>
public class LevelTesterManager : Singleton<LevelTesterManager>
{
    public enum TestToRun { NONE = -1 }

    public static TestToRun s_TestToRun = TestToRun.NONE;

    public static bool IsTestRunning => s_TestToRun != TestToRun.NONE;

    public void StopTest() => s_TestToRun = TestToRun.NONE;
}
