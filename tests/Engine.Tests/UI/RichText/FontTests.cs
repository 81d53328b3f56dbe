/*
 * Guards the shipped fonts against missing glyphs by reading the character map out of the font
 * files in the repository. Icons are checked both from the list in code and by scanning sources
 * and content for icon code points, and the text faces against a sample of letters and signs. The
 * tests need the repository on disk, since paths start at RepoPaths.Root.
 */
using System.Text.RegularExpressions;
using Engine.UI;

namespace Engine.Tests.UI.RichText;

public class FontTests
{
    private static string Fonts => Path.Combine(RepoPaths.Root, "content", "fonts");

    [Fact]
    public void The_icon_font_has_every_icon_the_code_draws()
    {
        var cmap = TrueTypeCmap.Read(File.ReadAllBytes(Path.Combine(Fonts, "fa-solid-900.ttf")));
        foreach (var icon in Icons.All) Assert.True(cmap.HasGlyph(icon), $"U+{(int)icon:X4} is missing from the icon font");
        // A code point known to be absent shows that HasGlyph can say no; otherwise the checks
        // above would prove nothing.
        Assert.False(cmap.HasGlyph('\uF8FE'));
    }

    [Fact]
    public void Every_icon_code_point_written_in_code_or_content_is_in_the_icon_font()
    {
        var cmap = TrueTypeCmap.Read(File.ReadAllBytes(Path.Combine(Fonts, "fa-solid-900.ttf")));
        // Matches code points E000 to F8FF, the private use area, written as a C# or JSON escape
        // (group 1) or as an XML hex entity (group 2).
        var escape = new Regex(@"\\u([Ee][0-9A-Fa-f]{3}|[Ff][0-8][0-9A-Fa-f]{2})|&#x([Ee][0-9A-Fa-f]{3}|[Ff][0-8][0-9A-Fa-f]{2});");
        var missing = new List<string>();
        foreach (var dir in new[] { "engine", "framework", "game", "demo", "app", "content" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoPaths.Root, dir), "*", SearchOption.AllDirectories))
            {
                // Skips build output, which can hold copies of the same content.
                if (file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
                if (Path.GetExtension(file) is not (".cs" or ".xml" or ".json" or ".style")) continue;
                string text = File.ReadAllText(file);
                foreach (Match m in escape.Matches(text))
                {
                    // Just one of the two groups takes part in a match. An escape with the digits
                    // E001 fills group 1 and parses in base 16 to 57345.
                    int cp = Convert.ToInt32(m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value, 16);
                    if (!cmap.HasGlyph(cp)) missing.Add($"U+{cp:X4} in {Path.GetRelativePath(RepoPaths.Root, file)}");
                }
                // Catches icons typed as the character itself, which the pattern above can't see.
                // Findings are gathered in a list, so one run reports them together with their
                // files.
                foreach (char c in text)
                    if (Icons.IsIcon(c) && !cmap.HasGlyph(c)) missing.Add($"U+{(int)c:X4} in {Path.GetRelativePath(RepoPaths.Root, file)}");
            }
        }
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("NotoSans-Regular.ttf")]
    [InlineData("NotoSans-Bold.ttf")]
    [InlineData("NotoSans-Italic.ttf")]
    [InlineData("NotoSans-BoldItalic.ttf")]
    public void The_text_faces_cover_the_offered_languages(string face)
    {
        var cmap = TrueTypeCmap.Read(File.ReadAllBytes(Path.Combine(Fonts, face)));
        foreach (char c in "Aaz09€ëéïöüÉ’“”…–") Assert.True(cmap.HasGlyph(c), $"'{c}' is missing from {face}");
        Assert.True(File.Exists(Path.Combine(Fonts, "NotoSans-LICENSE.txt")) && File.Exists(Path.Combine(Fonts, "FontAwesome-LICENSE.txt")));
    }
}
