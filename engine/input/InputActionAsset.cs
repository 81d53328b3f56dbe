/*
 * Holds one asset's action maps and control schemes, and passes lookups and switching down to the
 * maps, which pass them on to their actions. AddActionMap refuses a taken name and sets the new
 * map's back reference; schemes are only stored. Enable records the user in m_Users before calling
 * the maps, and Dispose uses that record to disable each user still listed.
 */
using System.Collections;

namespace Engine.Input;

/// <summary>A set of action maps and control schemes, usually read from JSON with <see cref="FromJson"/>.</summary>
public sealed class InputActionAsset : IEnumerable<InputAction>, IDisposable
{
    private readonly List<InputActionMap> m_Maps = new();
    private readonly List<InputControlScheme> m_Schemes = new();
    /// <summary>
    /// Users are compared by reference, so two objects that are Equal still count as two, and
    /// enabling twice keeps one entry.
    /// </summary>
    private readonly HashSet<object> m_Users = new(ReferenceEqualityComparer.Instance);

    public InputActionAsset(string name) { Name = name ?? ""; }

    public string Name { get; }
    public IReadOnlyList<InputActionMap> ActionMaps => m_Maps;
    public IReadOnlyList<InputControlScheme> ControlSchemes => m_Schemes;
    public bool IsDisposed { get; private set; }

    /// <summary>Reads an asset; a malformed one throws <see cref="InputAssetException"/> naming the place and the fault.</summary>
    public static InputActionAsset FromJson(string json) => InputActionAssetReader.Read(json);

    public InputActionMap AddActionMap(string name, Guid? id = null)
    {
        // The lookup ignores letter case and also matches ids, so "ui" is refused beside "UI", and
        // so is the id text of an existing map.
        if (FindActionMap(name) is not null) throw new ArgumentException($"Asset \"{Name}\" already has an action map \"{name}\".", nameof(name));
        var map = new InputActionMap(name) { Id = id ?? Guid.NewGuid() };
        map.Asset = this;
        m_Maps.Add(map);
        return map;
    }

    internal void AddControlScheme(InputControlScheme scheme) => m_Schemes.Add(scheme);

    public InputActionMap? FindActionMap(string nameOrId, bool throwIfNotFound = false)
    {
        foreach (var m in m_Maps)
            if (string.Equals(m.Name, nameOrId, StringComparison.OrdinalIgnoreCase)) return m;
        // Ids are tried only after the names, so a map named like a GUID wins over a map with that
        // id.
        if (Guid.TryParse(nameOrId, out var id))
            foreach (var m in m_Maps)
                if (m.Id == id) return m;
        if (throwIfNotFound) throw new ArgumentException($"Cannot find action map \"{nameOrId}\" in input asset \"{Name}\".", nameof(nameOrId));
        return null;
    }

    /// <summary>"Map/Action", or an action name searched in every map.</summary>
    public InputAction? FindAction(string path, bool throwIfNotFound = false)
    {
        int slash = path.IndexOf('/');
        InputAction? found = null;
        // Only the first slash splits: "A/B/C" looks for action "B/C" in map "A". With a slash at
        // index 0 the whole text is searched in each map, and the first hit in map order wins.
        if (slash > 0)
            found = FindActionMap(path.Substring(0, slash))?.FindAction(path.Substring(slash + 1));
        else
            foreach (var m in m_Maps)
                if ((found = m.FindAction(path)) is not null) break;
        if (found is null && throwIfNotFound) throw new ArgumentException($"Cannot find action \"{path}\" in input asset \"{Name}\".", nameof(path));
        return found;
    }

    public void Enable() => Enable(InputAction.AnonymousUser);
    public void Disable() => Disable(InputAction.AnonymousUser);

    public void Enable(object user)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        m_Users.Add(user);
        foreach (var m in m_Maps) m.Enable(user);
    }

    public void Disable(object user)
    {
        m_Users.Remove(user);
        foreach (var m in m_Maps) m.Disable(user);
    }

    /// <summary>Switches every action off for every user that enabled it through the asset.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        // Disable removes the user from m_Users, so the loop walks a copy.
        foreach (var u in m_Users.ToArray()) Disable(u);
        IsDisposed = true;
    }

    public IEnumerator<InputAction> GetEnumerator() => m_Maps.SelectMany(m => m.Actions).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => Name;
}
