using Engine.Runtime;

namespace Quillon.General;

/// <summary>
/// A scene component of which at most one live instance per type exists. A second one logs an error and
/// destroys its own object; the first keeps working.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    // One slot per world: two worlds each have their own instance.
    private static readonly WorldLocal<Box<T>> s_Slot = new(() => new Box<T>());

    /// <summary>The live instance of the current world, or none while no component of the type is loaded.</summary>
    public static T? Instance => s_Slot.ValueOrNull?.Value is { } i && EngineObject.IsAlive(i) ? i : null;

    protected override void OnCreated() => SingletonRules.Claim(ref s_Slot.Value.Value, (T)this);

    protected override void OnDestroyed() => SingletonRules.Release(ref s_Slot.Value.Value, (T)this);
}
