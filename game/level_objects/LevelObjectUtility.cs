using Engine.Rendering;
using Engine.Runtime;

namespace Nimbrel.LevelObjects;

public static class LevelObjectUtility
{
    public static bool IsOnUse(LevelObject levelObject)
        => levelObject.m_AllTriggerActions.Any(a => a.m_Type == LevelObjectInteractionType.OnUse);

    /// <summary>The scene objects that the event lists of a visual's object (level object, state machine) are wired to.</summary>
    public static List<GameObject> GetEventTargets(GameObject source)
    {
        var targets = new List<GameObject>();
        foreach (var finder in source.GetComponents<IEventTargetFinder>())
        {
            foreach (var go in finder.GetAllEventTargetObjects()) if (!targets.Contains(go)) targets.Add(go);
        }
        return targets;
    }

    /// <summary>Gives the visuals that the source's events control the source's secondary material, each once.</summary>
    public static void SetSecondaryMaterialOnListeningObjects(LevelObjectVisual source, Material? secondaryMaterial)
        => SetSecondaryMaterialOnListeningObjects(source, secondaryMaterial, new HashSet<LevelObjectVisual> { source });

    internal static void SetSecondaryMaterialOnListeningObjects(LevelObjectVisual source, Material? secondaryMaterial, HashSet<LevelObjectVisual> visited)
    {
        if (secondaryMaterial == null) return;
        foreach (var target in GetEventTargets(source.GameObject))
        {
            foreach (var visual in target.GetComponentsInChildren<LevelObjectVisual>(includeInactive: true))
            {
                if (!ReferenceEquals(visual, source)) visual.SetMaterials(null, secondaryMaterial, visited);
            }
        }
    }
}
