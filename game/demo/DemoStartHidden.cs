using Engine.Runtime;

namespace Nimbrel.Demo;

/// <summary>
/// Hides its object once the object's other components were created: a tile hidden before that would keep no
/// position of its own to reset to.
/// </summary>
public sealed class DemoStartHidden : Component
{
    protected override void OnCreated() => GameObject.SetActive(false);
}
