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

    /// <summary>The level maker's tool, item and object-editor icons.</summary>
    public static readonly IReadOnlyList<char> LevelMaker = new[]
    {
        '\uF001', '\uF005', '\uF007', '\uF011', '\uF01E', '\uF023', '\uF024', '\uF02D', '\uF047', '\uF053', '\uF054', '\uF05A',
        '\uF05B', '\uF062', '\uF067', '\uF068', '\uF077', '\uF084', '\uF0A6', '\uF0B2', '\uF0C8', '\uF0E7', '\uF0EB', '\uF111',
        '\uF12D', '\uF188', '\uF192', '\uF1AD', '\uF1F8', '\uF205', '\uF21B', '\uF233', '\uF245', '\uF2F5', '\uF2F6', '\uF2F9',
        '\uF3ED', '\uF439', '\uF51E', '\uF52B', '\uF544', '\uF6E3', '\uF8CC',
    };

    /// <summary>The level cards' buttons: play, trophy, copy, share, pencil, folder-plus.</summary>
    public static readonly IReadOnlyList<char> LevelCards = new[] { '\uF04B', '\uF091', '\uF0C5', '\uF1E0', '\uF303', '\uF65E' };

    /// <summary>The level screens' icons: the HUD's wait hand and save cloud.</summary>
    public static readonly IReadOnlyList<char> Screens = new[] { '\uF0C2', '\uF256' };

    public static readonly IReadOnlyList<char> All = new[] { Check, Cross, Clock, BrokenLink, Steps }.Concat(LevelMaker).Concat(LevelCards).Concat(Screens).ToArray();

    /// <summary>The name of the icon face for the font style property.</summary>
    public const string FontName = "icons";

    public static bool IsIcon(char c) => c >= 0xE000 && c <= 0xF8FF;
}
