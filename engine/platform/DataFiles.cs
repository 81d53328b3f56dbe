using Protocol.Platform;

namespace Engine.Platform;

/// <summary>Plain-name file operations in the data directory; writes are atomic and user-only.</summary>
public static class DataFiles
{
    public static bool Exists(string name) => File.Exists(DataDirectory.Combine(name));

    public static string ReadAllText(string name) => File.ReadAllText(DataDirectory.Combine(name));

    public static byte[] ReadAllBytes(string name) => File.ReadAllBytes(DataDirectory.Combine(name));

    public static void WriteAllText(string name, string text) => AtomicFile.WriteAllText(DataDirectory.Combine(name), text);

    public static void WriteAllBytes(string name, ReadOnlySpan<byte> bytes) => AtomicFile.WriteAllBytes(DataDirectory.Combine(name), bytes);

    /// <summary>Appends to the file, made user-only when it is new.</summary>
    public static void AppendAllText(string name, string text)
    {
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var stream = new FileStream(DataDirectory.Combine(name), options);
        stream.Write(new System.Text.UTF8Encoding(false).GetBytes(text));
    }

    /// <summary>
    /// Makes the file, empty and user-only, when it does not exist, and takes group and other access off one that
    /// does; for files that another library then opens (a database). Answers the full path.
    /// </summary>
    public static string EnsureUserOnly(string name) => PrivateFiles.EnsureUserOnly(DataDirectory.Combine(name));

    /// <summary>Removes the file; answers false when there was none.</summary>
    public static bool Delete(string name)
    {
        string path = DataDirectory.Combine(name);
        if (!File.Exists(path)) return false;
        File.Delete(path);
        return true;
    }
}
