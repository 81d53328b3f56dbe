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
        Assert.False(cmap.HasGlyph('\uF8FE'));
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
