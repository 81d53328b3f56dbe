/*
 * Checks how a text is split into words and how glossary words in it are wrapped in link tags,
 * either for a set of words or for a single one.
 */
using Quillon.General;

namespace Quillon.Tests.General;

public class TextCustomUtilitiesTests
{
    /// <summary>
    /// In "it''s" the first word takes one apostrophe, the second apostrophe ends it, and "s"
    /// starts a new word. Digits separate words just as spaces and punctuation do.
    /// </summary>
    [Theory]
    [InlineData("don't stop", new[] { "don't", "stop" })]
    [InlineData("it''s", new[] { "it'", "s" })]
    [InlineData("Wachtwoord: één, twee!", new[] { "Wachtwoord", "één", "twee" })]
    [InlineData("a1b", new[] { "a", "b" })]
    [InlineData("", new string[0])]
    public void Words_are_letter_runs_with_at_most_one_apostrophe(string text, string[] words)
    {
        Assert.Equal(words, TextCustomUtilities.GetArrayOfWordsFrom(text));
    }

    [Theory]
    [InlineData("Phishing is bad.", "<link=\"GLOSSARY\">Phishing</link> is bad.")]
    [InlineData("No hard words here.", "No hard words here.")]
    [InlineData("Phishingmail is not phishing", "Phishingmail is not <link=\"GLOSSARY\">phishing</link>")]
    // Two spellings: the second pass wraps every occurrence of the first pass again, with its own spelling inside.
    [InlineData("Phishing and phishing",
        "<link=\"GLOSSARY\"><link=\"GLOSSARY\">phishing</link></link> and <link=\"GLOSSARY\"><link=\"GLOSSARY\">phishing</link></link>")]
    public void Glossary_words_become_links_wherever_they_stand_as_whole_words(string text, string expected)
    {
        // The set holds lower-case words only, so "Phishing" is found regardless of case and keeps
        // its capital when it is the only spelling in the text.
        var set = new HashSet<string> { "phishing", "hacker" };
        Assert.Equal(expected, TextCustomUtilities.TagSubstringsInText("link", "GLOSSARY", text, set));
    }

    [Fact]
    public void A_word_holding_the_tag_itself_is_not_tagged_and_regex_characters_stay_literal()
    {
        // The word contains the tag name "link", so the text comes back unchanged. Below, the dot
        // matches only a dot, which leaves "axb" alone.
        Assert.Equal("x </link> y", TextCustomUtilities.TagSubstringInText("link", "GLOSSARY", "x </link> y", "</link>"));
        Assert.Equal("<link=\"G\">a.b</link> axb", TextCustomUtilities.TagSubstringInText("link", "G", "a.b axb", "a.b"));
    }
}
