namespace Engine.Runtime;

/// <summary>
/// The one reset list of the framework's and game's static managers. A manager keeps its fields in a state object
/// and registers it in one line:
/// <code>private static readonly WorldLocal&lt;State&gt; s_State = StaticManagers.Register(() =&gt; new State());</code>
/// Its static face then reads <c>s_State.Value</c>. Every world starts with fresh state, and
/// <see cref="ResetAll"/> (test fixtures, a new process on the same world) puts every registered manager back at once.
/// What a reset must not forget (the live instance of a component kind, the engine's own state) is one
/// <see cref="WorldLocal{T}"/> of its own, made with <c>new(() =&gt; ...)</c>; a type has at most one of each.
/// </summary>
public static class StaticManagers
{
    public static WorldLocal<T> Register<T>(Func<T> create) where T : class => new(create, resetWithStatics: true);

    /// <summary>Resets every registered static manager of the current world.</summary>
    public static void ResetAll() => World.Current.ResetStatics();
}
