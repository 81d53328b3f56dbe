using Engine.Dialogue;

namespace Nimbrel.LevelObjects;

/// <summary>Starts a dialogue tree through its owner.</summary>
public class LevelObjectDialogueTrigger : Component
{
    public DialogueTreeController? m_DialogueTree;

    public void OnEventStartDialogue() => m_DialogueTree?.StartBehaviour();
}
