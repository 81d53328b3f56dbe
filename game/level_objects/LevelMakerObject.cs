using System.Text;
using Engine.Json;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelEditor;

namespace Nimbrel.LevelObjects;

/// <summary>The placeable level object of custom levels (the reset passes and the record writer are its own).</summary>
public class LevelMakerObject : Component
{
    public delegate void LevelObjectDelegate(LevelMakerObject levelObject);

    public Node? MyNode { get; set; }

    public event LevelObjectDelegate? EnabledEvent;
    public event LevelObjectDelegate? DisabledEvent;

    protected void RaiseEnabled() => EnabledEvent?.Invoke(this);
    protected void RaiseDisabled() => DisabledEvent?.Invoke(this);

    public virtual void PreReset() { }
    public virtual void Reset() { }
    public virtual void PostReset() { }

    /// <summary>Writes the level-object record; false with a line on the error text when it cannot.</summary>
    public virtual bool SaveJSON(JsonNode record, List<LevelSector> allSectors, List<Node> allNodes, List<LevelMakerObject> allLevelObjects,
        LevelMakerSettings? settings, ref StringBuilder errorStringBuilder)
    {
        record.Set("type_id", JsonNode.From(""));
        return true;
    }

    public virtual void SetMaterials(Material? mainMaterial, Material? linkedMaterial) { }
}
