using Engine.Platform;
using Nimbrel.Input;
using Protocol.Platform;

namespace Nimbrel.Flow;

/// <summary>Starts the crash-reporting client of the world with the game's options.</summary>
public static class CrashReporting
{
    public static CrashReportClient Start() => CrashReportClient.Init(new CrashReportOptionsConfiguration().Configure);

    /// <summary>The note an unhandled exception leaves in the crash folder for the next start: the report's event id.</summary>
    public const string UnhandledNote = "unhandled";

    private static string NotePath => Path.Combine(CrashReportFileSink.FolderPath, UnhandledNote);

    /// <summary>
    /// Reports an exception nothing caught, on whatever thread it came, through the world's client, and leaves a note
    /// for the next start; the process ends after this.
    /// </summary>
    public static void ReportUnhandled(World world, string? dataDirectory, Exception exception)
    {
        try
        {
            // The thread may be one the run's context never reached.
            world.MakeCurrent();
            DataDirectory.Override = dataDirectory;
            if (Start().CaptureException(exception, "fatal") is { } id) AtomicFile.WriteAllText(NotePath, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("The crash report could not be written: " + e.Message);
        }
    }

    /// <summary>One line about the report the last run wrote as it crashed, or none; the note is taken away.</summary>
    public static string? TakeLastRunNotice()
    {
        try
        {
            string path = NotePath;
            if (!File.Exists(path)) return null;
            string id = File.ReadAllText(path).Trim();
            File.Delete(path);
            return "The last run ended with an error; a crash report was written: " + Path.Combine(CrashReportFileSink.FolderPath, id + ".json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
