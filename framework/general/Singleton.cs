using Engine.Runtime;

namespace Quillon.General;

/// <summary>
/// A scene component of which at most one live instance per type exists. A second one logs an error and
/// destroys its own object; the first keeps working.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static T? m_Instance;

    /// <summary>The live instance, or none while no component of the type is loaded.</summary>
    public static T? Instance => EngineObject.IsAlive(m_Instance) ? m_Instance : null;

    protected override void OnCreated() => SingletonRules.Claim(ref m_Instance, (T)this);

    protected override void OnDestroyed() => SingletonRules.Release(ref m_Instance, (T)this);
}

/// <summary>The same one-instance rule on the serialized component base.</summary>
public abstract class SerializedSingleton<T> : SerializedComponent where T : SerializedSingleton<T>
{
    private static T? m_Instance;

    public static T? Instance => EngineObject.IsAlive(m_Instance) ? m_Instance : null;

    protected override void OnCreated() => SingletonRules.Claim(ref m_Instance, (T)this);

    protected override void OnDestroyed() => SingletonRules.Release(ref m_Instance, (T)this);
}

/// <summary>A component whose authored fields are stored by the authored-data serializer.</summary>
public abstract class SerializedComponent : Component
{
}

internal static class SingletonRules
{
    public static void Claim<T>(ref T? instance, T self) where T : Component
    {
        if (EngineObject.IsAlive(instance) && !ReferenceEquals(instance, self))
        {
            Log.Error("Trying to create 2 instances of the " + typeof(T).FullName + " singleton! Existing Object: "
                      + instance!.GameObject.Name + " Failed object: " + self.GameObject.Name);
            GameObject.Destroy(self.GameObject);
            return;
        }
        instance = self;
    }

    public static void Release<T>(ref T? instance, T self) where T : Component
    {
        if (ReferenceEquals(instance, self)) instance = null;
    }
}
