/*
 * Advances a mission each time a watched challenge reports a completion that counts. StartTracking
 * subscribes ChallengeComplete to the challenge's change event and StopTracking removes it, with
 * the run state holding the challenge and the delegate in between. ChallengeComplete filters the
 * reports and passes the accepted ones to AdvanceProgress.
 */
using Engine.Assets;
using Protocol.Json;

namespace Nimbrel.Progression;

/// <summary>
/// A mission that counts completions of a challenge. A retroactive one also counts the completion state that
/// challenges replay while loading and after each login.
/// </summary>
[DefinitionKind("missions", Variant = "challenge")]
public class ChallengeMissionTypeDefinition : MissionTypeDefinition
{
    public ChallengeTypeDefinition? m_ChallengeToComplete;
    public bool m_Retroactive;

    private sealed class ChallengeState : RunState
    {
        public ChallengeTypeDefinition? Watched;
        public ChallengeTypeDefinition.ChallengeDelegate? Handler;
    }

    protected override RunState CreateState() => new ChallengeState();

    public override void StartTracking()
    {
        base.StartTracking();
        var state = (ChallengeState)State;
        if (m_ChallengeToComplete == null) return;
        // Starting twice would otherwise count each completion twice; this also lets go of the
        // challenge watched before if the field has changed.
        Unsubscribe(state);
        state.Handler ??= ChallengeComplete;
        state.Watched = m_ChallengeToComplete;
        m_ChallengeToComplete.CompleteChangedEvent += state.Handler;
    }

    public override void StopTracking()
    {
        base.StopTracking();
        Unsubscribe((ChallengeState)State);
    }

    private static void Unsubscribe(ChallengeState state)
    {
        if (state.Watched != null && state.Handler != null) state.Watched.CompleteChangedEvent -= state.Handler;
        state.Watched = null;
    }

    public void ChallengeComplete(ChallengeTypeDefinition challenge, int completeCount, bool whileLoading)
    {
        bool valid = IsValid();
        // A replayed count of 3 while loading adds one step to a retroactive mission, not three,
        // and none to others. A count of 0 adds nothing to either.
        if (completeCount > 0 && valid && (m_Retroactive || !whileLoading)) IncrementChallengeProgress();
    }

    public void IncrementChallengeProgress() => AdvanceProgress();

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        base.FromJson(json, reader);
        m_ChallengeToComplete = reader.Reference<ChallengeTypeDefinition>(json["challenge_to_complete"]);
        // The mission still loads after this error, but StartTracking then finds no challenge and
        // subscribes to nothing.
        if (m_ChallengeToComplete == null) reader.Error("challenge_to_complete names no challenge");
        m_Retroactive = Flag(json, "retroactive");
    }
}
