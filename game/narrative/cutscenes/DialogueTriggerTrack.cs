/*
 * Starts the dialogue of the bound tree owner from a cut-scene. The clip has no settings; its
 * behaviour only carries the inherited fired flag, which the base mixer sets just before calling
 * Fire, so a clip spanning many frames starts the dialogue once per graph start.
 */
using Engine.Dialogue;
using Engine.Timeline;

namespace Nimbrel;

/// <summary>Cut-scene track bound to a dialogue-tree owner: each clip starts its dialogue.</summary>
public static class DialogueTriggerTrack
{
    public const string Kind = nameof(DialogueTriggerTrack);

    public static void Register() => TimelineKinds.Register(Kind, (_, _) => new DialogueTriggerClip().CreatePlayable(), (_, _) => new DialogueTriggerMixerBehaviour());
}

public sealed class DialogueTriggerClip
{
    public DialogueTriggerBehaviour CreatePlayable() => new();
}

public sealed class DialogueTriggerBehaviour : CutsceneTriggerBehaviour { }

public sealed class DialogueTriggerMixerBehaviour : CutsceneTriggerMixer<DialogueTriggerBehaviour, DialogueTreeController>
{
    protected override void Fire(DialogueTriggerBehaviour behaviour, DialogueTreeController binding) => binding.StartBehaviour();
}
