/*
 * Checks how a culture becomes a language_COUNTRY text, that the locale follows the current UI
 * culture, and that the headless clipboard belongs to a world.
 */
using System.Globalization;
using Engine.Platform;
using Engine.Runtime;

namespace Engine.Tests.Platform;

public class DeviceTests
{
    /// <summary>
    /// A culture without a country keeps the underscore, so en becomes en_.
    /// </summary>
    [Theory]
    [InlineData("nl-NL", "nl_NL")]
    [InlineData("en-GB", "en_GB")]
    [InlineData("pt-BR", "pt_BR")]
    [InlineData("en", "en_")]
    [InlineData("", "")]
    public void Locale_is_language_underscore_country(string culture, string expected)
    {
        Assert.Equal(expected, DeviceLocale.FromCulture(culture.Length == 0 ? CultureInfo.InvariantCulture : new CultureInfo(culture)));
    }

    [Fact]
    public void Locale_follows_the_current_ui_culture()
    {
        // The culture is put back in finally, so a failed assertion can't leak de-AT into code
        // that runs later in the same context.
        var saved = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = new CultureInfo("de-AT");
            Assert.Equal("de_AT", DeviceLocale.Get());
            CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
            Assert.Equal("", DeviceLocale.Get());
        }
        finally { CultureInfo.CurrentUICulture = saved; }
    }

    [Fact]
    public void Headless_clipboard_keeps_text_per_world()
    {
        World.CreateNew();
        Assert.Equal("", Clipboard.GetText());
        Clipboard.SetText("ABC123");
        Assert.Equal("ABC123", Clipboard.GetText());
        // A new world must not see the text that was set in the previous one.
        World.CreateNew();
        Assert.Equal("", Clipboard.GetText());
    }
}
