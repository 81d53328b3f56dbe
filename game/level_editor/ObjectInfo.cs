using System.Text;
using Engine.Json;
using Engine.Runtime;
using Nimbrel.LevelObjects;
using Quillon.Utilities;

namespace Nimbrel.LevelEditor;

/// <summary>The link colours: None (not linked) and twenty colours.</summary>
public enum LevelObjectColor
{
    None = 0,
    Interactive1 = 1, Interactive2, Interactive3, Interactive4, Interactive5, Interactive6, Interactive7, Interactive8, Interactive9, Interactive10,
    Interactive11, Interactive12, Interactive13, Interactive14, Interactive15, Interactive16, Interactive17, Interactive18, Interactive19, Interactive20,
}

/// <summary>The editor's side of a placed object; its record is the "ObjectInfo" value of the object's record.</summary>
public class ObjectInfo : Component
{
    protected LevelMakerObject? m_LevelObject;
    protected LevelMaker? m_LevelBuilder;

    public LevelMakerObject? LevelObject => m_LevelObject;
    public LevelMaker? LevelBuilder => m_LevelBuilder;

    protected override void OnCreated()
    {
        m_LevelObject = GetComponent<LevelMakerObject>();
        var session = LevelMakerManager.Instance;
        if (session != null && session.m_LevelMaker != null) m_LevelBuilder = session.m_LevelMaker;
    }

    public void SetLevelMaker(LevelMaker levelMaker) => m_LevelBuilder = levelMaker;

    public virtual JsonNode Serialize() => JsonNode.NewObject();

    public virtual void Deserialize(JsonNode data) { }

    public virtual bool CheckJSON(JsonNode data, string errorPrefix, string errorSuffix, StringBuilder errorStringBuilder) => true;
}
