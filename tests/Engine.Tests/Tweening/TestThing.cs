using Engine.Runtime;

namespace Engine.Tests.Tweening;

/// <summary>An engine object the tests can destroy.</summary>
internal sealed class TestThing : EngineObject
{
    public override string Name { get; set; } = "";

    public void MarkDestroyed() => IsDestroyed = true;
}
