/*
 * Keeps one live instance per type and world: creation claims the world's slot through
 * SingletonRules, destruction releases it, and Instance yields null once the held object is no
 * longer alive.
 */
using Engine.Runtime;

namespace Quillon.General;

/// <summary>The same one-instance rule on the serialized component base.</summary>
public abstract class SerializedSingleton<T> : SerializedComponent where T : SerializedSingleton<T>
{
    private static readonly WorldLocal<Box<T>> s_Slot = new(() => new Box<T>());

    public static T? Instance => s_Slot.ValueOrNull?.Value is { } i && EngineObject.IsAlive(i) ? i : null;

    protected override void OnCreated() => SingletonRules.Claim(ref s_Slot.Value.Value, (T)this);

    protected override void OnDestroyed() => SingletonRules.Release(ref s_Slot.Value.Value, (T)this);
}
