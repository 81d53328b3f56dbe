namespace Engine.UI;

/// <summary>
/// The icon font's code points the game draws (Font Awesome Free solid). Text in the private use area is drawn
/// with the icon font; everything else with the text font.
/// </summary>
public static class Icons
{
    public const char Check = '\uF00C';
    public const char Cross = '\uF00D';
    public const char Clock = '\uF017';
    public const char BrokenLink = '\uF127';
    public const char Steps = '\uF554';

    public static readonly IReadOnlyList<char> All = new[] { Check, Cross, Clock, BrokenLink, Steps };

    /// <summary>The name of the icon face for the font style property.</summary>
    public const string FontName = "icons";

    public static bool IsIcon(char c) => c >= 0xE000 && c <= 0xF8FF;
}
