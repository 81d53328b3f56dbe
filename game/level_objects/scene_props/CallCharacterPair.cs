namespace Nimbrel.LevelObjects;

/// <summary>A caller of the video call: who, the animator trigger to play, and the figure shown.</summary>
public sealed class CallCharacterPair
{
    public CallingCharacter m_Character;
    public string m_Animation = "";
    public GameObject? m_Object;

    public CallingCharacter Character => m_Character;
    public string Animation => m_Animation;
    public GameObject? Object => m_Object;
}
