using Engine.Runtime;
using Nimbrel.Dialogue;

namespace Nimbrel.LevelObjects;

/// <summary>Starts a dialogue tree.</summary>
public class LevelObjectDialogueTrigger : Component
{
    public DialogueTree? m_DialogueTree;

    public void OnEventStartDialogue() => m_DialogueTree?.StartDialogue();
}
