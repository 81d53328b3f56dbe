/*
 * Pins down how an id, a language and values become a finished text: trimming and fallback of the
 * lookup, then escapes, tokens and positional values. The constructor loads one table that the
 * tests share, with an entry for each odd case. Most tests call the static LocalizationManager and
 * compare the whole string, because missing ids, languages and data are reported as text and not
 * as exceptions. The last tests cover its events and the copy it makes of the data.
 */
using Quillon.Localization;
using Quillon.SaveGame;

namespace Quillon.Tests.Localization;

public sealed class TextLookupTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs, so the table is loaded into the fresh state the
    /// fixture sets up.
    /// </summary>
    private readonly LocalizationFixture m_Fixture = new();

    public TextLookupTests()
    {
        // In the escape entry the C# literal \\n puts a backslash and an n into the table. The
        // lookup has to resolve such pairs, not the compiler.
        LocalizationManager.Initialize(LocalizationFixture.Table(
            ("UI_HELLO", Language.nl, "Hallo"),
            ("UI_HELLO", Language.en, "Hello"),
            ("UI_ONLY_NL", Language.nl, "Alleen Nederlands"),
            ("UI_CHINESE", Language.zh, "grandparent"),
            ("UI_CHINESE_SCRIPT", Language.zh, "grandparent"),
            ("UI_CHINESE_SCRIPT", Language.zh_Hans, "parent"),
            ("UI_COINS", Language.nl, "Hi {PLAYER_NAME}, you have {COUNT} coins ({PERCENT}%)"),
            ("UI_LEVEL", Language.nl, "{LEVEL_NAME}: {A} and {B}"),
            ("UI_NUMBERED", Language.nl, "{1} before {0}"),
            ("UI_BRACES", Language.nl, "Score: {SCORE} } and { more"),
            ("UI_OPEN_BEFORE", Language.nl, "{ smile {SCORE}"),
            ("UI_ESCAPES", Language.nl, "Line\\nTab\\tQuote\\\" \\d \\q \\x4 \\u00e9 \\101 \\{X\\} end\\")));
    }

    public void Dispose() => m_Fixture.Dispose();

    /// <summary>
    /// Fallback drops the last part of the language step by step: zh_Hans_CN takes zh_Hans when it
    /// exists and otherwise zh, and en_GB takes en. It does not cross to a related language, so
    /// yue_Hant_HK finds nothing in zh. An id without a match in that chain gives a message and not
    /// the Dutch text.
    /// </summary>
    [Theory]
    [InlineData("UI_HELLO", Language.en, "Hello")]
    [InlineData("  UI_HELLO\t", Language.nl, "Hallo")]
    [InlineData("UI_ONLY_NL", Language.en, "No en translation for UI_ONLY_NL yet!")]
    [InlineData("UI_HELLO", Language.en_GB, "Hello")]
    [InlineData("UI_CHINESE", Language.zh_Hans_CN, "grandparent")]
    [InlineData("UI_CHINESE_SCRIPT", Language.zh_Hans_CN, "parent")]
    [InlineData("UI_CHINESE", Language.yue_Hant_HK, "No yue_Hant_HK translation for UI_CHINESE yet!")]
    [InlineData("UI_MISSING", Language.nl, "INVALID KEY: UI_MISSING does not exist.")]
    [InlineData("", Language.nl, "NO KEY FOUND")]
    [InlineData("UI_HELLO", Language.none, "No none translation for UI_HELLO yet!")]
    [InlineData("UI_HELLO", (Language)500, "INVALID LANGUAGE: There are currently only 437 available.")]
    public void Lookup_falls_back_and_explains_what_is_missing(string id, Language language, string expected)
    {
        Assert.Equal(expected, LocalizationManager.GetText(id, language));
    }

    [Fact]
    public void Known_id_without_translation_is_available_and_unknown_id_is_not()
    {
        // Availability asks whether the id exists, not whether the language has a text: UI_ONLY_NL
        // counts as available in en although its lookup returns the missing translation message.
        Assert.True(LocalizationManager.IsTextAvailable("UI_ONLY_NL", Language.en));
        Assert.False(LocalizationManager.IsTextAvailable("UI_MISSING", Language.nl));
        Assert.False(LocalizationManager.IsTextAvailable("", Language.nl));
    }

    [Fact]
    public void Without_data_every_lookup_says_so()
    {
        // Two different states are covered: a manager without data, and a data object that was
        // created but had no keys added. Each has its own message.
        LocalizationManager.ResetStaticState();
        Assert.Equal("DATABASE IS NULL", LocalizationManager.GetText("UI_HELLO"));
        Assert.False(new LocalizationData().GetText("UI_HELLO", Language.nl, out string text));
        Assert.Equal("DATA NOT READ: Please parse the database first.", text);
    }

    [Fact]
    public void Player_name_and_positional_values_fill_the_text()
    {
        // PLAYER_NAME does not use up a positional value, so 12 goes to COUNT and 50 to PERCENT.
        // Until a user name is set the token shows its own name.
        Assert.Equal("Hi PLAYER_NAME, you have 12 coins (50%)", LocalizationManager.GetText("UI_COINS", 12, 50));
        PlayerSaveData.SetUsername("Ann");
        Assert.Equal("Hi Ann, you have 12 coins (50%)", LocalizationManager.GetText("UI_COINS", 12, 50));
    }

    [Fact]
    public void Custom_token_wins_and_positional_values_go_to_the_next_names()
    {
        // With LEVEL_NAME filled by the custom token, x goes to A and y to B. When only x is
        // given, B has no value left and becomes empty.
        LocalizationManager.SetCustomToken("LEVEL_NAME", "Cave");
        Assert.Equal("Cave: x and y", LocalizationManager.GetText("UI_LEVEL", "x", "y"));
        Assert.Equal("Cave: x and ", LocalizationManager.GetText("UI_LEVEL", "x"));
        // Numbers in braces are names like any other: taken in text order.
        Assert.Equal("a before b", LocalizationManager.GetText("UI_NUMBERED", "a", "b"));
    }

    [Fact]
    public void Version_token_uses_the_application_version()
    {
        LocalizationManager.ApplicationVersion = "1.2.3";
        // Replacement also works on a plain string that is not in the table. The unclosed brace at
        // the end stays as it is.
        Assert.Equal("v1.2.3 {", LocalizationManager.ReplaceTokensWithAppropriateText("v{VERSION_NUMBER} {"));
    }

    /// <summary>
    /// In "{ smile {SCORE}" the first brace must not pair with the closing brace of SCORE, or the
    /// token would be lost and the 7 would have no place to go.
    /// </summary>
    [Theory]
    [InlineData("UI_BRACES", "Score: 7 } and { more")]
    [InlineData("UI_OPEN_BEFORE", "{ smile 7")]
    public void Lone_braces_stay_as_written_while_tokens_are_filled(string id, string expected)
    {
        Assert.Equal(expected, LocalizationManager.GetText(id, 7));
    }

    [Fact]
    public void Values_holding_braces_are_put_in_as_they_are()
    {
        // The inserted value looks like a token itself. It has to come out unchanged, which shows
        // that replaced text is not scanned for tokens again.
        Assert.Equal("Score: {0} } and { more", LocalizationManager.GetText("UI_BRACES", "{0}"));
    }

    [Fact]
    public void Escapes_resolve_and_unknown_ones_stay_as_written()
    {
        // \{X\} unescapes to a token, which gets the value.
        Assert.Equal("Line\nTab\tQuote\" \\d \\q \\x4 é A v end\\", LocalizationManager.GetText("UI_ESCAPES", "v"));
    }

    [Fact]
    public void Token_change_is_raised_for_custom_tokens_and_the_user_name()
    {
        var raised = new List<string>();
        // An empty table is enough, since the events depend on the token setters and not on any
        // text. The user name arrives here under the token name PLAYER_NAME.
        LocalizationManager.Initialize(LocalizationFixture.Table());
        LocalizationManager.TokenChangedEvent += raised.Add;
        LocalizationManager.SetCustomToken("SCORE", "3");
        PlayerSaveData.SetUsername("Bo");
        Assert.Equal(new[] { "SCORE", "PLAYER_NAME" }, raised);
    }

    [Fact]
    public void Language_change_of_the_options_is_raised_once_after_two_initializations()
    {
        var raised = new List<Language>();
        // Initializes a second time with the data already in use. If each call added another
        // subscription to the options, the list below would hold en twice.
        LocalizationManager.Initialize(LocalizationManager.Data!);
        LocalizationManager.LanguageChangedEvent += raised.Add;
        OptionsSaveData.SetLanguage(Language.en);
        Assert.Equal(new[] { Language.en }, raised);
        Assert.Equal("Hello", LocalizationManager.GetText("UI_HELLO"));
    }

    [Fact]
    public void The_running_copy_leaves_the_asset_unchanged()
    {
        var asset = LocalizationFixture.Table(("UI_A", Language.nl, "a"));
        LocalizationManager.Initialize(asset);
        // Changes the data held by the manager after initialization. The asset still returns "a",
        // so Initialize must work on a copy.
        LocalizationManager.Data!.AddKey("UI_A", "changed", Language.nl);
        Assert.True(asset.GetText("UI_A", Language.nl, out string text));
        Assert.Equal("a", text);
    }
}
