using Engine.Rendering;

namespace Nimbrel.LevelObjects;

public static class LevelObjectUtility
{
    public static bool IsOnUse(LevelObject levelObject)
        => levelObject.m_AllTriggerActions.Any(a => a.m_Type == LevelObjectInteractionType.OnUse);

    /// <summary>Every event target of every target finder on the visual's object, in component order, duplicates kept.</summary>
    public static List<GameObject> GetAllEventTargetObjects(LevelObjectVisual visual)
    {
        ArgumentNullException.ThrowIfNull(visual);
        var targets = new List<GameObject>();
        foreach (var finder in visual.GameObject.GetComponents<IEventTargetFinder>()) targets.AddRange(finder.GetAllEventTargetObjects() ?? Enumerable.Empty<GameObject>());
        return targets;
    }

    /// <summary>Gives the visuals the visual's events drive its own secondary material.</summary>
    public static void SetSecondaryMaterialOnListeningObjects(LevelObjectVisual visual)
    {
        ArgumentNullException.ThrowIfNull(visual);
        SetSecondaryMaterialOnListeningObjects(visual, visual.SecondaryMaterial);
    }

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
