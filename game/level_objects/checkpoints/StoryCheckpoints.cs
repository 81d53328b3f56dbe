using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>How story scenes place a checkpoint: on its own level object, taken when a character of the faction enters the node.</summary>
public static class StoryCheckpoints
{
    /// <param name="findSector">Takes the sector the node lies in when none is given; off for scenes that run their sectors themselves.</param>
    public static Checkpoint Place(GameObject go, Node node, FactionTypeDefinition? faction, LevelSector? sector = null, bool findSector = true)
    {
        var levelObject = go.GetComponent<LevelObject>() ?? go.AddComponent<LevelObject>();
        var checkpoint = go.AddComponent<Checkpoint>();
        checkpoint.m_LevelObject = levelObject;
        checkpoint.m_LevelSector = sector;
        if (findSector) checkpoint.UpdateSectorData();
        levelObject.m_AllTriggerActions.Add(new LevelObjectTriggerData(LevelObjectInteractionType.OnEnterNode, conditions =>
        {
            // The reset's snap back onto the start node is no taking.
            if (LevelDirector.Instance is { IsLevelResetting: true }) return;
            if (conditions == null || !ReferenceEquals(conditions.Faction, faction)) return;
            checkpoint.OnEventCheckpointTriggered();
        }));
        node.AddLevelObject(levelObject);
        return checkpoint;
    }
}
