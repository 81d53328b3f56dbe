/*
 * Ties a placed object to the level maker and gives subclasses three hooks for its record: write,
 * read and check. The base writes an empty object, reads nothing and accepts everything, so a
 * subclass handles only its own keys.
 */
using System.Text;
using Engine.Json;
using Engine.Runtime;
using Nimbrel.LevelObjects;

namespace Nimbrel.LevelEditor;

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
        // With no session the builder stays null until SetLevelMaker supplies one.
        if (session != null && session.m_LevelMaker != null) m_LevelBuilder = session.m_LevelMaker;
    }

    public void SetLevelMaker(LevelMaker levelMaker) => m_LevelBuilder = levelMaker;

    public virtual JsonNode Serialize() => JsonNode.NewObject();

    public virtual void Deserialize(JsonNode data) { }

    public virtual bool CheckJSON(JsonNode data, string errorPrefix, string errorSuffix, StringBuilder errorStringBuilder) => true;
}
