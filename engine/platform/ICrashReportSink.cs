namespace Engine.Platform;

/// <summary>Where the client's reports go.</summary>
public interface ICrashReportSink
{
    /// <summary>Writes the report; called again with the same event id when feedback joins it.</summary>
    void Write(string eventId, string report);
}
