/*
 * Blocks the player's input while a cut-scene plays, through entries in the turn manager's input
 * blocker. Unlike the trigger tracks, the work is done in the mixer's play and pause callbacks and
 * not per frame, so clip weights play no part. Each behaviour's flag records whether its entry is
 * held, which keeps additions and removals paired: three clips add three entries and later remove
 * three.
 */
using Engine.Timeline;
using Nimbrel.Core;
using Protocol.Json;

namespace Nimbrel;

/// <summary>
/// Cut-scene track that keeps the player from acting: each clip holds one "Timeline" entry of the player's input
/// blocker for as long as the whole cut-scene plays, whatever the clip's own time range.
/// </summary>
public static class InputBlockerTrack
{
    public const string Kind = nameof(InputBlockerTrack);

    public static void Register() => TimelineKinds.Register(Kind,
        (clip, _) => InputBlockerClip.FromSettings(clip.Settings).CreatePlayable(),
        (_, _) => new InputBlockerMixerBehaviour());
}

public sealed class InputBlockerClip
{
    public InputBlockerBehaviour.InputBlockerState m_State = InputBlockerBehaviour.InputBlockerState.PlayerInputBlocker;

    /// <summary>{"state": 0}; PlayerInputBlocker is the only state.</summary>
    public static InputBlockerClip FromSettings(JsonNode settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        // The node is only checked for null; its content does not change the clip, which takes its
        // state from the field's initial value.
        return new InputBlockerClip();
    }

    public InputBlockerBehaviour CreatePlayable() => new() { m_State = m_State };
}

public sealed class InputBlockerBehaviour : ClipBehaviour
{
    public enum InputBlockerState { PlayerInputBlocker = 0 }

    public InputBlockerState m_State;
    /// <summary>
    /// True while this clip's entry is held. It is cleared on pause, after the removal, and not at
    /// graph start as in the trigger behaviours.
    /// </summary>
    public bool m_TriggerSet;

    public InputBlockerState State { get => m_State; set => m_State = value; }

    public bool TriggerSet { get => m_TriggerSet; set => m_TriggerSet = value; }
}

public sealed class InputBlockerMixerBehaviour : TrackMixer
{
    public const string c_BlockerKey = "Timeline";

    public override void OnBehaviourPlay()
    {
        var turns = LevelTurnManager.Instance;
        if (turns == null) return;
        for (int i = 0; i < InputCount; i++)
        {
            // Skips a clip whose entry is already held, so a repeated play call cannot add a
            // second one that a single pause would leave behind.
            if (GetInput(i) is not InputBlockerBehaviour b || b.m_TriggerSet) continue;
            turns.PlayerInputBlocker.Add(c_BlockerKey, null);
            b.m_TriggerSet = true;
        }
    }

    public override void OnBehaviourPause()
    {
        var turns = LevelTurnManager.Instance;
        if (turns == null) return;
        for (int i = 0; i < InputCount; i++)
        {
            // Only clips that added an entry remove one; a pause without a preceding play leaves
            // the blocker untouched. Clearing the flag lets a resumed cut-scene block input again.
            if (GetInput(i) is not InputBlockerBehaviour b || !b.m_TriggerSet) continue;
            turns.PlayerInputBlocker.Remove(c_BlockerKey, null);
            b.m_TriggerSet = false;
        }
    }
}
