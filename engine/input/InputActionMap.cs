/*
 * Groups actions under one name, keeps them in the order they were added, and forwards Enable and
 * Disable to each for a given user. AddAction builds an action, links it back to the map and
 * stores it, after FindAction has shown that the name is free. The map holds no switching state of
 * its own: Enabled is worked out from the actions.
 */
using System.Collections;

namespace Engine.Input;

/// <summary>A named group of actions with their bindings.</summary>
public sealed class InputActionMap : IEnumerable<InputAction>
{
    private readonly List<InputAction> m_Actions = new();

    public InputActionMap(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("An action map needs a name.", nameof(name));
        Name = name;
    }

    public string Name { get; }
    public Guid Id { get; init; } = Guid.NewGuid();
    /// <summary>
    /// Null for a map built on its own; InputActionAsset.AddActionMap sets it.
    /// </summary>
    public InputActionAsset? Asset { get; internal set; }
    public IReadOnlyList<InputAction> Actions => m_Actions;

    /// <summary>All bindings of the map's actions, composite parts after their composite.</summary>
    public IEnumerable<InputBinding> Bindings => m_Actions.SelectMany(a => a.Bindings);

    /// <summary>
    /// One enabled action is enough to make this true, and a map without actions gives false.
    /// </summary>
    public bool Enabled => m_Actions.Any(a => a.Enabled);

    public InputAction AddAction(string name, InputActionType type = InputActionType.Value, string? binding = null,
        string? interactions = null, string? processors = null, string? expectedControlType = null, bool initialStateCheck = false, Guid? id = null)
    {
        // FindAction ignores letter case and matches ids, so "jump" is refused beside "Jump", and
        // so is an existing action's id text.
        if (FindAction(name) is not null) throw new ArgumentException($"Action map \"{Name}\" already has an action \"{name}\".", nameof(name));
        var action = new InputAction(name, type, binding, interactions, processors, expectedControlType)
        {
            InitialStateCheck = initialStateCheck,
            Id = id ?? Guid.NewGuid(),
        };
        action.ActionMap = this;
        m_Actions.Add(action);
        return action;
    }

    /// <summary>The action with this name (any letter case) or id text; with <paramref name="throwIfNotFound"/> a missing one is an error.</summary>
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        foreach (var a in m_Actions)
            if (string.Equals(a.Name, nameOrId, StringComparison.OrdinalIgnoreCase)) return a;
        // Names go first; an id is tried only when no name matches and the text parses as a GUID.
        if (Guid.TryParse(nameOrId, out var id))
            foreach (var a in m_Actions)
                if (a.Id == id) return a;
        if (throwIfNotFound) throw new ArgumentException($"Cannot find action \"{nameOrId}\" in action map \"{Name}\".", nameof(nameOrId));
        return null;
    }

    /// <summary>
    /// Throws ArgumentException for an unknown name, where FindAction by default returns null.
    /// </summary>
    public InputAction this[string name] => FindAction(name, true)!;

    public void Enable() => Enable(InputAction.AnonymousUser);
    public void Disable() => Disable(InputAction.AnonymousUser);

    public void Enable(object user)
    {
        // Only the actions present now get the call; the map keeps no list of users to apply to
        // actions added later.
        foreach (var a in m_Actions) a.Enable(user);
    }

    public void Disable(object user)
    {
        foreach (var a in m_Actions) a.Disable(user);
    }

    public IEnumerator<InputAction> GetEnumerator() => m_Actions.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => Name;
}
