/*
 * Teleports the bound character to a node of the scene during a cut-scene. The clip stores only a
 * reference name, which is resolved through the director when the playable is created; the mixer
 * then works with the node itself.
 */
using Engine.Timeline;
using Nimbrel.Core;
using Protocol.Json;

namespace Nimbrel;

/// <summary>Cut-scene track bound to a character: each clip teleports it to the clip's node.</summary>
public static class TeleportTriggerTrack
{
    public const string Kind = nameof(TeleportTriggerTrack);

    public static void Register() => TimelineKinds.Register(Kind,
        (clip, director) => TeleportTriggerClip.FromSettings(clip.Settings).CreatePlayable(director),
        (_, _) => new TeleportTriggerMixerBehaviour());
}

public sealed class TeleportTriggerClip
{
    /// <summary>The scene reference of the node, resolved against the director's references.</summary>
    public string m_Node = "";

    /// <summary>{"node": reference name}.</summary>
    public static TeleportTriggerClip FromSettings(JsonNode settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new TeleportTriggerClip { m_Node = settings["node"].AsString };
    }

    public TeleportTriggerBehaviour CreatePlayable(PlayableDirector director)
    {
        ArgumentNullException.ThrowIfNull(director);
        // An empty name, an unknown reference or an object that is not a Node all give null here
        // without an error; CanFire then holds the clip back.
        return new TeleportTriggerBehaviour { m_Node = m_Node.Length > 0 ? director.GetReferenceValue(m_Node) as Node : null };
    }
}

public sealed class TeleportTriggerBehaviour : CutsceneTriggerBehaviour
{
    public Node? m_Node;

    public Node? Node { get => m_Node; set => m_Node = value; }
}

public sealed class TeleportTriggerMixerBehaviour : CutsceneTriggerMixer<TeleportTriggerBehaviour, Character>
{
    public const float Delay = 1f;

    /// <summary>
    /// Checked before the clip is marked as fired, so a clip whose node is missing or destroyed
    /// stays armed and is tested again on later frames while its weight is above 0.5.
    /// </summary>
    protected override bool CanFire(TeleportTriggerBehaviour behaviour) => behaviour.m_Node != null && EngineObject.IsAlive(behaviour.m_Node);

    protected override void Fire(TeleportTriggerBehaviour behaviour, Character binding) =>
        binding.TeleportToNode(behaviour.m_Node, Delay, Direction.None, null, null);
}
