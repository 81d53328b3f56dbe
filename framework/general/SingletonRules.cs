/*
 * Arbitrates the slot of a singleton type: the singleton bases call Claim on creation and Release
 * on destruction.
 */
using Engine.Runtime;

namespace Quillon.General;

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
        // A rejected duplicate never held the slot, so its own destruction must not clear the
        // first instance's entry.
        if (ReferenceEquals(instance, self)) instance = null;
    }
}
