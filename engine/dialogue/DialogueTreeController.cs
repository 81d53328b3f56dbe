using Engine.Assets;
using Engine.Runtime;

namespace Engine.Dialogue;

/// <summary>Makes a dialogue tree, one per owner.</summary>
public interface IDialogueTreeSource
{
    DialogueTree? CreateTree();
}

/// <summary>
/// The component that owns and runs a dialogue tree: given directly, or made from the definition named by
/// <see cref="m_TreeKey"/> the first time it starts. Scene references resolve in the owner's scene.
/// </summary>
public sealed class DialogueTreeController : Component
{
    public string m_TreeKey = "";

    private DialogueTree? m_Graph;

    public DialogueTree? graph
    {
        get => m_Graph;
        set => m_Graph = value;
    }

    public bool IsRunning => m_Graph is { isRunning: true };

    public bool IsPaused => m_Graph is { isPaused: true };

    public void StartBehaviour() => StartBehaviour(null);

    public void StartBehaviour(Action<bool>? onFinish)
    {
        if (m_Graph == null && m_TreeKey.Length > 0)
        {
            m_Graph = (Definitions.Current.Find(m_TreeKey) as IDialogueTreeSource)?.CreateTree();
            if (m_Graph == null) { Log.Error("No dialogue tree \"" + m_TreeKey + "\" to start", this); return; }
            m_Graph.ResolveSceneReferences(GameObject.Scene);
        }
        m_Graph?.StartGraph(this, onFinish);
    }

    public void StopBehaviour(bool success = true) => m_Graph?.Stop(success);

    public void PauseBehaviour() => m_Graph?.Pause();

    protected override void OnUpdate() => m_Graph?.UpdateGraph();

    protected override void OnDestroyed() => m_Graph?.Stop(false);
}
