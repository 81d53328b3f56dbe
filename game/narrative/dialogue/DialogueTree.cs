using Engine.Runtime;

namespace Nimbrel.Dialogue;

/// <summary>
/// A dialogue tree by name. The dialogue screens show it once they exist; until then starting one logs its name and
/// reports it finished in the next frame, so that whatever waits on the dialogue goes on.
/// </summary>
public class DialogueTree
{
    public delegate void DialogueTreeDelegate(DialogueTree tree);

    public string m_Name = "";

    public DialogueTree() { }

    public DialogueTree(string name) { m_Name = name; }

    public string Name => m_Name;

    public bool IsRunning { get; private set; }

    public event DialogueTreeDelegate? DialogueStartedEvent;
    public event DialogueTreeDelegate? DialogueFinishedEvent;

    private sealed class State
    {
        public DialogueTreeDelegate? AnyStarted;
        public DialogueTreeDelegate? AnyFinished;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    /// <summary>Any dialogue of the world started (screens and the tester bots listen).</summary>
    public static event DialogueTreeDelegate? OnDialogueStarted { add => s_State.Value.AnyStarted += value; remove => s_State.Value.AnyStarted -= value; }

    /// <summary>Any dialogue of the world finished, however it ended.</summary>
    public static event DialogueTreeDelegate? OnDialogueFinished { add => s_State.Value.AnyFinished += value; remove => s_State.Value.AnyFinished -= value; }

    public virtual void StartDialogue()
    {
        Log.Info("Dialogue tree started: " + m_Name);
        IsRunning = true;
        DialogueStartedEvent?.Invoke(this);
        s_State.Value.AnyStarted?.Invoke(this);
        Timers.Schedule(0f, Finish);
    }

    private void Finish()
    {
        IsRunning = false;
        DialogueFinishedEvent?.Invoke(this);
        s_State.Value.AnyFinished?.Invoke(this);
    }
}
