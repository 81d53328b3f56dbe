using Protocol.Platform;

namespace Nimbrel.App;

/// <summary>
/// The game keeps its save, preferences and server database in the data directory; when it cannot be made or
/// written, the app says so in one line before anything else runs.
/// </summary>
internal static class DataDirectoryCheck
{
    /// <summary>Null when the directory exists (or was made) and takes a file; otherwise the line to show.</summary>
    public static string? Problem()
    {
        string path = DataDirectory.Override ?? DataDirectory.DefaultPath();
        try
        {
            path = DataDirectory.Path;
            string probe = System.IO.Path.Combine(path, ".write-check-" + Environment.ProcessId);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Options = FileOptions.DeleteOnClose };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (new FileStream(probe, options)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"Nimbrel cannot store its data in {path}: {Reason(e)}. Make that directory writable or set XDG_DATA_HOME to one that is.";
        }
    }

    private static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "access is denied",
        DirectoryNotFoundException => "the directory cannot be created",
        _ when e.HResult == 30 || e.Message.Contains("Read-only", StringComparison.OrdinalIgnoreCase) => "the file system is read-only",
        _ => e.Message.TrimEnd('.'),
    };
}
