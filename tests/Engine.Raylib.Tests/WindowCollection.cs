namespace Engine.Raylib.Tests;

/// <summary>The window tests share one display (and at most one Xvfb) for the whole test run.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowHarness>
{
    public const string Name = "Window";
}
