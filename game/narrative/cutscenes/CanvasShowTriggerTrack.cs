/*
 * Lets a cut-scene show or hide a bound canvas group. Register gives the timeline two factories:
 * one turns a clip's settings into a behaviour carrying the show flag, the other makes the mixer.
 * Each frame the base mixer looks for clips weighing more than 0.5 that have not fired, and Fire
 * then applies their flag. Nothing is undone when a clip ends, so showing a group for a while
 * takes a second clip that hides it.
 */
using Engine.Timeline;
using Engine.UI;
using Protocol.Json;
using Quillon.General;

namespace Nimbrel;

/// <summary>Cut-scene track bound to a canvas group: each clip shows or hides it at once.</summary>
public static class CanvasShowTriggerTrack
{
    public const string Kind = nameof(CanvasShowTriggerTrack);

    public static void Register() => TimelineKinds.Register(Kind,
        (clip, _) => CanvasShowTriggerClip.FromSettings(clip.Settings).CreatePlayable(),
        (_, _) => new CanvasShowTriggerMixerBehaviour());
}

public sealed class CanvasShowTriggerClip
{
    public bool m_Show = true;

    /// <summary>{"show": bool, true when missing}.</summary>
    public static CanvasShowTriggerClip FromSettings(JsonNode settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        // Tests for presence first, so that a clip without the key shows the group and only a
        // value read as false hides it.
        return new CanvasShowTriggerClip { m_Show = !settings["show"].Exists || settings["show"].AsBool };
    }

    public CanvasShowTriggerBehaviour CreatePlayable()
    {
        var behaviour = new CanvasShowTriggerBehaviour();
        behaviour.m_Show = m_Show;
        return behaviour;
    }
}

public sealed class CanvasShowTriggerBehaviour : CutsceneTriggerBehaviour
{
    public bool m_Show = true;

    public bool Show { get => m_Show; set => m_Show = value; }
}

public sealed class CanvasShowTriggerMixerBehaviour : CutsceneTriggerMixer<CanvasShowTriggerBehaviour, CanvasGroup>
{
    protected override void Fire(CanvasShowTriggerBehaviour behaviour, CanvasGroup binding) => binding.Show(behaviour.m_Show, 0f);
}
