/*
 * Builds a root with an active and an inactive child and checks which marked components
 * GetInterfaces returns under different settings of its two flags.
 */
using Engine.Runtime;

namespace Nimbrel.Tests.General;

public class NimbrelUtilityMethodsTests
{
    private interface IMarker { }
    private sealed class Marked : Component, IMarker { }
    private sealed class Plain : Component { }

    [Fact]
    public void GetInterfacesSearchesChildrenOnlyWhenAsked()
    {
        World.CreateNew();
        var root = new GameObject("root");
        var own = root.AddComponent<Marked>();
        root.AddComponent<Plain>();
        var child = new GameObject("child", root.Transform);
        var childMarked = child.AddComponent<Marked>();
        var hidden = new GameObject("hidden", root.Transform);
        var hiddenMarked = hidden.AddComponent<Marked>();
        // Deactivated only after its component is added, so hiddenMarked exists on an inactive
        // object and just the last call, with both flags true, returns it.
        hidden.SetActive(false);

        Assert.Equal(new IMarker[] { own }, root.GetInterfaces<IMarker>().ToArray());
        // includeInactive alone adds nothing, because the inactive object is a child.
        Assert.Equal(new IMarker[] { own }, root.GetInterfaces<IMarker>(includeChildren: false, includeInactive: true).ToArray());
        Assert.Equal(new IMarker[] { own, childMarked }, NimbrelUtilityMethods.GetInterfaces<IMarker>(root, includeChildren: true).ToArray());
        Assert.Equal(new IMarker[] { own, childMarked, hiddenMarked }, root.GetInterfaces<IMarker>(true, true).ToArray());
    }
}
