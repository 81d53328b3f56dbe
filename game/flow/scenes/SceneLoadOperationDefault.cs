/*
 * Wraps a SceneOperation as a wait object, reading its progress and completion afresh on each
 * call.
 */
namespace Nimbrel.Flow;

/// <summary>A load by name through the engine's own scene loader.</summary>
public sealed class SceneLoadOperationDefault : SceneLoadOperation
{
    public SceneLoadOperationDefault(string scene, SceneOperation loadOperation) : base(scene) { LoadOperation = loadOperation; }

    public SceneOperation LoadOperation { get; }

    /// <summary>
    /// The inherited keepWaiting negates this, so a waiting routine goes on once IsDone turns true.
    /// </summary>
    public override bool IsLoaded => LoadOperation.IsDone;

    public override float Progress => LoadOperation.Progress;

    public override void WhenLoaded(Action callback) => LoadOperation.Completed += _ => callback();
}
