namespace Engine.Runtime;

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
