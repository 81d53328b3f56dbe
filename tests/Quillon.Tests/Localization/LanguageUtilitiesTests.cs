/*
 * Checks how languages are related by name, how the system culture becomes a language, and how
 * text is matched to a Language member.
 */
using System.Globalization;
using Quillon.Localization;

namespace Quillon.Tests.Localization;

public sealed class LanguageUtilitiesTests
{
    /// <summary>
    /// The parent is the name without its last part, so zh_Hans_CN leads to zh_Hans and that to zh.
    /// A name of several parts can still have no parent, as yue_Hant_HK shows.
    /// </summary>
    [Theory]
    [InlineData(Language.zh_Hans_CN, Language.zh_Hans)]
    [InlineData(Language.zh_Hans, Language.zh)]
    [InlineData(Language.en_US, Language.en)]
    [InlineData(Language.nl, Language.none)]
    [InlineData(Language.yue_Hant_HK, Language.none)]
    [InlineData(Language.es_419, Language.es)]
    public void Parent_comes_from_the_name(Language language, Language parent)
    {
        Assert.Equal(parent, LanguageUtilities.GetParentLanguage(language));
    }

    [Fact]
    public void Children_are_every_longer_name_in_value_order()
    {
        // All levels below are included: sr gives sr_Cyrl and also sr_Cyrl_BA.
        var children = LanguageUtilities.GetChildLanguages(Language.sr);
        Assert.Equal(new[] { Language.sr_Cyrl, Language.sr_Cyrl_BA, Language.sr_Cyrl_ME, Language.sr_Cyrl_RS,
            Language.sr_Latn, Language.sr_Latn_BA, Language.sr_Latn_ME, Language.sr_Latn_RS }, children);
        Assert.Empty(LanguageUtilities.GetChildLanguages(Language.nl_NL));
    }

    /// <summary>
    /// A culture without a region keeps the underscore, and "en_" names no language, so the result
    /// is none rather than en.
    /// </summary>
    [Theory]
    [InlineData("nl-NL", "nl_NL")]
    [InlineData("en", "en_")]
    [InlineData("", "")]
    public void Device_locale_comes_from_the_system_culture(string culture, string expected)
    {
        var saved = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = culture.Length == 0 ? CultureInfo.InvariantCulture : new CultureInfo(culture);
            Assert.Equal(expected, LanguageUtilities.GetDevicePreferedLanguageString());
            Assert.Equal(expected == "nl_NL" ? Language.nl_NL : Language.none, LanguageUtilities.GetDevicePreferedLanguage());
        }
        finally
        {
            // Restored even when an assertion fails, so the changed culture does not leak into
            // other code.
            CultureInfo.CurrentUICulture = saved;
        }
    }

    [Theory]
    [InlineData("pt-BR", Language.pt_BR)]
    [InlineData("pt_BR", Language.pt_BR)]
    [InlineData("PT_BR", Language.none)]
    [InlineData("as", Language.@as)]
    [InlineData("en_", Language.none)]
    public void Names_are_matched_exactly_with_hyphens_read_as_underscores(string text, Language expected)
    {
        Assert.Equal(expected, LanguageUtilities.GetLanguageFromString(text));
    }
}
