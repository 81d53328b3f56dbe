namespace Nimbrel;

/// <summary>Colours log texts by kind, so analytics and notable lines stand out in the console.</summary>
public static class NimbrelLogger
{
    public enum LogType { Default = 0, Analytics = 1, StandOut = 2 }

    public static string GetColouredText(string text, LogType logType)
    {
        string colour = logType switch
        {
            LogType.Analytics => "cyan",
            LogType.StandOut => "#FF8700",
            _ => "white",
        };
        return "<color=" + colour + ">" + text + "</color>";
    }
}
