/*
 * Switches whether the bound miner can be defeated at chosen moments of a cut-scene. The flag
 * travels from the clip's settings through the clip object into its behaviour, and the mixer
 * writes it to the miner when the clip first weighs more than 0.5. The value stays after the clip
 * ends, until another clip or other code changes it.
 */
using Engine.Timeline;
using Nimbrel.Core;
using Protocol.Json;

namespace Nimbrel;

/// <summary>Cut-scene track bound to a miner: each clip makes it harmless (defeatable) or harmful.</summary>
public static class MinerStateTriggerTrack
{
    public const string Kind = nameof(MinerStateTriggerTrack);

    public static void Register() => TimelineKinds.Register(Kind,
        (clip, _) => MinerStateTriggerClip.FromSettings(clip.Settings).CreatePlayable(),
        (_, _) => new MinerStateTriggerMixerBehaviour());
}

public sealed class MinerStateTriggerClip
{
    public bool m_CanBeDefeated;

    /// <summary>{"can_be_defeated": bool}.</summary>
    public static MinerStateTriggerClip FromSettings(JsonNode settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new MinerStateTriggerClip { m_CanBeDefeated = settings["can_be_defeated"].AsBool };
    }

    public MinerStateTriggerBehaviour CreatePlayable() => new() { m_CanBeDefeated = m_CanBeDefeated };
}

public sealed class MinerStateTriggerBehaviour : CutsceneTriggerBehaviour
{
    public bool m_CanBeDefeated;

    public bool CanBeDefeated { get => m_CanBeDefeated; set => m_CanBeDefeated = value; }
}

public sealed class MinerStateTriggerMixerBehaviour : CutsceneTriggerMixer<MinerStateTriggerBehaviour, Miner>
{
    /// <summary>
    /// A plain assignment made once per clip. If two clips fire in the same frame, the one with the
    /// higher input index is applied last and decides the result.
    /// </summary>
    protected override void Fire(MinerStateTriggerBehaviour behaviour, Miner binding) => binding.CanBeDefeated = behaviour.m_CanBeDefeated;
}
