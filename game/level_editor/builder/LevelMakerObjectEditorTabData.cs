namespace Nimbrel.LevelEditor;

/// <summary>A tab of level-object templates, each with the slot the placement tool tries first.</summary>
public class LevelMakerObjectEditorTabData
{
    public string m_TabName = "";
    public List<LevelMakerObjectDirectionPair> m_LevelObjectData = new();

    public List<LevelMakerObjectDirectionPair> LevelObjectData => m_LevelObjectData;
}
