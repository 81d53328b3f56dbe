using System.Collections;
using Quillon.General;
using Quillon.Popup;
using Quillon.SaveGame;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The developer test runner: which test runs, the bots waiting their turn, the bot that runs, and one routine
/// that drives the running bot's nested routines a step per frame, so bots run strictly one after another.
/// </summary>
public class LevelTesterManager : Singleton<LevelTesterManager>
{
    // The names are what a developer types into the start dialog.
#pragma warning disable CA1712
    public enum Test
    {
        LOGIN_CLASSQUEST = -3,
        LOGIN_CAMPAIGN = -2,
        NONE = -1,
        PLAYALLLEVELS = 0,
        TEST1 = 1, TEST2 = 2, TEST3 = 3, TEST4 = 4, TEST5 = 5, TEST6 = 6, TEST7 = 7,
        TEST8 = 8, TEST9 = 9, TEST10 = 10, TEST11 = 11, TEST12 = 12, TEST13 = 13,
    }
#pragma warning restore CA1712

    public delegate void TestDelegate(Test test);

    /// <summary>One nested routine of a bot.</summary>
    public sealed class TestingRoutine
    {
        public TestingRoutine(IEnumerator testEnumerator, TesterBotBase parent)
        {
            TestEnumerator = testEnumerator;
            Parent = parent;
        }

        public IEnumerator TestEnumerator { get; }
        public TesterBotBase Parent { get; }
    }

    public const float s_StandardRunSpeed = 4f;

    private sealed class State
    {
        public Test TestToRun = Test.NONE;
        public float RunSpeed = s_StandardRunSpeed;
        public float TypedRunSpeed;
        public readonly Queue<TesterBotBase> PendingTests = new();
        public readonly Stack<TesterBotBase> RunningTestStack = new();
        public readonly Stack<TestingRoutine> RoutineStack = new();
        public TestDelegate? TestStarted;
        public TestDelegate? TestStopped;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    public static Test s_TestToRun { get => s_State.Value.TestToRun; set => s_State.Value.TestToRun = value; }
    public static float s_RunSpeed { get => s_State.Value.RunSpeed; set => s_State.Value.RunSpeed = value; }

    /// <summary>The speed typed when this test started, 0 when none was: the bots use it over their own.</summary>
    public static float s_TypedRunSpeed { get => s_State.Value.TypedRunSpeed; private set => s_State.Value.TypedRunSpeed = value; }
    public static Queue<TesterBotBase> m_PendingTests => s_State.Value.PendingTests;
    public static Stack<TesterBotBase> m_RunningTestStack => s_State.Value.RunningTestStack;
    public static Stack<TestingRoutine> m_RoutineStack => s_State.Value.RoutineStack;

    public static event TestDelegate? TestStartedEvent { add => s_State.Value.TestStarted += value; remove => s_State.Value.TestStarted -= value; }
    public static event TestDelegate? TestStoppedEvent { add => s_State.Value.TestStopped += value; remove => s_State.Value.TestStopped -= value; }

    public static bool IsTestRunning => s_TestToRun != Test.NONE;

    /// <summary>The bot whose routines run now, if any.</summary>
    public static TesterBotBase? RunningBot => m_RunningTestStack.Count > 0 ? m_RunningTestStack.Peek() : null;

    private Routine? m_TestRoutine;

    public void StartTest(Test testToStart, float speed)
    {
        if (IsTestRunning) StopTesting();
        s_TestToRun = testToStart;
        PopupSystem.EnableTestingMode();
        if (speed > 0) s_RunSpeed = speed;
        s_TypedRunSpeed = speed > 0 ? speed : 0;
        if (m_TestRoutine != null) StopRoutine(m_TestRoutine);
        m_TestRoutine = StartRoutine(TestRoutine());
        s_State.Value.TestStarted?.Invoke(testToStart);
    }

    public void StopTesting()
    {
        var state = s_State.Value;
        state.TestStopped?.Invoke(state.TestToRun);
        if (m_TestRoutine != null) StopRoutine(m_TestRoutine);
        m_TestRoutine = null;
        state.RoutineStack.Clear();
        state.RunningTestStack.Clear();
        state.PendingTests.Clear();
        state.TestToRun = Test.NONE;
        PopupSystem.DisableTestingMode();
        Time.TimeScale = 1f;
    }

    /// <summary>The scene manager stops a running test when the main menu loads.</summary>
    public void StopTest() => StopTesting();

    public static void AddTest(TesterBotBase bot)
    {
        m_PendingTests.Enqueue(bot);
        if (m_RunningTestStack.Count == 0) StartNextTest();
    }

    public static void StartNextTest()
    {
        while (m_PendingTests.Count > 0)
        {
            var bot = m_PendingTests.Dequeue();
            // A bot whose scene unloaded while it waited has nothing left to run.
            if (!EngineObject.IsAlive(bot)) continue;
            m_RunningTestStack.Push(bot);
            m_RoutineStack.Push(new TestingRoutine(bot.RunTestRoutine(), bot));
            bot.StartTest();
            return;
        }
    }

    public static void ResetTest() => m_PendingTests.Clear();

    /// <summary>Starts a run from a clean slate: no local saves, a fresh player record.</summary>
    public void CleanSession()
    {
        SaveGameManager.DeleteAllLocalSavegames();
        PlayerSaveData.Reset();
    }

    protected override void OnDestroyed()
    {
        // The manager lives in the global scene; a test never outlives it.
        if (IsTestRunning && ReferenceEquals(Instance, this)) StopTesting();
        base.OnDestroyed();
    }

    /// <summary>Advances the running bot's innermost routine one step per frame.</summary>
    public IEnumerator TestRoutine()
    {
        while (true)
        {
            var running = RunningBot;
            // "is null": a destroyed bot compares equal to null but still holds the stacks.
            if (running is null || m_RoutineStack.Count == 0)
            {
                yield return null;
                continue;
            }
            if (!EngineObject.IsAlive(running))
            {
                // Its scene unloaded mid-run: what it spawned goes with it, and the next bot gets its turn.
                while (m_RoutineStack.Count > 0 && ReferenceEquals(m_RoutineStack.Peek().Parent, running)) m_RoutineStack.Pop();
                m_RunningTestStack.Pop();
                StartNextTest();
                yield return null;
                continue;
            }
            var top = m_RoutineStack.Peek();
            bool moved;
            try
            {
                moved = top.TestEnumerator.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception("Tester bot '" + (EngineObject.IsAlive(top.Parent) ? top.Parent.Name : "?") + "'", e, this);
                moved = false;
            }
            if (moved)
            {
                object? value = top.TestEnumerator.Current;
                if (value is IEnumerator nested)
                {
                    m_RoutineStack.Push(new TestingRoutine(nested, running));
                }
                else if (value is WaitForSeconds or WaitForSecondsRealtime or WaitForEndOfFrame or IKeepWaiting)
                {
                    yield return value;
                }
            }
            else
            {
                m_RoutineStack.Pop();
                if (m_RoutineStack.Count == 0 || !ReferenceEquals(m_RoutineStack.Peek().Parent, running))
                {
                    // The bot's work is done: the next one in the queue gets its turn.
                    if (EngineObject.IsAlive(running)) running.StopTest();
                    if (m_RunningTestStack.Count > 0 && ReferenceEquals(m_RunningTestStack.Peek(), running)) m_RunningTestStack.Pop();
                    StartNextTest();
                }
            }
            yield return null;
        }
    }
}
