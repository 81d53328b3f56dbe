namespace Nimbrel.Server.Api;

/// <summary>Text from clients on its way to a log line: cut short, control characters replaced.</summary>
public static class LogText
{
    public const int MaxLength = 256;
    public const int MaxRouteLength = 64;

    public static string Cut(string? text, int maxLength = MaxLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        bool cut = text.Length > maxLength;
        var chars = text.AsSpan(0, cut ? maxLength : text.Length).ToArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i])) chars[i] = '?';
        }
        return cut ? new string(chars) + "..." : new string(chars);
    }
}
