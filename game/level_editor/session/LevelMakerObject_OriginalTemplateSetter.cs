using Nimbrel.Core;
using Nimbrel.LevelObjects;

namespace Nimbrel.LevelEditor;

/// <summary>Lets an object put into an authored scene find its catalogue entry: its original template becomes the catalogue's.</summary>
public class LevelMakerObject_OriginalTemplateSetter : Component
{
    public GameObject? m_OriginalTemplate;

    protected override void OnCreated()
    {
        if (m_OriginalTemplate == null) return;
        if (GetComponent<LevelMakerObject>() is { } levelObject) levelObject.SetOriginalTemplate(m_OriginalTemplate.GetComponent<LevelMakerObject>());
        else if (GetComponent<Character>() is { } character) character.SetOriginalTemplate(m_OriginalTemplate.GetComponent<Character>());
        else if (GetComponent<LevelMakerNode>() is { } tile) tile.SetOriginalTemplate(m_OriginalTemplate.GetComponent<LevelMakerNode>());
    }
}
