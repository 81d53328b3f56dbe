using Engine.Animation;
using Engine.Timeline;
using Protocol.Json;

namespace Nimbrel;

/// <summary>An animator trigger and its relative chance of being the one set.</summary>
[Serializable]
public sealed class AnimationTriggerChancePair
{
    public string m_TriggerName = "";
    public int m_Chance;
}

/// <summary>Cut-scene track bound to an animator: each clip sets one trigger, chosen by weighted chance.</summary>
public static class AnimatorTriggerTrack
{
    public const string Kind = nameof(AnimatorTriggerTrack);

    public static void Register() => TimelineKinds.Register(Kind,
        (clip, _) => AnimatorTriggerClip.FromSettings(clip.Settings).CreatePlayable(),
        (_, _) => new AnimatorTriggerMixerBehaviour());
}

public sealed class AnimatorTriggerClip
{
    public List<AnimationTriggerChancePair> m_Triggers = new();

    /// <summary>{"triggers": [{"trigger_name", "chance"}]}.</summary>
    public static AnimatorTriggerClip FromSettings(JsonNode settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var clip = new AnimatorTriggerClip();
        foreach (var t in settings["triggers"])
            clip.m_Triggers.Add(new AnimationTriggerChancePair { m_TriggerName = t["trigger_name"].AsString, m_Chance = t["chance"].AsInt });
        return clip;
    }

    public AnimatorTriggerBehaviour CreatePlayable() => new() { m_Triggers = new List<AnimationTriggerChancePair>(m_Triggers) };
}

public sealed class AnimatorTriggerBehaviour : CutsceneTriggerBehaviour
{
    public List<AnimationTriggerChancePair> m_Triggers = new();

    public List<AnimationTriggerChancePair> Triggers { get => m_Triggers; set => m_Triggers = value; }
}

public sealed class AnimatorTriggerMixerBehaviour : CutsceneTriggerMixer<AnimatorTriggerBehaviour, Animator>
{
    private sealed class State
    {
        public RandomSource Random = new(unchecked((int)TextHash.Fnv1a(nameof(AnimatorTriggerMixerBehaviour))));
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    /// <summary>The draws of the weighted choice; tests give it a seed of their own.</summary>
    public static RandomSource Random { get => s_State.Value.Random; set => s_State.Value.Random = value ?? throw new ArgumentNullException(nameof(value)); }

    protected override void Fire(AnimatorTriggerBehaviour behaviour, Animator binding)
    {
        if (Choose(behaviour.m_Triggers, Random) is { } trigger) binding.SetTrigger(trigger);
    }

    /// <summary>The one trigger of a single pair; of more, a weighted draw; none for an empty list or all chances 0.</summary>
    public static string? Choose(IReadOnlyList<AnimationTriggerChancePair> triggers, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(triggers);
        ArgumentNullException.ThrowIfNull(random);
        if (triggers.Count == 0) return null;
        if (triggers.Count == 1) return triggers[0].m_TriggerName;
        int total = 0;
        foreach (var t in triggers) total += t.m_Chance;
        if (total <= 0) return null;
        int r = random.Range(0, total), sum = 0;
        foreach (var t in triggers)
        {
            sum += t.m_Chance;
            if (r < sum) return t.m_TriggerName;
        }
        return null;
    }
}
