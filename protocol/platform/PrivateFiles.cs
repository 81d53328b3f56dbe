namespace Protocol.Platform;

/// <summary>
/// Folders and files readable by the user only (0700 and 0600 on Unix), whichever program makes them first: the
/// game, its in-process server or the standalone server. Elsewhere these are plain creations.
/// </summary>
public static class PrivateFiles
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Makes the folder and every missing folder above it, each user-only; folders that exist stay as they are.</summary>
    public static void CreateDirectory(string path)
    {
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full)) return;
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(full);
            return;
        }
        // The creating call gives the mode to the innermost folder only, and through the umask.
        var missing = new Stack<string>();
        for (string? p = full; p is not null && !Directory.Exists(p); p = Path.GetDirectoryName(p))
        {
            // A file in the way: the platform's own error says so.
            if (File.Exists(p)) Directory.CreateDirectory(full, FolderMode);
            missing.Push(p);
        }
        foreach (string folder in missing)
        {
            Directory.CreateDirectory(folder, FolderMode);
            File.SetUnixFileMode(folder, FolderMode);
        }
    }

    /// <summary>
    /// Makes the file, empty and user-only, when it does not exist, and takes group and other access off one that
    /// does; for files that another library then opens (a database). Answers <paramref name="path"/>.
    /// </summary>
    public static string EnsureUserOnly(string path)
    {
        if (OperatingSystem.IsWindows()) return path;
        if (!File.Exists(path))
        {
            try
            {
                var options = new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = FileMode };
                using (new FileStream(path, options)) { }
                // The umask could only have taken bits away; this makes sure of the rest.
                File.SetUnixFileMode(path, FileMode);
                return path;
            }
            catch (IOException) when (File.Exists(path)) { }
        }
        Restrict(path);
        return path;
    }

    /// <summary>Takes group and other access off the file when it exists.</summary>
    public static void Restrict(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path)) return;
        UnixFileMode mode = File.GetUnixFileMode(path);
        if ((mode & ~(FileMode | UnixFileMode.UserExecute)) != 0) File.SetUnixFileMode(path, mode & (FileMode | UnixFileMode.UserExecute));
    }
}
