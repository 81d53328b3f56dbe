namespace Nimbrel.LevelObjects;

/// <summary>One link of a switch: the object and what firing does to it.</summary>
public sealed class LevelObjectSwitchTypePair
{
    public SwitchTypeWithUse m_SwitchType = SwitchTypeWithUse.Toggle;
    public LevelMakerObject? m_LevelObject;

    public LevelObjectSwitchTypePair() { }

    public LevelObjectSwitchTypePair(LevelMakerObject? levelObject, SwitchTypeWithUse switchType)
    {
        m_LevelObject = levelObject;
        m_SwitchType = switchType;
    }

    public SwitchTypeWithUse SwitchType => m_SwitchType;
    public LevelMakerObject? LevelObject => m_LevelObject;
}
