using Engine.Runtime;

namespace Nimbrel.Narrative;

/// <summary>
/// The colour-sequence puzzle as the colour buttons see it: it takes colours until the input is as long as the
/// longest answer, and refuses them while an evaluation is pending. Answers and evaluation come with the puzzle.
/// </summary>
public class InputSequenceController : Component
{
    public delegate void InputReceived();

    public int m_MaxInputSequenceLength = 4;
    private readonly List<ColoredInputType> m_CurrentInput = new();
    private bool m_EvaluatedInput;
    public SceneEvent m_AllInputEnteredEvent = new();

    public event InputReceived? OnInputReceivedEvent;

    public IReadOnlyList<ColoredInputType> CurrentInputs => m_CurrentInput;
    public int MaxInputSequenceLength => m_MaxInputSequenceLength;

    public void OnEventReceiveInput(ColoredInputType input)
    {
        if (m_EvaluatedInput) return;
        if (m_CurrentInput.Count < m_MaxInputSequenceLength)
        {
            m_CurrentInput.Add(input);
            OnInputReceivedEvent?.Invoke();
        }
        if (m_CurrentInput.Count >= m_MaxInputSequenceLength) m_AllInputEnteredEvent.Invoke();
    }

    /// <summary>Marks the input as evaluated (colours are refused until it is cleared).</summary>
    public void OnEventEvaluateInput() => m_EvaluatedInput = true;

    public void OnEventDeleteAllInput()
    {
        m_CurrentInput.Clear();
        m_EvaluatedInput = false;
    }
}
