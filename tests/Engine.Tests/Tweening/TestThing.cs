using Engine.Runtime;

namespace Engine.Tests.Tweening;

/// <summary>An engine object the tests can destroy.</summary>
internal sealed class TestThing : EngineObject
{
    public void MarkDestroyed() => IsDestroyed = true;
}
