using System.Text;
using Protocol.Platform;

namespace Engine.Platform;

/// <summary>
/// Writes whole files so that a crash or an error never leaves a half-written file: the bytes go to a
/// temporary file beside the target (user-only on Unix), which then replaces the target by a rename.
/// </summary>
public static class AtomicFile
{
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        byte[] copy = bytes.ToArray();
        Write(path, s => s.Write(copy, 0, copy.Length));
    }

    /// <summary>
    /// Runs <paramref name="write"/> on a temporary file and moves it over <paramref name="path"/> when
    /// it returns; when it throws, the temporary file is removed and the target is left as it was.
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full) ?? ".";
        PrivateFiles.CreateDirectory(dir);
        string temp = Path.Combine(dir, TempPrefix(full) + Guid.NewGuid().ToString("N")[..8] + TempSuffix);
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnly;
            using (var stream = new FileStream(temp, options))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private const string TempSuffix = ".tmp";

    private static string TempPrefix(string fullPath) => "." + Path.GetFileName(fullPath) + ".";

    /// <summary>
    /// Removes the temporary files that killed writes of <paramref name="path"/> left beside it (each may be a
    /// full copy of the file). Call it before the first write of a process. Returns how many were removed.
    /// </summary>
    public static int RemoveLeftovers(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (dir is null || !Directory.Exists(dir)) return 0;
        string prefix = TempPrefix(full);
        int removed = 0;
        try
        {
            foreach (string candidate in Directory.EnumerateFiles(dir))
            {
                string name = Path.GetFileName(candidate);
                if (!IsTempName(name, prefix)) continue;
                TryDelete(candidate);
                if (!File.Exists(candidate)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable directory: the writes will fail and say so.
        }
        return removed;
    }

    private static bool IsTempName(string name, string prefix)
    {
        if (name.Length != prefix.Length + 8 + TempSuffix.Length) return false;
        if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(TempSuffix, StringComparison.Ordinal)) return false;
        foreach (char c in name.AsSpan(prefix.Length, 8))
        {
            if (!char.IsAsciiHexDigitLower(c)) return false;
        }
        return true;
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
