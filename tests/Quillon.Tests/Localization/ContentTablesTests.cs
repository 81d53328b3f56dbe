/*
 * Checks the Dutch and English tables in the content folder for matching ids and tokens, text
 * lengths and glossary separators, and looks up the ids found in code, definitions and layouts.
 * Table reads one language file and asserts its basic shape, so a malformed file fails whichever
 * test reads it. Limit sorts an id by its name into a length class. The usage test gathers
 * candidates from three kinds of source into one set, removes names that the texts use as tokens,
 * and reports what either table lacks.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Protocol.Json;
using Protocol.Platform;

namespace Quillon.Tests.Localization;

/// <summary>The built-in tables against each other and against every id the code and content use.</summary>
public sealed partial class ContentTablesTests
{
    /// <summary>
    /// Both id patterns are built from this list, so an id with a prefix that is absent here is
    /// never collected, and its absence from the tables goes unreported.
    /// </summary>
    private const string Prefixes = "UI|LEVELEDITOR|MISSIONS|GLOSSARY|ITEMS|LEVEL|CHECKPOINT|SHIELD|DLG|QUIZ|CQ|SLIDE|TOOL";

    /// <summary>
    /// The quotes must enclose the whole id and its last character must be a letter or digit, so a
    /// literal such as "UI_POPUP_", to which code appends the rest, is not taken for an id.
    /// </summary>
    [GeneratedRegex("\"((?:" + Prefixes + ")_[A-Z0-9_-]*[A-Z0-9])\"")]
    private static partial Regex CodeLiteral();

    [GeneratedRegex("^(?:" + Prefixes + ")_[A-Z0-9_-]*[A-Z0-9]$")]
    private static partial Regex WholeId();

    [GeneratedRegex(@"\{([^{}]*)\}")]
    private static partial Regex Token();

    private static readonly string s_Content = ContentDirectory.Find(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no content folder above the test binaries");

    /// <summary>
    /// Static fields are initialised in textual order, so this must stay below s_Content.
    /// </summary>
    private static readonly string s_Repository = Path.GetDirectoryName(s_Content)!;

    private static Dictionary<string, string> Table(string language)
    {
        var document = JsonNode.Parse(File.ReadAllText(Path.Combine(s_Content, "localization", language + ".json")));
        Assert.NotNull(document);
        Assert.True(document!["INFO"]["version_number"].IsIntegerValued, language + ": INFO.version_number is no integer");
        var texts = document["LANGUAGES"][language];
        Assert.True(texts.IsObject, language + ": LANGUAGES." + language + " is missing");
        return texts.Properties.ToDictionary(p => p.Key, p => p.Value.AsString);
    }

    [Fact]
    public void Both_tables_have_the_same_ids_the_same_tokens_and_no_empty_text()
    {
        var nl = Table("nl");
        var en = Table("en");
        // Sorted first, because the order of entries in the two files does not matter.
        Assert.Equal(nl.Keys.Order(StringComparer.Ordinal), en.Keys.Order(StringComparer.Ordinal));
        // Walking nl alone is enough, and en[id] cannot fail, because the key sets were just shown
        // to be equal.
        foreach (var (id, text) in nl)
        {
            Assert.False(string.IsNullOrWhiteSpace(text), "nl " + id + " is empty");
            Assert.False(string.IsNullOrWhiteSpace(en[id]), "en " + id + " is empty");
            // Compared as sets: a translation may reorder or repeat a token, but not drop or add
            // one.
            Assert.True(Tokens(text).SetEquals(Tokens(en[id])), id + ": the tables use different tokens");
        }
    }

    /// <summary>The limits sized for Dutch, by the kind of text an id names; null for a text without one.</summary>
    private static int? Limit(string id) => id switch
    {
        _ when ButtonId().IsMatch(id) => 18,
        _ when TitleId().IsMatch(id) => 28,
        _ when AnswerId().IsMatch(id) => 60,
        _ when id.StartsWith("DLG_", StringComparison.Ordinal) => 140,
        _ => null,
    };

    // Buttons: ids named so, the popups' answers and the class quest's answer and OK buttons.
    [GeneratedRegex("(^|_)BUTTON(_|$)|^UI_POPUP_(OK|CANCEL|YES|NO)$|^CQ_PW_ANSWER_(TRUE|FALSE)$|^CQ_COMPLETE_OK$")]
    private static partial Regex ButtonId();

    /// <summary>
    /// Limit tries ButtonId before this pattern, so an id matching both, such as UI_BUTTON_TITLE,
    /// gets 18 and not 28.
    /// </summary>
    [GeneratedRegex("^(LEVEL|SHIELD)_.*_NAME$|^CHECKPOINT_|_TITLE$")]
    private static partial Regex TitleId();

    /// <summary>
    /// The number must end the id: QUIZ_C1L1_Q1_A2 is an answer limited to 60, while
    /// QUIZ_C1L1_Q1_A2_EXPL has no limit.
    /// </summary>
    [GeneratedRegex(@"^QUIZ_.*_A\d+$")]
    private static partial Regex AnswerId();

    [Theory]
    [InlineData("UI_POPUP_OK", 18)]
    [InlineData("CQ_PW_ANSWER_TRUE", 18)]
    [InlineData("MISSIONS_BUTTON_CLAIM", 18)]
    [InlineData("LEVEL_CQPWGUARDS_NAME", 28)]
    [InlineData("SLIDE_CQ_PW_3_TITLE", 28)]
    [InlineData("CHECKPOINT_C1L1_1", 28)]
    [InlineData("QUIZ_C1L1_Q1_A2", 60)]
    [InlineData("DLG_C1L1_WELCOME_1", 140)]
    [InlineData("QUIZ_C1L1_Q1_A2_EXPL", null)]
    [InlineData("CQ_PW_S1_TRUE", null)]
    public void An_ids_kind_gives_its_length_limit(string id, int? limit) => Assert.Equal(limit, Limit(id));

    [Fact]
    public void Buttons_titles_answers_and_dialogue_lines_stay_within_their_lengths_in_both_tables()
    {
        // Collected before asserting, so one run lists all texts that are too long.
        var over = new List<string>();
        foreach (string language in new[] { "nl", "en" })
            foreach (var (id, text) in Table(language))
                if (Limit(id) is int limit && text.Length > limit) over.Add(language + " " + id + " (" + text.Length + " > " + limit + "): " + text);
        Assert.True(over.Count == 0, string.Join("\n", over));
    }

    [Fact]
    public void Glossary_entries_split_into_word_and_explanation()
    {
        foreach (string language in new[] { "nl", "en" })
            foreach (var (id, text) in Table(language).Where(p => p.Key.StartsWith("GLOSSARY", StringComparison.Ordinal)))
                Assert.True(Quillon.Localization.Glossary.SplitGlossaryExplanation(text, out _, out _), language + " " + id + " has no separator");
    }

    [Fact]
    public void Every_id_used_in_code_definitions_and_layouts_is_in_both_tables()
    {
        var used = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string folder in new[] { "framework", "game", "demo", "app" })
            foreach (string file in SourceFiles(Path.Combine(s_Repository, folder), "*.cs"))
                foreach (Match m in CodeLiteral().Matches(File.ReadAllText(file))) used.Add(m.Groups[1].Value);

        // Definitions hold ids as plain string values, found by walking each document in full.
        foreach (string file in SourceFiles(Path.Combine(s_Content, "definitions"), "*.json"))
            CollectJson(JsonNode.Parse(File.ReadAllText(file)), used);

        foreach (string file in SourceFiles(Path.Combine(s_Content, "ui", "layouts"), "*.xml"))
            foreach (var element in XDocument.Load(file).Descendants())
            {
                foreach (var attribute in element.Attributes()) AddIfId(attribute.Value, used);
                // Only leaf elements are read, because the Value of a parent joins the text of all
                // its descendants.
                if (!element.HasElements) AddIfId(element.Value.Trim(), used);
            }

        var nl = Table("nl");
        var en = Table("en");
        // Token names the texts fill in ("{SHIELD_TO_UNLOCK}") are set by code, not looked up.
        used.ExceptWith(nl.Values.Concat(en.Values).SelectMany(Tokens));
        // One table lacking the id is enough to report it.
        var missing = used.Where(id => !nl.ContainsKey(id) || !en.ContainsKey(id)).ToList();
        Assert.True(missing.Count == 0, "ids missing from content/localization/nl.json or en.json: " + string.Join(", ", missing));
    }

    private static HashSet<string> Tokens(string text) => Token().Matches(text).Select(m => m.Groups[1].Value).ToHashSet();

    private static void AddIfId(string value, ISet<string> used)
    {
        if (WholeId().IsMatch(value)) used.Add(value);
    }

    private static void CollectJson(JsonNode? node, ISet<string> used)
    {
        if (node is null) return;
        // Property names are not examined, and numbers, booleans and nulls fall through without
        // effect.
        if (node.IsString) AddIfId(node.AsString, used);
        else if (node.IsObject) foreach (var (_, value) in node.Properties) CollectJson(value, used);
        else if (node.IsArray) foreach (var value in node) CollectJson(value, used);
    }

    private static IEnumerable<string> SourceFiles(string folder, string pattern)
    {
        // A folder that does not exist counts as empty, where EnumerateFiles would throw.
        if (!Directory.Exists(folder)) return Array.Empty<string>();
        return Directory.EnumerateFiles(folder, pattern, SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar)
                     && !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar));
    }
}
