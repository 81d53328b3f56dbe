/*
 * Walks a list of timed scene events as one turn in the manager's test queue. Test events make the
 * bot pick its list in SetupActions and queue itself; the manager then calls RunTestRoutine and
 * StartTest, and steps the routine each frame until the list ends or the test stops. The step
 * index is kept in SavedAction, which the screen bots share, so a turn begins where that index
 * stands. Finishing a list, or stopping a bot that is testing, sets it to 0.
 */
using System.Collections;
using Nimbrel.UI;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The bot of a screen: when its turn comes in the test queue it raises its steps one after another while its
/// screen is shown, skipping dialogue lines on the way.
/// </summary>
public class UIControllerTesterbot : TesterBotBase
{
    /// <summary>One step: a scene event raised after a delay.</summary>
    public sealed class UIControllerTestAction
    {
        public string ActionDescription = "";
        public SceneEvent? Function;
        public float Delay = 0.25f;
    }

    /// <summary>
    /// The list RunTestRoutine walks. SetupActions points it at one of the lists below for login
    /// and levelComplete screens, without copying.
    /// </summary>
    public List<UIControllerTestAction> m_Actions = new();
    public List<UIControllerTestAction> m_ToNextLevelActions = new();
    public List<UIControllerTestAction> m_ToMainMenuActions = new();
    public List<UIControllerTestAction> m_LoginCampaignActions = new();
    public List<UIControllerTestAction> m_LoginClassquestActions = new();

    private sealed class State
    {
        public int SavedAction;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    /// <summary>The next step, shared by all screen bots.</summary>
    public static int SavedAction { get => s_State.Value.SavedAction; set => s_State.Value.SavedAction = value; }

    public int m_CurrentAction;
    public UIController? m_UIController;

    /// <summary>For a screen that is not a page (the stand-in menus): whether it shows now.</summary>
    public Func<bool>? m_IsScreenShown;

    private bool m_Subscribed;

    protected override void OnStarted()
    {
        // Runs for each screen bot that starts, so a newly started screen puts the shared step
        // back to the first.
        SavedAction = 0;
        LevelTesterBot.UIControllerTestEvent += AddTest;
        LevelTesterManager.TestStartedEvent += AddThisTestToTestList;
        LevelTesterManager.TestStoppedEvent += OnTestStopped;
        SubscribeDialogueEvents();
        m_Subscribed = true;
        if (m_UIController == null) m_UIController = GetComponent<UIController>();
    }

    protected override void OnDestroyed()
    {
        if (!m_Subscribed) return;
        LevelTesterBot.UIControllerTestEvent -= AddTest;
        LevelTesterManager.TestStartedEvent -= AddThisTestToTestList;
        LevelTesterManager.TestStoppedEvent -= OnTestStopped;
        UnsubscribeDialogueEvents();
        m_Subscribed = false;
    }

    public void SetupActions()
    {
        var test = LevelTesterManager.s_TestToRun;
        switch (m_SubTestType)
        {
            case SubTest.login:
                if (test == LevelTesterManager.Test.LOGIN_CAMPAIGN) m_Actions = m_LoginCampaignActions;
                else if (test == LevelTesterManager.Test.LOGIN_CLASSQUEST) m_Actions = m_LoginClassquestActions;
                break;
            case SubTest.levelComplete:
                m_Actions = test == LevelTesterManager.Test.PLAYALLLEVELS ? m_ToNextLevelActions : m_ToMainMenuActions;
                break;
        }
    }

    public void AddThisTestToTestList(LevelTesterManager.Test test)
    {
        SetupActions();
        if (LevelTesterManager.Instance != null) LevelTesterManager.AddTest(this);
    }

    public void AddTest()
    {
        SetupActions();
        LevelTesterManager.AddTest(this);
    }

    public override void StopTest()
    {
        // The stop event reaches all subscribed bots; without this check an idle one would reset
        // the shared step.
        if (!m_Testing) return;
        m_Testing = false;
        SavedAction = 0;
    }

    public void OnTestStopped(LevelTesterManager.Test test) => StopTest();

    /// <summary>
    /// A bot with neither a page nor a check counts as shown; otherwise it would wait for ever.
    /// </summary>
    private bool IsScreenShown =>
        m_DialoguePlaying
        || (m_UIController == null && m_IsScreenShown == null)
        || (m_UIController != null && m_UIController.IsActivated)
        || (m_IsScreenShown != null && m_IsScreenShown());

    public override IEnumerator RunTestRoutine()
    {
        m_CurrentAction = SavedAction;
        // The body runs only from the first MoveNext, after the manager has called StartTest, so
        // m_Testing has been set by then. An empty list ends here too, as 0 >= 0, before any
        // indexing.
        if (!m_Testing || m_CurrentAction >= m_Actions.Count)
        {
            if (m_CurrentAction >= m_Actions.Count) StopTest();
            yield break;
        }
        while (true)
        {
            while (m_DialoguePlaying)
            {
                // One line per frame, since the manager resumes the routine once a frame.
                SkipDialogueLine();
                yield return null;
            }
            while (!IsScreenShown) yield return null;
            var step = m_Actions[m_CurrentAction];
            yield return new WaitForSeconds(step.Delay);
            step.Function?.Invoke();
            m_CurrentAction++;
            // With three steps, the last one leaves 3 here, which ends the loop and lets StopTest
            // set the shared step to 0.
            SavedAction = m_CurrentAction;
            if (!m_Testing || m_CurrentAction >= m_Actions.Count) break;
        }
        if (m_CurrentAction >= m_Actions.Count) StopTest();
    }
}
