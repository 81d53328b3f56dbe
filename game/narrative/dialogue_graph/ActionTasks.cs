/*
 * Gives dialogue trees their effects on the level: cameras, cut-scenes, level objects, wired
 * events and teleports. The tasks share one pattern: ReadJson turns the JSON entry into
 * parameters, and OnExecute reads their values when the graph gets there, checks that the target
 * exists and is alive, acts and calls EndAction. EndAction lets the graph go on, so it is also
 * called when the target is missing. Only PlayTimeline can put it off, until its director stops.
 */
using Engine.Dialogue;
using Engine.Rendering;
using Engine.Timeline;
using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Protocol.Json;

namespace Nimbrel.DialogueGraph;

/// <summary>Switches the brain of the main camera to the chosen virtual camera (the brain blends).</summary>
public sealed class ActivateVirtualCamera : ActionTask
{
    /// <summary>
    /// Lower than c_ActivePriority, so that a camera switched off here ranks below the chosen one,
    /// 1 against 10.
    /// </summary>
    public const int c_InactivePriority = 1;
    public const int c_ActivePriority = 10;

    public BBParameter<VirtualCamera> m_VirtualCamera = new();

    public override string info => "Activate Virtualcamera: " + m_VirtualCamera;

    public override void ReadJson(JsonNode json, DialogueTreeReader reader) =>
        m_VirtualCamera = DialogueGraphTasks.SceneParameter<VirtualCamera>(json["virtual_camera"], reader);

    protected override void OnExecute()
    {
        // Without a main camera or a brain there is nothing to switch off, but the chosen camera
        // is still switched on below.
        var brain = Camera.Main?.GetComponent<CameraBrain>();
        // The camera the brain shows now: a switch earlier in this frame counts, though the brain steps later.
        var active = brain == null ? null : CameraBrains.Registry.Live ?? brain.ActiveVirtualCamera;
        // The old camera goes off before the chosen one goes on. If both are the same camera, it
        // drops to priority 1 and inactive, then returns to active with 10; the other order would
        // leave it switched off.
        if (active != null && EngineObject.IsAlive(active))
        {
            active.Priority = c_InactivePriority;
            active.GameObject.SetActive(false);
        }
        var chosen = m_VirtualCamera.value;
        if (chosen != null && EngineObject.IsAlive(chosen))
        {
            chosen.GameObject.SetActive(true);
            chosen.Priority = c_ActivePriority;
        }
        EndAction();
    }
}

/// <summary>Asks the dialogue screens to hide their layers until the next line.</summary>
public sealed class HideDialogue : ActionTask
{
    public override string info => "Hide dialogue";

    protected override void OnExecute()
    {
        // Reaches the screens through the static event of DialogueUI. The tree is not paused and
        // the current line is kept; the next subtitle request shows the layers again.
        DialogueUI.RequestDialogueHide();
        EndAction();
    }
}

/// <summary>Plays a cut-scene; with wait on, the graph goes on only when it stops.</summary>
public sealed class PlayTimeline : ActionTask
{
    public BBParameter<PlayableDirector> m_TimelineDirector = new();
    public BBParameter<bool> m_WaitForTimeline = new(false);
    /// <summary>
    /// The director whose Stopped event this task listens to; null whenever it is not waiting.
    /// </summary>
    private PlayableDirector? m_Waiting;

    public override string info => "Play timeline: " + m_TimelineDirector;

    public override void ReadJson(JsonNode json, DialogueTreeReader reader)
    {
        m_TimelineDirector = DialogueGraphTasks.SceneParameter<PlayableDirector>(json["timeline_director"], reader);
        m_WaitForTimeline = reader.Parameter(json["wait_for_timeline"], false, j => j.AsBool);
    }

    protected override void OnExecute()
    {
        var director = m_TimelineDirector.value;
        // Ends at once when there is no live director, as no Stopped event would ever come to
        // release the graph.
        if (director == null || !EngineObject.IsAlive(director))
        {
            EndAction();
            return;
        }
        // Without waiting, the cut-scene plays on while the graph already takes its next step.
        if (!m_WaitForTimeline.value)
        {
            director.Play();
            EndAction();
            return;
        }
        m_Waiting = director;
        // Subscribed before Play, so that a stop raised during the call is not missed.
        director.Stopped += OnTimelineStopped;
        director.Play();
    }

    private void OnTimelineStopped(PlayableDirector director)
    {
        // Detached before the action ends, so that a later run of the same director cannot end
        // this action again.
        Unsubscribe();
        EndAction();
    }

    // A tree stopped while it waits leaves the director alone.
    protected override void OnStop() => Unsubscribe();

    /// <summary>
    /// Reached both from the Stopped event and from OnStop; the first call clears m_Waiting, so a
    /// second one does nothing.
    /// </summary>
    private void Unsubscribe()
    {
        if (m_Waiting != null) m_Waiting.Stopped -= OnTimelineStopped;
        m_Waiting = null;
    }
}

/// <summary>Switches a level object of the old system on or off.</summary>
public sealed class EnableLevelObject : ActionTask
{
    public const string c_Deprecated = "This script should be removed at a later time. It belongs to the old level object system! Make sure to clean the trees before!";

    public BBParameter<LevelObject> m_LevelObject = new();
    public bool m_Enable;

    public override string info => (m_Enable ? "Enable " : "Disable ") + m_LevelObject;

    public override void ReadJson(JsonNode json, DialogueTreeReader reader)
    {
        m_LevelObject = DialogueGraphTasks.SceneParameter<LevelObject>(json["level_object"], reader);
        m_Enable = json["enable"].AsBool;
    }

    protected override void OnExecute()
    {
        // Logged on each run, even when the object is missing, so that trees still using this task
        // show up in the log.
        Log.Warning(c_Deprecated);
        var levelObject = m_LevelObject.value;
        if (levelObject != null && EngineObject.IsAlive(levelObject)) levelObject.Enabled = m_Enable;
        EndAction();
    }
}

/// <summary>Fires the scene-wired event of a container.</summary>
public sealed class FireEvent : ActionTask
{
    public BBParameter<EventContainer> m_EventContainer = new();

    public override string info => "Use " + m_EventContainer;

    public override void ReadJson(JsonNode json, DialogueTreeReader reader) =>
        m_EventContainer = DialogueGraphTasks.SceneParameter<EventContainer>(json["event_container"], reader);

    protected override void OnExecute()
    {
        var container = m_EventContainer.value;
        // A missing or destroyed container is skipped quietly and the graph goes on.
        if (container != null && EngineObject.IsAlive(container)) container.InvokeAction();
        EndAction();
    }
}

/// <summary>Sets the state of a level object's state manager.</summary>
public sealed class SetLevelObjectState : ActionTask
{
    public BBParameter<LevelObjectStateManager> m_LevelObjectStateManager = new();
    /// <summary>
    /// From JSON this is a new object that carries only a name; OnExecute swaps it for the
    /// manager's own state.
    /// </summary>
    public LevelObjectState? m_LevelObjectState;

    public override string info => "Set " + m_LevelObjectStateManager + " State to " + (m_LevelObjectState?.ToString() ?? "");

    /// <summary>{"state_manager": {"scene"}, "state": name}; the name is looked up among the manager's states.</summary>
    public override void ReadJson(JsonNode json, DialogueTreeReader reader)
    {
        m_LevelObjectStateManager = DialogueGraphTasks.SceneParameter<LevelObjectStateManager>(json["state_manager"], reader);
        if (json["state"].IsString) m_LevelObjectState = new LevelObjectState(json["state"].AsString);
    }

    protected override void OnExecute()
    {
        var manager = m_LevelObjectStateManager.value;
        if (manager != null && EngineObject.IsAlive(manager))
        {
            // A state named in the tree is the manager's state of that name; one it lacks is refused by the manager.
            var state = m_LevelObjectState;
            // Takes the first state with an equal name. Without a match the object built from JSON
            // is passed on, and with no state given the manager receives null.
            if (state != null) state = manager.AllStates.FirstOrDefault(s => s.Name == state.Name) ?? state;
            manager.SetToState(state);
        }
        EndAction();
    }
}

/// <summary>Teleports the player, or a given character, to a node.</summary>
public sealed class TeleportToNode : ActionTask
{
#pragma warning disable CA1707 // the values keep their authored names
    public enum UsePlayer { NO = 0, YES = 1 }
#pragma warning restore CA1707

    /// <summary>
    /// Passed to the teleport as its delay unless m_Snap is set, which passes 0 instead.
    /// </summary>
    public const float c_Delay = 1f;

    public BBParameter<Node> m_Node = new();
    /// <summary>
    /// Decides whose position changes: with YES the value of m_Character is not read at all.
    /// </summary>
    public UsePlayer m_UsePlayer = UsePlayer.YES;
    public BBParameter<Character> m_Character = new();
    public BBParameter<Direction> m_Direction = new(Direction.None);
    public BBParameter<bool> m_Snap = new(false);

    public override string info => "Teleport To " + m_Node;

    public override void ReadJson(JsonNode json, DialogueTreeReader reader)
    {
        m_Node = DialogueGraphTasks.SceneParameter<Node>(json["node"], reader);
        // A missing entry keeps the default YES. A true value or the exact name "YES" selects the
        // player, while false selects m_Character.
        if (json["use_player"].Exists) m_UsePlayer = json["use_player"].AsBool || json["use_player"].AsString == nameof(UsePlayer.YES) ? UsePlayer.YES : UsePlayer.NO;
        m_Character = DialogueGraphTasks.SceneParameter<Character>(json["character"], reader);
        // A number is cast directly to Direction and a text is parsed by its exact name; a name
        // that does not parse becomes None.
        m_Direction = reader.Parameter(json["direction"], Direction.None, j => j.IsNumber ? (Direction)j.AsInt : Enum.TryParse<Direction>(j.AsString, out var d) ? d : Direction.None);
        m_Snap = reader.Parameter(json["snap"], false, j => j.AsBool);
    }

    protected override void OnExecute()
    {
        // There is no fallback between the two: with NO and no character given, nobody is moved.
        var character = m_UsePlayer == UsePlayer.YES ? Player.Instance : m_Character.value;
        var node = m_Node.value;
        // Both the character and the node must be alive. The action ends right after the request,
        // so the graph does not wait for the delay.
        if (character != null && EngineObject.IsAlive(character) && node != null && EngineObject.IsAlive(node))
            character.TeleportToNode(node, m_Snap.value ? 0f : c_Delay, m_Direction.value, null, null);
        EndAction();
    }
}

/// <summary>Triggers a level object's responses for use. Replaced by <see cref="ExecuteLevelObject"/>.</summary>
public sealed class UseLevelObject : ActionTask
{
    public BBParameter<LevelObject> m_LevelObject = new();

    public override string info => "Use " + m_LevelObject + "\n PLEASE REPLACE THIS ONE WITH ExecuteLevelObject. THIS ONE WILL BE REMOVED.";

    public override void ReadJson(JsonNode json, DialogueTreeReader reader) =>
        m_LevelObject = DialogueGraphTasks.SceneParameter<LevelObject>(json["level_object"], reader);

    protected override void OnExecute()
    {
        // The shared helper checks the target and, unlike the quiet skip in the other tasks, logs
        // an error when it is missing. It passes no conditions along.
        DialogueGraphTasks.Execute(m_LevelObject.value, LevelObjectInteractionType.OnUse);
        EndAction();
    }
}

/// <summary>Triggers a level object's responses for execute.</summary>
public sealed class ExecuteLevelObject : ActionTask
{
    public BBParameter<LevelObject> m_LevelObject = new();

    public override string info => "Use " + m_LevelObject;

    public override void ReadJson(JsonNode json, DialogueTreeReader reader) =>
        m_LevelObject = DialogueGraphTasks.SceneParameter<LevelObject>(json["level_object"], reader);

    protected override void OnExecute()
    {
        // Takes the same path as UseLevelObject; only the interaction type differs, and with it
        // the responses that run.
        DialogueGraphTasks.Execute(m_LevelObject.value, LevelObjectInteractionType.OnExecute);
        EndAction();
    }
}
