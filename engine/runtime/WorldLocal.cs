namespace Engine.Runtime;

internal interface IWorldLocal
{
    bool ResetWithStatics { get; }
}

/// <summary>
/// A static's value kept per world: each world gets its own, made by the factory on first use, so a static face
/// (<c>Screen.Width</c>, a manager's fields) reads the state of the calling thread's world.
/// </summary>
public sealed class WorldLocal<T> : IWorldLocal where T : class
{
    private readonly Func<T> m_Create;

    /// <param name="create">Makes the value a fresh world starts with.</param>
    /// <param name="resetWithStatics">Whether <see cref="World.ResetStatics"/> puts it back (static managers).</param>
    public WorldLocal(Func<T> create, bool resetWithStatics = false)
    {
        m_Create = create;
        ResetWithStatics = resetWithStatics;
    }

    public bool ResetWithStatics { get; }

    internal T Create() => m_Create();

    /// <summary>The current world's value.</summary>
    public T Value
    {
        get => World.Current.GetStatic(this);
        set => World.Current.SetStatic(this, value);
    }

    /// <summary>The current world's value, or none when no world is current.</summary>
    public T? ValueOrNull => World.CurrentOrNull?.GetStatic(this);

    /// <summary>The value in a given world.</summary>
    public T In(World world) => world.GetStatic(this);

    /// <summary>Puts the current world's value back to a fresh one.</summary>
    public void Reset() => World.Current.SetStatic(this, m_Create());
}

/// <summary>
/// The one reset list of the framework's and game's static managers. A manager keeps its fields in a state object
/// and registers it in one line:
/// <code>private static readonly WorldLocal&lt;State&gt; s_State = StaticManagers.Register(() =&gt; new State());</code>
/// Its static face then reads <c>s_State.Value</c>. Every world starts with fresh state, and
/// <see cref="ResetAll"/> (test fixtures, a new process on the same world) puts every registered manager back at once.
/// </summary>
public static class StaticManagers
{
    public static WorldLocal<T> Register<T>(Func<T> create) where T : class => new(create, resetWithStatics: true);

    /// <summary>One field of a static manager, registered in the reset list: <c>StaticManagers.Field(() =&gt; 0.75f)</c>.</summary>
    public static WorldStatic<T> Field<T>(Func<T> initial) => new(initial, resetWithStatics: true);

    /// <summary>A per-world field the reset list leaves alone (the live instance of a component kind).</summary>
    public static WorldStatic<T> Slot<T>() => new(() => default!, resetWithStatics: false);

    /// <summary>Resets every registered static manager of the current world.</summary>
    public static void ResetAll() => World.Current.ResetStatics();
}

/// <summary>A mutable holder for a per-world reference (a <see cref="WorldLocal{T}"/> of one value).</summary>
public sealed class Box<T> where T : class
{
    public T? Value;
}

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
