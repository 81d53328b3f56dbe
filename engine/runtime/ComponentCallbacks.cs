namespace Engine.Runtime;

/// <summary>The callbacks a component type overrides; the others are empty and are not called.</summary>
[Flags]
internal enum ComponentCallbacks
{
    None = 0,
    Fixed = 1,
    Update = 2,
    Late = 4,
    Created = 8,
    Enabled = 16,
    Started = 32,
    Disabled = 64,
    Destroyed = 128,
    // Per-frame callbacks wait for the start: a type with neither needs no start at all.
    NeedsStart = Fixed | Update | Late | Started,
}
