/*
 * Holds three independent tab lists whose order carries meaning: LevelMakerSettings numbers each
 * from 00, so one type id can name a tile, a level object and a character.
 */
namespace Nimbrel.LevelEditor;

/// <summary>The catalogue proper: tile, level-object and character tabs.</summary>
public class LevelMakerTabbedList
{
    public List<NodeEditorTabData> m_NodeObjectTabs = new();
    public List<LevelMakerObjectEditorTabData> m_LevelMakerObjectTabs = new();
    public List<CharacterEditorTabData> m_CharacterObjectTabs = new();

    public List<NodeEditorTabData> NodeObjectTabs => m_NodeObjectTabs;
    public List<LevelMakerObjectEditorTabData> LevelMakerObjectTabs => m_LevelMakerObjectTabs;
    public List<CharacterEditorTabData> CharacterObjectTabs => m_CharacterObjectTabs;
}
