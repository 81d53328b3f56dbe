namespace Nimbrel;

public static class NimbrelUtilityMethods
{
    /// <summary>
    /// The components of sceneObject that are a T (usually an interface); with includeChildren those of its
    /// descendants too, inactive ones only with includeInactive. Filtered lazily.
    /// </summary>
    public static IEnumerable<T> GetInterfaces<T>(this GameObject sceneObject, bool includeChildren = false, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        var components = includeChildren
            ? sceneObject.GetComponentsInChildren<Component>(includeInactive)
            : sceneObject.GetComponents<Component>();
        return components.OfType<T>();
    }
}
