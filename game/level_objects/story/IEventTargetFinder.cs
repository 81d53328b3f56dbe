namespace Nimbrel.LevelObjects;

/// <summary>Lists the scene objects and transforms that an object's scene events are wired to.</summary>
public interface IEventTargetFinder
{
    List<GameObject> GetAllEventTargetObjects();

    List<Transform>? GetAllEventTargetTransforms();
}
