namespace Engine.Runtime;

/// <summary>One static field kept per world (see <see cref="StaticManagers.Field{T}"/>).</summary>
public sealed class WorldStatic<T>
{
    private sealed class Cell
    {
        public T Value = default!;
    }

    private readonly WorldLocal<Cell> m_Slot;

    public WorldStatic(Func<T> initial, bool resetWithStatics)
    {
        m_Slot = new WorldLocal<Cell>(() => new Cell { Value = initial() }, resetWithStatics);
    }

    /// <summary>The current world's value.</summary>
    public T Value
    {
        get => m_Slot.Value.Value;
        set => m_Slot.Value.Value = value;
    }

    /// <summary>The current world's value, or the default when no world is current.</summary>
    public T? ValueOrDefault => m_Slot.ValueOrNull is { } c ? c.Value : default;
}
