using Nimbrel.Narrative;

namespace Nimbrel.LevelObjects;

/// <summary>A colour button of the input-sequence puzzle: hands its colour to the puzzle it is wired to.</summary>
public class LevelObjectSendInput : Component
{
    public ColoredInputType m_sendInput;

    public ColoredInputType SendInput => m_sendInput;

    public void OnEventSendInputType(InputSequenceController? receiver)
    {
        if (receiver is not null && EngineObject.IsAlive(receiver)) receiver.OnEventReceiveInput(m_sendInput);
    }
}
