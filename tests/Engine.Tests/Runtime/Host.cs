using Engine.Runtime;

namespace Engine.Tests.Runtime;

/// <summary>A component that does nothing by itself; tests hang routines on it.</summary>
public class Host : Component
{
}
