namespace Protocol.Platform;

/// <summary>
/// The game's read-only "content" folder: found by walking up from the application's base directory
/// (so it works from bin/ during development and beside the executable when installed), or set.
/// </summary>
public static class ContentDirectory
{
    public const string FolderName = "content";
    /// <summary>A file whose presence marks a folder named "content" as ours.</summary>
    public const string MarkerFile = "catalog.json";

    // Per thread of execution (it flows into awaits and tasks), so worlds on other threads keep their own.
    private static readonly AsyncLocal<string?> s_OverrideOf = new();

    private static string? s_Override
    {
        get => s_OverrideOf.Value;
        set => s_OverrideOf.Value = value;
    }

    private static string? s_Found;

    /// <summary>Replaces the content root (tests, tools); null returns to the search.</summary>
    public static string? Override
    {
        get => s_Override;
        set => s_Override = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>The content root's full path; the empty text when none was found.</summary>
    public static string Root => s_Override ?? (s_Found ??= Find(AppContext.BaseDirectory) ?? "");

    /// <summary>The nearest "content" folder with a catalog at or above <paramref name="start"/>.</summary>
    public static string? Find(string start)
    {
        var dir = new DirectoryInfo(Path.GetFullPath(start));
        while (dir is not null)
        {
            string candidate = Path.Combine(dir.FullName, FolderName);
            if (File.Exists(Path.Combine(candidate, MarkerFile))) return candidate;
            dir = dir.Parent;
        }
        return null;
    }

    /// <summary>
    /// The full path of a relative content path ("definitions/items/key.json"), or null when it is
    /// rooted, climbs out of the content root or no root exists.
    /// </summary>
    public static string? Resolve(string relativePath)
    {
        string root = Root;
        if (root.Length == 0 || string.IsNullOrEmpty(relativePath) || Path.IsPathRooted(relativePath)) return null;
        string full = Path.GetFullPath(Path.Combine(root, relativePath));
        string rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }
}
