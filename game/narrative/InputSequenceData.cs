namespace Nimbrel.Narrative;

/// <summary>One entry of the puzzle: an answer and the scene events of its assignment.</summary>
public class InputSequenceData
{
    public LevelObjectInputSequence? m_InputSequence;
    public SceneEvent m_InitializeEvent = new();
    public SceneEvent m_SuccessEvent = new();

    public LevelObjectInputSequence? InputSequence => m_InputSequence;
    public SceneEvent InitializeEvent => m_InitializeEvent;
    public SceneEvent SuccessEvent => m_SuccessEvent;
}
