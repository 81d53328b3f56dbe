namespace Protocol.Platform;

/// <summary>
/// The player's persistent data directory ($XDG_DATA_HOME/nimbrel, else ~/.local/share/nimbrel) and
/// safe names inside it. Tests point it somewhere else with <see cref="Override"/>.
/// </summary>
public static class DataDirectory
{
    public const string FolderName = "nimbrel";

    // Per thread of execution (it flows into awaits and tasks), so worlds on other threads keep their own.
    private static readonly AsyncLocal<string?> s_OverrideOf = new();

    private static string? s_Override
    {
        get => s_OverrideOf.Value;
        set => s_OverrideOf.Value = value;
    }

    /// <summary>Replaces the directory (tests, tools); null returns to the platform default.</summary>
    public static string? Override
    {
        get => s_Override;
        set => s_Override = string.IsNullOrEmpty(value) ? null : System.IO.Path.GetFullPath(value);
    }

    /// <summary>The directory's full path, created when missing (user-only on Unix, with every folder made above it).</summary>
    public static string Path
    {
        get
        {
            string path = s_Override ?? DefaultPath();
            EnsureDirectory(path);
            return path;
        }
    }

    /// <summary>The platform's default, without creating it.</summary>
    public static string DefaultPath()
    {
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName);
        // Relative values of XDG_DATA_HOME are invalid and must be ignored.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, FolderName);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
        return System.IO.Path.Combine(home, ".local", "share", FolderName);
    }

    /// <summary>
    /// True for a plain file or folder name: not empty, no directory separator, no "..", no rooted
    /// or invalid characters. Names from outside (downloads, documents) go through this before use.
    /// </summary>
    public static bool IsValidName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Trim().Length == 0) return false;
        if (name == "." || name.Contains("..", StringComparison.Ordinal)) return false;
        if (name.Contains(System.IO.Path.DirectorySeparatorChar) || name.Contains(System.IO.Path.AltDirectorySeparatorChar)) return false;
        if (name.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0) return false;
        return !System.IO.Path.IsPathRooted(name);
    }

    /// <summary>The full path of <paramref name="name"/> in the data directory.</summary>
    /// <exception cref="ArgumentException">The name is not a plain file name.</exception>
    public static string Combine(string name) => CombineUnder(Path, name);

    /// <summary>Joins a plain name to a directory, refusing names that could leave it.</summary>
    /// <exception cref="ArgumentException">The name is not a plain file name.</exception>
    public static string CombineUnder(string directory, string name)
    {
        if (!IsValidName(name))
            throw new ArgumentException($"Not a plain file name: \"{name}\"", nameof(name));
        return System.IO.Path.Combine(directory, name);
    }

    /// <summary>Like <see cref="Combine"/> but answers false instead of throwing.</summary>
    public static bool TryCombine(string name, out string path)
    {
        if (!IsValidName(name)) { path = ""; return false; }
        path = System.IO.Path.Combine(Path, name);
        return true;
    }

    internal static void EnsureDirectory(string path) => PrivateFiles.CreateDirectory(path);
}
