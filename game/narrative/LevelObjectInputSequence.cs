using System.Runtime.CompilerServices;
using Engine.Assets;
using Protocol.Json;

namespace Nimbrel.Narrative;

/// <summary>
/// One answer of the colour-sequence puzzle. The solved mark and an assignment's hint cursor are play state: they
/// live with the world, not in the shared definition, so a new world starts with every answer unsolved.
/// </summary>
public class LevelObjectInputSequence : Definition
{
    protected sealed class Marks
    {
        public bool EnteredCorrectly;
        public int CurrentHint;
    }

    private static readonly WorldLocal<ConditionalWeakTable<LevelObjectInputSequence, Marks>> s_Marks =
        StaticManagers.Register(() => new ConditionalWeakTable<LevelObjectInputSequence, Marks>());

    public List<ColoredInputType> m_inputSequences = new();

    public IReadOnlyList<ColoredInputType> InputSequences => m_inputSequences;

    protected Marks RunState => s_Marks.Value.GetOrCreateValue(this);

    public bool EnteredCorrectly => RunState.EnteredCorrectly;

    public void InputEnteredCorrectly(bool isEnteredCorectly) => RunState.EnteredCorrectly = isEnteredCorectly;

    public virtual void Reset() => RunState.EnteredCorrectly = false;

    /// <summary>Per position: Correct where both hold the same colour; every other position, also past either end, Incorrect.</summary>
    public List<LevelObjectInputEvaluation> GetInputEvaluation(IReadOnlyList<ColoredInputType> otherInputs)
    {
        int longer = Math.Max(m_inputSequences.Count, otherInputs.Count);
        int shorter = Math.Min(m_inputSequences.Count, otherInputs.Count);
        var result = new List<LevelObjectInputEvaluation>(longer);
        for (int i = 0; i < longer; i++)
            result.Add(i < shorter && m_inputSequences[i] == otherInputs[i] ? LevelObjectInputEvaluation.Correct : LevelObjectInputEvaluation.Incorrect);
        return result;
    }

    public bool InputMatches(IReadOnlyList<ColoredInputType> otherInputs)
    {
        if (otherInputs.Count != m_inputSequences.Count)
        {
            Log.Info("Input Count does match!");
            return false;
        }
        for (int i = 0; i < otherInputs.Count; i++)
            if (otherInputs[i] != m_inputSequences[i]) return false;
        return true;
    }

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        foreach (var colour in json["input_sequences"])
        {
            if (Enum.TryParse<ColoredInputType>(colour.AsString, out var c) && Enum.IsDefined(c)) m_inputSequences.Add(c);
            else throw new DefinitionException($"\"{colour.AsString}\" is not a colour of the puzzle.");
        }
    }
}
