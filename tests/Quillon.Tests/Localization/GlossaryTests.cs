/*
 * Covers how a glossary text is split into word and explanation, how entries pass from a parent
 * language to its children, and how lookups treat case and missing words. The first tests work on
 * the splitter or a fresh Glossary, while the last goes through LocalizationManager and the
 * current language.
 */
using Engine.Runtime;
using Quillon.Localization;
using Quillon.SaveGame;

namespace Quillon.Tests.Localization;

public sealed class GlossaryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own fixture
    /// and disposes it.
    /// </summary>
    private readonly LocalizationFixture m_Fixture = new();

    public void Dispose() => m_Fixture.Dispose();

    /// <summary>
    /// A colon with a space wins over an earlier full-width colon, as in the fourth row. In the
    /// last row the colon at index 0 leaves no word before it, so the full-width one splits.
    /// </summary>
    [Theory]
    [InlineData("Virus: a program that copies itself", "Virus", "a program that copies itself")]
    [InlineData("Virus:  two spaces", "Virus", " two spaces")]
    [InlineData("Virus:no space", "Virus", "no space")]
    [InlineData("Wachtwoord\uFF1Ageheim: echt", "Wachtwoord\uFF1Ageheim", "echt")]
    [InlineData(":leading\uFF1Aword", ":leading", "word")]
    public void Entry_splits_at_the_first_separator_in_separator_order(string text, string word, string explanation)
    {
        Assert.True(Glossary.SplitGlossaryExplanation(text, out var w, out var e));
        Assert.Equal(word, w);
        Assert.Equal(explanation, e);
    }

    [Theory]
    [InlineData(":only a leading colon")]
    [InlineData("no separator")]
    public void Entry_without_a_usable_separator_is_refused_with_a_warning(string text)
    {
        Assert.False(Glossary.SplitGlossaryExplanation(text, out _, out _));
        // Capture starts after the direct split, so the warning must come from AddGlossaryWord.
        using var log = Log.Capture();
        new Glossary().AddGlossaryWord(Language.en, "GLOSSARY_X", text);
        Assert.Contains(log.Entries, e => e.Text == "Invalid localization for glossary key! Language: en, Key: GLOSSARY_X, value = " + text);
    }

    [Fact]
    public void Parent_entries_reach_children_until_their_own_arrive()
    {
        var glossary = new Glossary();
        glossary.AddGlossaryWord(Language.en_GB, "GLOSSARY_VIRUS", "Virus: British");
        // The parent arrives after en_GB and must not replace its own entry, yet it fills en_US,
        // which has none so far.
        glossary.AddGlossaryWord(Language.en, "GLOSSARY_VIRUS", "Virus: general");
        Assert.Equal("British", glossary.GetGlossaryExplanation("virus", Language.en_GB));
        Assert.Equal("general", glossary.GetGlossaryExplanation("virus", Language.en_US));
        glossary.AddGlossaryWord(Language.en_US, "GLOSSARY_VIRUS", "Virus: American");
        Assert.Equal("American", glossary.GetGlossaryExplanation("virus", Language.en_US));
    }

    [Fact]
    public void Explanation_lookup_ignores_case_and_explains_a_missing_word()
    {
        var data = LocalizationFixture.Table(("GLOSSARY_VIRUS", Language.nl, "Virus: een programma dat zichzelf kopieert"));
        LocalizationManager.Initialize(data);
        var glossary = LocalizationManager.Glossary!;
        Assert.Equal("een programma dat zichzelf kopieert", glossary.GetGlossaryExplanation("VIRUS"));
        Assert.Equal("een programma dat zichzelf kopieert", glossary.GetGlossaryExplanation("Virus"));
        // The word is put into the message in lower case, however it was asked for.
        Assert.Equal("No explanation available for worm", glossary.GetGlossaryExplanation("Worm"));
        Assert.Equal(new HashSet<string> { "virus" }, glossary.GetGlossaryWordsForCurrentLanguage());
        // The only entry is Dutch, so switching to English leaves neither words nor explanations.
        OptionsSaveData.SetLanguage(Language.en);
        Assert.Empty(glossary.GetGlossaryWordsForCurrentLanguage());
        Assert.Equal("No explanation available for virus", glossary.GetGlossaryExplanation("Virus"));
    }
}
