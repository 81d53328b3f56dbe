/*
 * Replays a level's recorded actions by sending clicks to the player's click controller and
 * watching for their results. StartUp waits for the quiz screen or the level's start, loads the
 * recorded list if a test is running and registers the bot with LevelTesterManager. StartTest
 * hooks the quiz and the tile movers; RunTestRoutine then resolves the names to scene objects and
 * runs the actions one by one. ExecuteAction picks one of three routines by action type and
 * colliders. Events feed the state these routines poll: the moving-tile counter, the teleport flag
 * and the dialogue and cutscene flags; m_Testing ends the run between actions.
 */
using System.Collections;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelObjects;
using Nimbrel.Quiz;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The bot of a level scene: replays the level's recorded actions through the player's click path, faster than
/// real time, skipping dialogues and quizzes, and gives up on an action that takes too long.
/// </summary>
public class LevelTesterBot : TesterBotBase
{
    public delegate void UIControllerTestDelegate();

    /// <summary>
    /// Time-outs allowed in a run, not attempts at one action: an action that times out is not
    /// repeated, the loop goes on to the next.
    /// </summary>
    public const int c_MaxTries = 3;

    public Player? m_Player;

    private sealed class State
    {
        public UIControllerTestDelegate? UIControllerTest;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    /// <summary>Raised when a level bot registers for a running test; screen bots queue up behind it.</summary>
    public static event UIControllerTestDelegate? UIControllerTestEvent { add => s_State.Value.UIControllerTest += value; remove => s_State.Value.UIControllerTest -= value; }

    public float m_OverrideSpeed = LevelTesterManager.s_StandardRunSpeed;
    /// <summary>
    /// Waited once, before the first action.
    /// </summary>
    public float m_StartDelay = 15f;
    /// <summary>
    /// Used in three ways: multiplied by the time scale in ExecuteClickAction, unscaled in
    /// ExecuteLevelMakerAction, and as the plain wait for an action whose object is missing.
    /// </summary>
    public float m_TimeOut = 20f;
    /// <summary>
    /// Index into m_Actions. RunTestRoutine resets it; ExecuteAllActionsRoutine goes on from
    /// whatever it holds.
    /// </summary>
    public int m_CurrentAction;
    /// <summary>
    /// Raised by time-outs in ExecuteClickAction alone. Nothing here resets it, so time-outs of
    /// actions 2, 5 and 9 together reach c_MaxTries.
    /// </summary>
    public int m_TryCount;
    public bool m_TeleportReceived;
    public Component[] m_TileMovers = Array.Empty<Component>();
    /// <summary>
    /// Tracked nodes now moving; ExecuteClickAction holds its click until this is 0.
    /// </summary>
    public int m_MovingTileCounter;
    public List<AcceptanceTest.AcceptanceTestAction> m_Actions = new();
    public PlayerClickController? m_PlayerClickController;
    /// <summary>
    /// Tile of the last click action that succeeded; a time-out leaves it unchanged. ExecuteAction
    /// pauses before clicking the same tile again.
    /// </summary>
    public PlayerClickToMoveCollider? m_PreviousMoveCollider;

    /// <summary>The level whose recorded list this bot replays: by id, else by level code.</summary>
    public string m_LevelID = "";
    public string? m_LevelCode;

    private readonly List<Node> m_SubscribedNodes = new();
    /// <summary>
    /// The instance StartTest subscribed to, kept so that the handler is removed from that one even
    /// if QuizUI.Instance has changed since.
    /// </summary>
    private QuizUI? m_SubscribedQuiz;
    private bool m_TeleportSubscribed;
    private bool m_Registered;

    /// <summary>The speed this bot plays at: the one typed when the test started, else its own.</summary>
    public float RunSpeed => LevelTesterManager.s_TypedRunSpeed > 0 ? LevelTesterManager.s_TypedRunSpeed : m_OverrideSpeed;

    public Player? Player => m_Player != null ? m_Player : Nimbrel.Core.Player.Instance;

    /// <summary>The bot of a level scene, reading its recorded list when a test needs it.</summary>
    public static LevelTesterBot AddTo(GameObject level, Player player, string levelID, string? levelCode)
    {
        var bot = new GameObject("Level Tester Bot", level.Transform).AddComponent<LevelTesterBot>();
        bot.m_Player = player;
        bot.m_LevelID = levelID;
        bot.m_LevelCode = levelCode;
        return bot;
    }

    protected override void OnStarted() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        SubscribeDialogueEvents();
        // The quiz screen comes with the level's UI scene, which loads after the level; a level without one has
        // started by the time its UI is there.
        while (QuizUI.Instance == null && LevelDirector.Instance?.HasLevelStarted != true) yield return null;
        var player = Player;
        // Falls back to a search of the scene when there is no player or it carries no controller.
        m_PlayerClickController = player?.GetComponentInChildren<PlayerClickController>() ?? GameObject.FindObjectOfType<PlayerClickController>();
        if (LevelTesterManager.IsTestRunning)
        {
            // A custom level opened without an id uses its code for both, so Find tries a file of
            // that name first and then the lists that name the code.
            if (m_LevelID.Length == 0 && GameSceneManager.Instance?.CurrentCustomLevel is { } custom)
            {
                m_LevelID = custom.m_Code;
                m_LevelCode = custom.m_Code;
            }
            // Actions already in the list win over the recorded file. With neither, the bot still
            // registers, and its run is just the start delay.
            if (m_Actions.Count == 0 && AcceptanceTest.Find(m_LevelID, m_LevelCode) is { } recorded) m_Actions = recorded.GetAcceptanceActions();
            else if (m_Actions.Count == 0) Log.Warning("No recorded test for level '" + m_LevelID + "'.", this);
            // Registration comes before the event, because screen bots answering it have to queue
            // behind this one.
            LevelTesterManager.AddTest(this);
            s_State.Value.UIControllerTest?.Invoke();
        }
        LevelTesterManager.TestStoppedEvent += OnTestStopped;
        m_Registered = true;
    }

    public override void StartTest()
    {
        base.StartTest();
        m_SubscribedQuiz = QuizUI.Instance;
        if (m_SubscribedQuiz != null) m_SubscribedQuiz.QuizStartEvent += SkipQuiz;
        Time.TimeScale = RunSpeed;
        InitializeTileMoversForTesting();
    }

    public override void StopTest()
    {
        if (!m_Testing) return;
        m_Testing = false;
        if (m_SubscribedQuiz != null) m_SubscribedQuiz.QuizStartEvent -= SkipQuiz;
        m_SubscribedQuiz = null;
    }

    public void OnTestStopped(LevelTesterManager.Test test) => StopTest();

    public void SkipQuiz(int numOfQuestions) => QuizUI.Instance?.OnEventSkipQuizCheat();

    /// <summary>Counts the tile movers on their way, so that a click waits until the tiles stand still.</summary>
    public void InitializeTileMoversForTesting()
    {
        // Dropping the old handlers first lets this run again without counting a move twice; it
        // also restarts the counter at 0.
        UnsubscribeTileMovers();
        var movers = new List<Component>();
        foreach (var mover in GameObject.FindObjectsOfType<LevelObjectTileMover>()) Track(mover, mover.m_Node, movers);
        foreach (var mover in GameObject.FindObjectsOfType<TileMover>()) Track(mover, mover.MyNode, movers);
        m_TileMovers = movers.ToArray();
    }

    private void Track(Component mover, Node? node, List<Component> movers)
    {
        movers.Add(mover);
        // Several movers can share a node. Each goes into the list, but the node is subscribed
        // once, so one movement counts as one.
        if (node == null || m_SubscribedNodes.Contains(node)) return;
        node.NodeStartMoveEvent += OnStartTileMover;
        node.NodeEndMoveEvent += OnEndTileMover;
        m_SubscribedNodes.Add(node);
    }

    private void UnsubscribeTileMovers()
    {
        foreach (var node in m_SubscribedNodes)
        {
            // Destroyed nodes are skipped, and the list is cleared either way.
            if (!EngineObject.IsAlive(node)) continue;
            node.NodeStartMoveEvent -= OnStartTileMover;
            node.NodeEndMoveEvent -= OnEndTileMover;
        }
        m_SubscribedNodes.Clear();
        m_MovingTileCounter = 0;
    }

    public void OnStartTileMover() => m_MovingTileCounter++;

    /// <summary>
    /// A tile already moving when tracking began ends without a counted start; the floor of 0 keeps
    /// the counter from going negative and hiding a later move.
    /// </summary>
    public void OnEndTileMover() => m_MovingTileCounter = Math.Max(0, m_MovingTileCounter - 1);

    public void PlayerTeleportEnd(Character character)
    {
        // Serves one teleport only: the handler removes itself, and the next click action that
        // expects a teleport subscribes again.
        character.OnTeleportEndEvent -= PlayerTeleportEnd;
        m_TeleportSubscribed = false;
        m_TeleportReceived = true;
    }

    protected override void OnDestroyed()
    {
        // StartUp subscribes as its last step, so a bot destroyed while still waiting there has
        // nothing to remove.
        if (m_Registered) LevelTesterManager.TestStoppedEvent -= OnTestStopped;
        UnsubscribeDialogueEvents();
        UnsubscribeTileMovers();
        if (m_TeleportSubscribed && Player != null) Player.OnTeleportEndEvent -= PlayerTeleportEnd;
        if (m_SubscribedQuiz != null) m_SubscribedQuiz.QuizStartEvent -= SkipQuiz;
    }

    public override IEnumerator RunTestRoutine()
    {
        while (LevelDirector.Instance == null || !LevelDirector.Instance.HasLevelStarted) yield return null;
        m_CurrentAction = 0;
        while (GameSceneManager.Instance?.SceneLoader?.IsLoadingAScene == true) yield return null;
        // Resolved only after loading has finished, since the names are looked up among the
        // objects in the scene.
        ResolveActions();
        yield return ExecuteAllActionsRoutine();
    }

    /// <summary>The recorded names become this scene's objects; an action whose object is missing only waits its time-out.</summary>
    private void ResolveActions()
    {
        for (int i = 0; i < m_Actions.Count; i++)
        {
            var action = m_Actions[i];
            // Keeps objects that are still alive, including a use collider's object that
            // ExecuteAction put in place of the recorded one.
            if (action.ClickedObject != null && EngineObject.IsAlive(action.ClickedObject)) continue;
            if (!action.Resolve()) Log.Error("Test action " + i + ": no object '" + action.ObjectTransformName + "' in '" + action.SectorName + "'.", this);
        }
    }

    public IEnumerator ExecuteAllActionsRoutine()
    {
        yield return new WaitForSeconds(m_StartDelay);
        for (; m_CurrentAction < m_Actions.Count; m_CurrentAction++)
        {
            // Checked between actions only: after StopTest, an action already under way runs to
            // its own end.
            if (!m_Testing) yield break;
            yield return ExecuteAction(m_Actions[m_CurrentAction]);
        }
    }

    public IEnumerator ExecuteAction(AcceptanceTest.AcceptanceTestAction action)
    {
        var clicked = action.ClickedObject;
        if (clicked == null || !EngineObject.IsAlive(clicked))
        {
            yield return new WaitForSeconds(m_TimeOut);
            yield break;
        }
        Time.TimeScale = action.m_RunAtRegularSpeed ? 1f : RunSpeed;
        if (action.ActionType == AcceptanceTest.AcceptanceTestAction.Type.EventClick)
        {
            yield return ExecuteClickEventAction(clicked);
            yield break;
        }
        // Objects of a level-maker level stand on their tile: their own use collider says what a click does.
        var levelMakerUse = clicked.GetComponent<LevelMakerPlayerClickToUseCollider>();
        if (action.ActionType == AcceptanceTest.AcceptanceTestAction.Type.Use && levelMakerUse != null)
        {
            yield return ExecuteLevelMakerAction(levelMakerUse);
            yield break;
        }
        // A Move must name the tile itself; a Use names something on the tile, so the tile is
        // looked for up the hierarchy.
        var tile = action.ActionType == AcceptanceTest.AcceptanceTestAction.Type.Move
            ? clicked.GetComponent<PlayerClickToMoveCollider>()
            : clicked.GetComponentInParent<PlayerClickToMoveCollider>();
        if (tile != null)
        {
            // The pause grows with the time scale: 0.25 s at scale 1, 1 s at scale 4.
            if (ReferenceEquals(tile, m_PreviousMoveCollider)) yield return new WaitForSeconds(Time.TimeScale * 0.25f);
            if (action.ActionType == AcceptanceTest.AcceptanceTestAction.Type.Use)
            {
                var use = clicked.GetComponent<PlayerClickToUseCollider>();
                if (use != null && !use.ColliderEnabled)
                {
                    // The recorded collider is disabled, so the last enabled one under the same
                    // tile takes its place. The action itself is changed, and ExecuteClickAction
                    // clicks the new object.
                    var enabled = tile.GetComponentsInChildren<PlayerClickToUseCollider>().LastOrDefault(u => u.ColliderEnabled);
                    if (enabled != null) action.ClickedObject = enabled.GameObject;
                    else Log.Error("No enabled collider on PlayerClickToUseCollider found on GO: " + action.ObjectTransformName, this);
                }
            }
            yield return ExecuteClickAction(tile, action);
            yield break;
        }
        // A Use with this collider has already returned above; this serves a Move whose object has
        // no move collider.
        if (levelMakerUse != null)
        {
            yield return ExecuteLevelMakerAction(levelMakerUse);
            yield break;
        }
        Log.Error("No action found on GO: " + clicked.Name, this);
    }

    private bool DialoguePlays => m_DialoguePlaying;

    /// <summary>
    /// Without a click controller nothing is clicked, and a click action that needs the player to
    /// move runs into its time-out.
    /// </summary>
    private void Click(GameObject? target) => m_PlayerClickController?.FakeClick(target, 0);

    public IEnumerator ExecuteClickAction(PlayerClickToMoveCollider tile, AcceptanceTest.AcceptanceTestAction action)
    {
        var player = Player;
        var node = tile.Node;
        // On a tile with an enabled teleport, arriving is not the end: the action then waits for
        // the teleport-end event instead of comparing nodes.
        bool teleportExpected = (node as LevelMakerNode)?.LevelMakerObjects.Any(p => p.LevelObject is Teleport { IsEnabled: true }) == true;
        m_TeleportReceived = false;
        if (teleportExpected && player != null && !m_TeleportSubscribed)
        {
            player.OnTeleportEndEvent += PlayerTeleportEnd;
            m_TeleportSubscribed = true;
        }
        while (m_MovingTileCounter > 0) yield return null;
        // Taken after the wait for moving tiles, which has no limit, but before dialogues and
        // cutscenes, whose time counts towards the time-out.
        double start = Time.GameTime;
        while (DialoguePlays || m_InCutscene)
        {
            if (DialoguePlays) SkipDialogueLine();
            yield return null;
        }
        Click(action.ClickedObject);
        while (true)
        {
            yield return null;
            if (player == null || !EngineObject.IsAlive(player)) yield break;
            // Standing on the tile is enough, even if the player was there before the click. The
            // result of a Use is not checked; the extra second gives it time to play out.
            if (!teleportExpected && ReferenceEquals(player.CurrentNode, node))
            {
                m_PreviousMoveCollider = tile;
                yield return new WaitForSeconds(1f);
                yield break;
            }
            // The limit is in game time and scales with it: 20 at scale 4 allows 80 s of game
            // time.
            if (Time.GameTime >= start + m_TimeOut * Time.TimeScale)
            {
                // A player on the right tile whose teleport never ended gets no error, but the
                // time-out still counts below.
                if (!ReferenceEquals(player.CurrentNode, node))
                {
                    Log.Error("Timeout reached for action(" + m_CurrentAction + ") \nPlayer node(" + (player.CurrentNode?.Name ?? "none")
                              + ") \nExpected node(" + (node?.Name ?? "none") + ") \n[Player state] \nIsDead: " + player.IsDead
                              + "\nIsMoving:" + player.IsMoving + "\nIsUsing:" + player.IsUsing + "\nTry: " + m_TryCount, this);
                }
                m_TryCount++;
                if (m_TeleportSubscribed)
                {
                    player.OnTeleportEndEvent -= PlayerTeleportEnd;
                    m_TeleportSubscribed = false;
                }
                if (m_TryCount >= c_MaxTries) GiveUp();
                yield break;
            }
            if (m_TeleportReceived)
            {
                m_TeleportReceived = false;
                m_PreviousMoveCollider = tile;
                yield break;
            }
            // The click is repeated every frame until the player arrives, teleports or times out,
            // except while a dialogue plays.
            if (DialoguePlays) SkipDialogueLine();
            else Click(action.ClickedObject);
        }
    }

    /// <summary>The third time-out: play-all goes on with the next level, any other test stops.</summary>
    private void GiveUp()
    {
        if (LevelTesterManager.s_TestToRun == LevelTesterManager.Test.PLAYALLLEVELS)
        {
            LevelTesterManager.ResetTest();
            // Ends the action loop of this bot before the next level loads. StopTest then returns
            // early, so the quiz handler goes in OnDestroyed.
            m_Testing = false;
            GameSceneManager.Instance?.LoadNextLevel();
        }
        else LevelTesterManager.Instance?.StopTesting();
    }

    public IEnumerator ExecuteClickEventAction(GameObject target)
    {
        while (DialoguePlays || m_InCutscene)
        {
            if (DialoguePlays) SkipDialogueLine();
            yield return new WaitForSeconds(1f);
        }
        // A button on a canvas in the level (a board's answer) takes its press as a tap on it does.
        if (target.GetComponent<Engine.UI.CanvasButton>() is { } button) button.Press();
        else Click(target);
        // A fixed pause in place of a check: an event click counts as done whatever it caused.
        yield return new WaitForSeconds(2f);
    }

    public IEnumerator ExecuteLevelMakerAction(LevelMakerPlayerClickToUseCollider collider)
    {
        var turns = LevelTurnManager.Instance;
        while (turns != null && !turns.HasPlayerInput(false)) yield return null;
        // Neither the wait for the player's turn above nor the wait for the use to finish below
        // has a limit, but the time spent in the second counts towards this one.
        double start = Time.GameTime;
        Click(collider.GameObject);
        var player = Player;
        while (player != null && player.IsUsing) yield return null;
        while (true)
        {
            yield return null;
            // The action is done when the player has input again, or after one frame in a level
            // without a turn manager. Tested before the time-out, so a late return of input still
            // counts as success.
            if (turns == null || turns.HasPlayerInput(false)) yield break;
            if (Time.GameTime >= start + m_TimeOut)
            {
                // Logged only: this time-out doesn't raise m_TryCount, so it can't lead to GiveUp.
                Log.Error("Timeout reached for action(" + m_CurrentAction + ") - Execute Use Action " + collider.Name, this);
                yield break;
            }
            if (DialoguePlays) SkipDialogueLine();
        }
    }
}
