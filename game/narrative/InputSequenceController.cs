/*
 * Holds one puzzle's state between scene events: the colours entered, whether they have been
 * evaluated, the index of the current assignment and the entries not yet solved. Colours arrive
 * through OnEventReceiveInput; OnEventEvaluateInput turns them into verdicts and raises the fail
 * or success events, and input then stays locked until OnEventDeleteAllInput clears it. Choosing
 * an assignment, by index, by object or by chance, ends in the m_AssignmentDataIndex setter, which
 * raises the entry's InitializeEvent. The entries must be in m_AllInputSequences before OnStarted
 * copies them, because the verdicts and the random choices work on that copy.
 */
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Quillon.Localization;

namespace Nimbrel.Narrative;

/// <summary>
/// Runs one colour-sequence puzzle: collects colours up to the longest answer, evaluates them against every answer
/// not yet solved, and keeps the current assignment whose texts, picture and hints the level's UI shows. Nearly
/// every operation is an entry point for scene wiring; a call that does not fit is logged and ignored.
/// </summary>
public class InputSequenceController : Component, IResetable
{
    public delegate void InputReceived();
    public delegate void InputEvaluated();
    public delegate void InputReset();

    public List<InputSequenceData> m_AllInputSequences = new();
    /// <summary>
    /// The entries still to solve: filled on start, reduced when an evaluation finds a match,
    /// refilled by Reset. While it is empty, a random choice only logs a warning.
    /// </summary>
    private List<InputSequenceData> m_NonEvaluatatedInputSequences = new();
    private readonly List<ColoredInputType> m_CurrentInput = new();
    /// <summary>
    /// Replaced as a whole by the next evaluation; clearing the input leaves it in place.
    /// </summary>
    private List<LevelObjectInputEvaluation> m_CurrentEvaluation = new();
    private bool m_EvaluatedInput;
    /// <summary>
    /// A position in m_AllInputSequences, not in the list of unsolved entries, so it keeps its
    /// meaning when one is solved.
    /// </summary>
    private int l_AssignmentDataIndex;
    /// <summary>
    /// Consulted by the plain random choice only; a prioritized pick or a choice by index can still
    /// land on these.
    /// </summary>
    public List<LevelObjectInputSequence> m_ExcludeFromRandomPickInputSequences = new();
    public List<LevelObjectInputSequence> m_PrioritizeInRandomPickInputSequences = new();
    public SceneEvent m_SuccessfulInputEvent = new();
    public SceneEvent m_AllInputEnteredEvent = new();
    public SceneEvent m_FailEvent = new();
    /// <summary>
    /// The entry whose response texts are shown: the matched one after a right answer, the current
    /// assignment after a wrong one.
    /// </summary>
    public InputSequenceData? m_EvaluatedCorrectSequence;
    public LevelObjectInputSequence? m_DebugSequence;

    /// <summary>
    /// The seed is fixed, so each new controller makes the same draws in the same order unless
    /// UseRandom replaces the source.
    /// </summary>
    private RandomSource m_Random = new(unchecked((int)TextHash.Fnv1a("InputSequenceController")));

    public event InputReceived? OnInputReceivedEvent;
    public event InputEvaluated? OnInputEvaluatedEvent;
    public event InputReset? OnInputResetEvent;

    public IReadOnlyList<InputSequenceData> AllInputSequences => m_AllInputSequences;
    public IReadOnlyList<InputSequenceData> NonEvaluatatedInputSequences => m_NonEvaluatatedInputSequences;
    public IReadOnlyList<ColoredInputType> CurrentInputs => m_CurrentInput;
    public IReadOnlyList<LevelObjectInputEvaluation> CurrentEvaluation => m_CurrentEvaluation;
    /// <summary>
    /// Worked out at each read over all entries, solved ones included, so the input limit does not
    /// shrink while the puzzle is being solved.
    /// </summary>
    public int MaxInputSequenceLength => GetMaxAnswerLength(m_AllInputSequences);
    public int m_MaxInputSequenceLength => GetMaxAnswerLength(m_AllInputSequences);
    public bool IsInputEvaluated => m_EvaluatedInput;

    public LevelObjectInputSequence? m_CurrentSelectedAssignmentData =>
        l_AssignmentDataIndex >= 0 && l_AssignmentDataIndex < m_AllInputSequences.Count ? m_AllInputSequences[l_AssignmentDataIndex].InputSequence : null;

    /// <summary>Each read moves the hint cursor on.</summary>
    public string Hint => OnEventGetNextHint(true);

    public int m_AssignmentDataIndex
    {
        get => l_AssignmentDataIndex;
        set
        {
            // An index outside the list leaves the current assignment as it is; the bots' step
            // past the last entry ends here.
            if (value < 0 || value >= m_AllInputSequences.Count) return;
            l_AssignmentDataIndex = value;
            // Raised after the index is stored, since listeners read the current assignment back
            // from this controller. Setting the same index again raises it too.
            m_AllInputSequences[value].InitializeEvent.Invoke();
        }
    }

    /// <summary>The random choices draw from this (seedable for tests).</summary>
    public void UseRandom(RandomSource random) => m_Random = random;

    /// <summary>
    /// A copy, so that taking out solved entries does not shift the positions the assignment index
    /// refers to.
    /// </summary>
    protected override void OnStarted() => m_NonEvaluatatedInputSequences = new List<InputSequenceData>(m_AllInputSequences);

    protected override void OnDisabled()
    {
        // The solved mark and the hint cursor live in the answer objects, not in this component,
        // so each answer is told to reset itself.
        foreach (var entry in m_AllInputSequences) entry.InputSequence?.Reset();
    }

    public static int GetMaxAnswerLength(IReadOnlyList<InputSequenceData> successfulInputSequences)
    {
        int max = 0;
        foreach (var entry in successfulInputSequences)
            if (entry.InputSequence != null) max = Math.Max(max, entry.InputSequence.InputSequences.Count);
        return max;
    }

    public void OnEventReceiveInput(ColoredInputType input)
    {
        if (m_EvaluatedInput) return;
        int max = MaxInputSequenceLength;
        if (m_CurrentInput.Count < max)
        {
            m_CurrentInput.Add(input);
            OnInputReceivedEvent?.Invoke();
        }
        // With a longest answer of 4, the fourth colour is stored and raises both events; a fifth
        // is dropped and raises only this one again.
        if (m_CurrentInput.Count >= max) m_AllInputEnteredEvent.Invoke();
    }

    /// <summary>The entries whose answer is at least as long as the current input.</summary>
    public List<InputSequenceData> InputLimitReached()
        => m_AllInputSequences.Where(e => e.InputSequence != null && e.InputSequence.InputSequences.Count >= m_CurrentInput.Count).ToList();

    /// <summary>The candidates not yet solved whose answer equals the input exactly.</summary>
    public List<InputSequenceData> CorrectInputs(List<InputSequenceData> inputSequencesToCheck)
    {
        Log.Info("CorrectInputs: amount of inputs: " + inputSequencesToCheck.Count);
        // The solved mark is checked too, because the candidates from InputLimitReached include
        // solved entries.
        return inputSequencesToCheck.Where(e => e.InputSequence is { EnteredCorrectly: false } a && a.InputMatches(m_CurrentInput)).ToList();
    }

    /// <summary>
    /// Every position of the first list whose value differs from the other's becomes Possible. A position the
    /// other list does not reach counts as differing.
    /// </summary>
    public List<LevelObjectInputEvaluation> CompareTwoInputSequences(List<LevelObjectInputEvaluation> templist, List<LevelObjectInputEvaluation> list2)
    {
        // Changes the first list in place and keeps its length. Correct, Incorrect, Correct
        // against Correct, Correct gives Correct, Possible, Possible. A position once Possible
        // stays so through later comparisons.
        for (int i = 0; i < templist.Count; i++)
        {
            if (i < list2.Count && templist[i] == list2[i]) continue;
            templist[i] = LevelObjectInputEvaluation.Possible;
            Log.Info("There is a difference between lists: result: " + i + " has been set to 'Possible'");
        }
        return templist;
    }

    public void OnEventEvaluateInput()
    {
        var candidates = InputLimitReached();
        List<LevelObjectInputEvaluation>? merged = null;
        foreach (var entry in m_NonEvaluatatedInputSequences)
        {
            if (entry.InputSequence == null) continue;
            var verdicts = entry.InputSequence.GetInputEvaluation(m_CurrentInput);
            // The first unsolved answer gives the starting verdicts and the others are merged in,
            // so a verdict survives only where all of them agree.
            if (merged == null) merged = verdicts;
            else if (merged.Count > 0) merged = CompareTwoInputSequences(merged, verdicts);
        }
        // With every answer solved there is nothing to compare with: each entered colour reads wrong.
        merged ??= Enumerable.Repeat(LevelObjectInputEvaluation.Incorrect, m_CurrentInput.Count).ToList();

        var matches = CorrectInputs(candidates);
        if (matches.Count > 1) Log.Info("Multiple possible input sequences are the same, picking the first to process the result");
        m_EvaluatedInput = true;
        if (matches.Count == 0)
        {
            // Set before the event, because a listener fetches the wrong-answer response from this
            // entry. An empty list gives null, for which SetResponse only logs.
            m_EvaluatedCorrectSequence = l_AssignmentDataIndex < m_AllInputSequences.Count ? m_AllInputSequences[l_AssignmentDataIndex] : null;
            m_FailEvent.Invoke();
            // Stored after m_FailEvent, so that event's listeners still read the previous
            // verdicts, while those of OnInputEvaluatedEvent read the new ones.
            m_CurrentEvaluation = merged;
            OnInputEvaluatedEvent?.Invoke();
            return;
        }
        // The first match in list order wins. It need not be the current assignment: any unsolved
        // answer can be solved at any time.
        var match = matches[0];
        m_EvaluatedCorrectSequence = match;
        // A full match overrides the merge, so a position that other answers had turned to
        // Possible still reads Correct.
        for (int i = 0; i < merged.Count; i++) merged[i] = LevelObjectInputEvaluation.Correct;
        m_CurrentEvaluation = merged;
        OnInputEvaluatedEvent?.Invoke();
        m_SuccessfulInputEvent.Invoke();
        match.SuccessEvent.Invoke();
        // Marked and removed only after the success events, so their listeners still find the
        // entry among the unsolved ones.
        match.InputSequence!.InputEnteredCorrectly(true);
        m_NonEvaluatatedInputSequences.Remove(match);
    }

    public void OnEventDeleteAllInput()
    {
        m_CurrentInput.Clear();
        m_EvaluatedInput = false;
        // Raised last, so listeners find the input empty and unlocked and may choose the next
        // assignment. It is raised even when nothing had been entered.
        OnInputResetEvent?.Invoke();
    }

    public void OnEventDeleteEvaluatedInput()
    {
        if (m_EvaluatedInput) OnEventDeleteAllInput();
    }

    public void OnEventDebugSuccessfulInputCurrentAssigmentData()
    {
        // Goes by m_DebugSequence, not by the current assignment; with none set nothing matches
        // and no event is raised.
        var entry = m_AllInputSequences.FirstOrDefault(e => e.InputSequence != null && ReferenceEquals(e.InputSequence, m_DebugSequence));
        if (entry == null) return;
        OnInputReceivedEvent?.Invoke();
        m_SuccessfulInputEvent.Invoke();
        entry.SuccessEvent.Invoke();
        entry.InputSequence!.InputEnteredCorrectly(true);
        m_EvaluatedInput = true;
    }

    public void OnEventSetLevelObjectInputSequenceContent(int newIndex)
    {
        // Tested here for the log entry; the property would drop a bad index silently.
        if (newIndex < 0 || newIndex >= m_AllInputSequences.Count)
        {
            Log.Info("Index not valid");
            return;
        }
        m_AssignmentDataIndex = newIndex;
    }

    public void OnEventSetLevelObjectInputSequenceContent(LevelObjectInputSequenceContent levelObjectInputSequenceContent)
    {
        int index = GetInputSequenceDataIndex(levelObjectInputSequenceContent);
        if (index == -1)
        {
            Log.Info("Could not find  levelObjectInputSequenceContent in m_AssignmentInputSequences! Can not set new LevelObjectInput SequenceContent!");
            return;
        }
        m_AssignmentDataIndex = index;
    }

    public int GetInputSequenceDataIndex(LevelObjectInputSequenceContent levelObjectInputSequenceContent)
        => m_AllInputSequences.FindIndex(e => e.InputSequence != null && ReferenceEquals(e.InputSequence, levelObjectInputSequenceContent));

    public void OnEventSetRandomLevelObjectInputSequenceContent()
    {
        var pool = m_NonEvaluatatedInputSequences.Where(e => e.InputSequence == null || !m_ExcludeFromRandomPickInputSequences.Contains(e.InputSequence)).ToList();
        if (pool.Count == 0)
        {
            Log.Warning("We have no more InputSequences to select!");
            return;
        }
        int pick = 0;
        if (pool.Count > 1)
        {
            var current = l_AssignmentDataIndex < m_AllInputSequences.Count ? m_AllInputSequences[l_AssignmentDataIndex] : null;
            // -1 when the current entry is solved or excluded; no draw equals it, so the first
            // draw stands.
            int currentInPool = current == null ? -1 : pool.IndexOf(current);
            // Draws again while it hits the current entry: in a pool of 3 with the current one at
            // 1, only 0 or 2 comes out. The loop can end because the pool holds at least two
            // entries.
            do pick = m_Random.Range(0, pool.Count);
            while (pick == currentInPool);
        }
        m_AssignmentDataIndex = m_AllInputSequences.IndexOf(pool[pick]);
    }

    public void OnEventSetRandomLevelObjectInputSequenceContentWithPriority()
    {
        bool recording = LevelTesterRecorder.Instance is { IsRecording: true };
        if (LevelTesterManager.s_TestToRun != LevelTesterManager.Test.NONE || recording)
        {
            // Bots replay recorded runs, so their choice must not depend on chance.
            m_AssignmentDataIndex = l_AssignmentDataIndex + 1;
            return;
        }
        var prioritized = m_NonEvaluatatedInputSequences.Where(e => e.InputSequence != null && m_PrioritizeInRandomPickInputSequences.Contains(e.InputSequence)).ToList();
        if (prioritized.Count == 0)
        {
            OnEventSetRandomLevelObjectInputSequenceContent();
            return;
        }
        // Does not avoid the current entry, so that one may be picked again and its
        // InitializeEvent raised once more.
        m_AssignmentDataIndex = m_AllInputSequences.IndexOf(prioritized[m_Random.Range(0, prioritized.Count)]);
    }

    /// <summary>The current assignment, or none with the reason logged.</summary>
    private LevelObjectInputSequenceContent? CurrentContent()
    {
        var answer = m_CurrentSelectedAssignmentData;
        if (answer == null)
        {
            Log.Info("There is no assignment set in the InputSequenceController!");
            return null;
        }
        if (answer is not LevelObjectInputSequenceContent content)
        {
            Log.Info("The current assignment of the InputSequenceController is an answer without texts!");
            return null;
        }
        return content;
    }

    public void OnEventSetPuzzleAssignmentName(CanvasText label) => SetLabel(label, c => c.AssignmentName);

    public void OnEventSetPuzzleAssignment(CanvasText label) => SetLabel(label, c => c.AssingmentText);

    public void OnEventSetPuzzleAssignmentDifficulty(CanvasText label) => SetLabel(label, c => c.AssignmentDifficulty);

    private void SetLabel(CanvasText label, Func<LevelObjectInputSequenceContent, string> id)
    {
        var content = CurrentContent();
        // The assignment holds text ids and the wording is looked up at each call, so calling
        // again after a language change writes the new language.
        if (content != null && label != null) label.Text = LocalizationManager.GetText(id(content));
    }

    public void OnEventSetAssignmentImage(CanvasImage image)
    {
        var content = CurrentContent();
        if (content != null && image != null) image.Sprite = content.AssingmentImage;
    }

    public void OnEventGetNextHintImage(CanvasImage image)
    {
        var content = CurrentContent();
        if (content != null && image != null) image.Sprite = content.GetNextHintImage();
    }

    public string OnEventGetNextHint(bool raw)
    {
        var content = CurrentContent();
        if (content == null) return "";
        var hint = content.GetNextHint();
        // Raw gives the stored text id, otherwise its wording; either way the cursor has moved.
        return raw ? hint : LocalizationManager.GetText(hint);
    }

    public void OnEventGetResponseCorrect(CanvasText label) => SetResponse(label, c => c.CorrectResponse);

    public void OnEventGetResponseWrong(CanvasText label) => SetResponse(label, c => c.WrongResponse);

    private void SetResponse(CanvasText label, Func<LevelObjectInputSequenceContent, string> id)
    {
        if (m_EvaluatedCorrectSequence == null)
        {
            Log.Info("There is no evaluated InputSequence in the LevelObjectInputManager!");
            return;
        }
        if (m_EvaluatedCorrectSequence.InputSequence is LevelObjectInputSequenceContent content && label != null)
            label.Text = LocalizationManager.GetText(id(content));
    }

    /// <summary>The level reset: every answer can be solved again; input, evaluation and assignment stay.</summary>
    public void Reset()
    {
        foreach (var entry in m_AllInputSequences) entry.InputSequence?.InputEnteredCorrectly(false);
        // Marks and list go back together: an entry in the list but still marked solved would
        // never pass CorrectInputs.
        m_NonEvaluatatedInputSequences = new List<InputSequenceData>(m_AllInputSequences);
    }

    public void PreReset() { }

    public void PostReset() { }
}
