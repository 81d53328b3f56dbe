namespace Engine.Runtime;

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
