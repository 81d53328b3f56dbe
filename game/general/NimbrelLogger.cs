namespace Nimbrel;

/// <summary>Log text helpers. The colours of log lines; the rest of logging comes with crash reports and quality.</summary>
public static class NimbrelLogger
{
    /// <summary>The stand-out colour of warnings that must not be missed.</summary>
    public const string StandOutColour = "#E69F00";

    /// <summary>The text wrapped in a colour tag (logs that show markup colour it; plain sinks keep the text readable).</summary>
    public static string GetColouredText(string text, string colour = StandOutColour) => "<color=" + colour + ">" + text + "</color>";
}
