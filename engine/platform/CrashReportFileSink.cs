using Protocol.Platform;

namespace Engine.Platform;

/// <summary>One JSON file per event in the data directory's "crash" folder, written whole and readable by the user only.</summary>
public sealed class CrashReportFileSink : ICrashReportSink
{
    public const string FolderName = "crash";

    public static string FolderPath => Path.Combine(DataDirectory.Path, FolderName);

    public void Write(string eventId, string report)
    {
        string folder = FolderPath;
        PrivateFiles.CreateDirectory(folder);
        AtomicFile.WriteAllText(Path.Combine(folder, eventId + ".json"), report);
    }
}
