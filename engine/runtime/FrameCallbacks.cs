namespace Engine.Runtime;

/// <summary>The per-frame callbacks a component type overrides.</summary>
[Flags]
internal enum FrameCallbacks
{
    None = 0,
    Fixed = 1,
    Update = 2,
    Late = 4,
}
