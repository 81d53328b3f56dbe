using Engine.Runtime;
using Quillon.General;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The developer test runner as the rest of the game sees it: which test runs and how to stop it. The bots that
/// play the levels come with the tester code.
/// </summary>
public class LevelTesterManager : Singleton<LevelTesterManager>
{
    public enum TestToRun { NONE = -1 }

    private static readonly WorldStatic<TestToRun> s_TestToRunSlot = StaticManagers.Field<TestToRun>(() => TestToRun.NONE);
    public static TestToRun s_TestToRun { get => s_TestToRunSlot.Value; set => s_TestToRunSlot.Value = value; }

    public static bool IsTestRunning => s_TestToRun != TestToRun.NONE;

    public void StopTest() => s_TestToRun = TestToRun.NONE;
}
