using Engine.Assets;

namespace Nimbrel.Flow;

/// <summary>A load through the asset catalog; a failed load also counts as loaded.</summary>
public sealed class SceneLoadOperationCatalog : SceneLoadOperation
{
    public SceneLoadOperationCatalog(string scene, SceneAssetHandle loadOperation) : base(scene) { LoadOperation = loadOperation; }

    public SceneAssetHandle LoadOperation { get; }

    public override bool keepWaiting => !IsLoaded;

    public override bool IsLoaded => LoadOperation.IsDone;

    public override float Progress => LoadOperation.Progress;

    public override void WhenLoaded(Action callback) => LoadOperation.Completed += _ => callback();
}
