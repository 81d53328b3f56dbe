/*
 * Keeps a challenge's count in its save record and compares it with a target when the level is
 * won. Initialize must succeed first: it hooks the record's progress event and gives subclasses
 * the point at which to set target and comparison. StartTracking then resets the count for a
 * different level and waits for the victory, and OnVictory completes the challenge if Holds
 * agrees. Changes go to the record, whose event comes back through OnProgressChanged to the
 * listeners. Target, comparison and listeners live in a TrackingState, which subclasses extend.
 */
using Nimbrel.Core;
using Nimbrel.Flow;
using Quillon.Localization;

namespace Nimbrel.Progression;

/// <summary>
/// A challenge that counts something during a level (the record's progress) and decides at the level's victory
/// whether the count meets its target.
/// </summary>
public abstract class TrackingChallengeTypeDefinition : ChallengeTypeDefinition
{
    /// <summary>
    /// Event challenges read these names from their JSON, so renaming a member breaks the
    /// definitions that use it.
    /// </summary>
    public enum CompareMethod { Equal = 0, NotEqual = 1, Greater = 2, GreaterOrEqual = 3, Lesser = 4, LesserOrEqual = 5 }

    public delegate void ChallengeProgressDelegate(int progress, int target, bool whileLoading);

    public bool m_ShowProgress = true;

    protected TrackingChallengeTypeDefinition() => m_ShowProgress = true;

    protected class TrackingState : RunState
    {
        public int TargetValue;
        public CompareMethod CompareMethod = CompareMethod.Equal;
        public ChallengeProgressDelegate? ProgressChanged;
        /// <summary>
        /// Holds one delegate for the record's event, so the same one can be taken off and put on
        /// again.
        /// </summary>
        public ChallengeSaveData.CountDelegate? OnProgress;
    }

    protected override RunState CreateState() => new TrackingState();

    /// <summary>
    /// Throws if a subclass's CreateState returns a state that does not derive from TrackingState.
    /// </summary>
    protected TrackingState Tracking => (TrackingState)State;

    public event ChallengeProgressDelegate? ProgressChangedEvent
    {
        add => Tracking.ProgressChanged += value;
        remove => Tracking.ProgressChanged -= value;
    }

    public int TargetValue => Tracking.TargetValue;

    /// <summary>
    /// Needs the save record to be present; the methods that change the count check for it, this
    /// one does not.
    /// </summary>
    public int CurrentValue => m_ChallengeSaveData!.Progress;

    public CompareMethod Comparison
    {
        get => Tracking.CompareMethod;
        protected set => Tracking.CompareMethod = value;
    }

    /// <summary>On the first call only: listens to the record's progress and reads it; later calls do nothing.</summary>
    public override bool Initialize()
    {
        // False tells a subclass to stop as well, so a repeated call leaves its target and
        // comparison alone.
        if (!InitializeInternal()) return false;
        var state = Tracking;
        state.OnProgress ??= OnProgressChanged;
        // Taken off before it is put on, so each change is passed on once.
        state.Record!.ProgressChangedEvent -= state.OnProgress;
        state.Record.ProgressChangedEvent += state.OnProgress;
        state.CompareMethod = CompareMethod.Equal;
        // Follows the subscription, so a change raised while the record is read reaches the
        // listeners too.
        Deserialize();
        return true;
    }

    public void SetTargetValue(int value)
    {
        var record = m_ChallengeSaveData;
        // Without a record the target is not stored either, so this must wait until Initialize has
        // succeeded.
        if (record == null) return;
        Tracking.TargetValue = value;
        // The count has not changed, but a display of count against target has, so listeners hear
        // of it.
        Tracking.ProgressChanged?.Invoke(record.Progress, value, false);
    }

    public override void StartTracking()
    {
        if (IsTracking || IsCompleted()) return;
        base.StartTracking();
        var director = LevelDirector.Instance;
        // Custom levels and the editor have no level data: their count is never reset and they decide nothing here.
        if (director != null && !director.HasLevelData()) return;
        // The same level as last time keeps its count, so a run can be taken up again.
        if (director != null && !director.IsLevelSameAsLastSession()) ResetTracking();
        if (director != null) director.LevelEndVictoryEvent += OnVictory;
    }

    public override void StopTracking()
    {
        if (!IsTracking) return;
        base.StopTracking();
        var director = LevelDirector.Instance;
        // Does no harm for a level without level data, where the handler was never attached.
        if (director != null) director.LevelEndVictoryEvent -= OnVictory;
    }

    public void OnVictory()
    {
        var director = LevelDirector.Instance;
        if (director != null && !director.HasLevelData()) return;
        var record = m_ChallengeSaveData;
        if (record != null && Holds(record.Progress)) CompleteChallenge();
    }

    protected bool Holds(int progress)
    {
        // With a target of 3, a count of 4 meets NotEqual, Greater and GreaterOrEqual only; a
        // value outside the enum never holds.
        int target = Tracking.TargetValue;
        return Tracking.CompareMethod switch
        {
            CompareMethod.Equal => progress == target,
            CompareMethod.NotEqual => progress != target,
            CompareMethod.Greater => progress > target,
            CompareMethod.GreaterOrEqual => progress >= target,
            CompareMethod.Lesser => progress < target,
            CompareMethod.LesserOrEqual => progress <= target,
            _ => false,
        };
    }

    public void SetProgress(int value)
    {
        var record = m_ChallengeSaveData;
        // An equal value stops here, so the record is not written and no event follows.
        if (!IsTracking || record == null || value == record.Progress) return;
        record.SetProgress(value, false);
    }

    public void IncreaseProgress()
    {
        if (m_ChallengeSaveData != null) SetProgress(m_ChallengeSaveData.Progress + 1);
    }

    public void DecreaseProgress()
    {
        if (m_ChallengeSaveData != null) SetProgress(m_ChallengeSaveData.Progress - 1);
    }

    /// <summary>Back to 0, also while not tracking.</summary>
    public void ResetTracking()
    {
        var record = m_ChallengeSaveData;
        if (record == null || record.Progress == 0) return;
        // Writes to the record directly, because SetProgress refuses while IsTracking is false.
        record.SetProgress(0, false);
    }

    public void OnProgressChanged(int progress, bool whileLoading) => Tracking.ProgressChanged?.Invoke(progress, Tracking.TargetValue, whileLoading);

    /// <summary>Whether the level's own count restarts: another level than last time, or one won before.</summary>
    protected static bool IsNewRunOfLevel(LevelDirector? director)
        => director != null && (!director.IsLevelSameAsLastSession() || director.HasLevelBeenCompleted());

    /// <summary>The description, with the progress line when it applies.</summary>
    protected string Describe(object?[] descriptionArguments, bool withProgress, params object?[] progressArguments)
    {
        string text = LocalizationManager.GetText(m_DescriptionLocalizationID, descriptionArguments);
        if (withProgress) text += "\n\n" + LocalizationManager.GetText(m_ProgressLocalizationID, progressArguments);
        return text;
    }

    /// <summary>
    /// Keeps the progress line away outside a run, when the count may belong to an earlier one.
    /// </summary>
    protected bool ShowsProgressNow => IsTracking && m_ShowProgress;

    protected override void FromJson(Protocol.Json.JsonNode json, Engine.Assets.DefinitionReader reader)
    {
        base.FromJson(json, reader);
        // Only a real JSON boolean counts; a missing value or a text leaves the setting as it was.
        if (json["show_progress"].IsBool) m_ShowProgress = json["show_progress"].AsBool;
    }
}
