/*
 * Checks the components that turn localized strings into puzzle texts: dealing into columns,
 * filling a code line, reversing, converting letters and drawing at random. The constructor loads
 * a small set of keys, then a test builds an inactive object with its labels, adds the component
 * and activates it, which makes the component write its text. Later changes to its fields are
 * followed by an explicit call to rebuild. Expected strings are worked out by hand from the keys
 * in the constructor.
 */
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.LevelObjects;
using Quillon.Localization;
using Quillon.SaveGame;

namespace Nimbrel.Tests.Effects;

public class PuzzleTests
{
    private readonly HeadlessHost m_Host = new();

    /// <summary>
    /// The texts go in through a static manager, so they must be there before a test activates a
    /// component that looks one up. They are stored under the language currently set in the
    /// options.
    /// </summary>
    public PuzzleTests()
    {
        var data = LocalizationData.FromSettings();
        // T_SORT has a dash to be filtered or kept, and T_LETTERS mixes lower case, upper case and
        // a space at index 2.
        foreach (var (id, text) in new[] { ("T_SORT", "AB-CDEFG"), ("T_SHORT", "AB"), ("T_CODE", "x > 3"), ("T_LETTERS", "cZ a") })
            data.AddKey(id, text, OptionsSaveData.Language);
        LocalizationManager.Initialize(data);
    }

    /// <summary>
    /// Bare ITextLabel that just holds what it is given, so a test can read the text back without
    /// font work.
    /// </summary>
    private sealed class Label : Component, ITextLabel
    {
        public string Text { get; set; } = "";
        public Color Color { get; set; }
        public string? Font { get; set; }
        public void RebuildFontData() { }
    }

    private static LocalizedLabelUI Localized(GameObject go, string id)
    {
        var label = go.AddComponent<LocalizedLabelUI>();
        label.m_LocalizationID = id;
        return label;
    }

    /// <summary>
    /// Returns the root still inactive so that the caller can add the sorter and its key first. The
    /// columns are children of the root and the sorter is never handed them. ToArray runs the query
    /// once; enumerating it again would create four more objects.
    /// </summary>
    private static (GameObject Root, ScreenText[] Columns) SortRig(string id)
    {
        var root = new GameObject("sort");
        root.SetActive(false);
        Localized(root, id);
        var columns = Enumerable.Range(0, 4).Select(i => new GameObject("col " + i, root.Transform).AddComponent<ScreenText>()).ToArray();
        return (root, columns);
    }

    [Fact]
    public void The_sort_puzzle_deals_the_filtered_text_into_four_columns_shown_in_key_order()
    {
        var (root, columns) = SortRig("T_SORT");
        var sort = root.AddComponent<AssignmentSortTexts>();
        sort.m_AssignmentKey = new List<int> { 1, 2, 3, 4 };
        root.SetActive(true);
        // The dash is dropped and the seven letters are dealt in turn: A, B, C, D, then E, F, G.
        // The last column gets only one.
        Assert.Equal(new[] { "AE", "BF", "CG", "D" }, columns.Select(c => c.Text));

        // A key entry is the 1-based number of the dealt group shown at that place: 3 puts CG
        // first, then 1 gives AE, 4 gives D and 2 gives BF.
        sort.m_AssignmentKey = new List<int> { 3, 1, 4, 2 };
        sort.SetEncryptedTextToTextContainers();
        Assert.Equal(new[] { "CG", "AE", "D", "BF" }, columns.Select(c => c.Text));
    }

    [Fact]
    public void A_short_text_leaves_the_later_columns_blank()
    {
        var (root, columns) = SortRig("T_SHORT");
        root.AddComponent<AssignmentSortTexts>().m_AssignmentKey = new List<int> { 1, 2, 3, 4 };
        root.SetActive(true);
        // Columns that receive no letter hold an empty string rather than null.
        Assert.Equal(new[] { "A", "B", "", "" }, columns.Select(c => c.Text));
    }

    [Fact]
    public void The_code_line_puts_the_condition_in_every_dash()
    {
        var go = new GameObject("code");
        go.SetActive(false);
        Localized(go, "T_CODE");
        var label = go.AddComponent<ScreenText>();
        var code = go.AddComponent<ConvertAssignment3IfTexts>();
        go.SetActive(true);
        // The default frame text contains one dash, which the localized condition replaces; the
        // rest of the frame stays as it is.
        Assert.Equal("if (x > 3)", label.Text);
        // Two dashes, so the condition must appear twice.
        code.m_EncapsulatingText = "- or -";
        code.BuildAndReplaceLocalisedText();
        Assert.Equal("x > 3 or x > 3", label.Text);
    }

    [Fact]
    public void A_reversed_text_goes_into_both_labels()
    {
        var go = new GameObject("mirror");
        go.SetActive(false);
        Localized(go, "T_SORT");
        var canvas = go.AddComponent<ScreenText>();
        var world = go.AddComponent<Label>();
        go.AddComponent<ReverseText>();
        go.SetActive(true);
        // Unlike the sorter, the reversal keeps the dash: it works on the unfiltered text. Both
        // kinds of label on the object are written.
        Assert.Equal(("GFEDC-BA", "GFEDC-BA"), (canvas.Text, world.Text));
    }

    /// <summary>
    /// The numbers equal the upper-case character code minus 64: c gives 67 - 64 = 3 and Z gives 90
    /// - 64 = 26. Binary is padded to five digits. A space gives 32 - 64 = -32, which prints as
    /// 32-bit two's complement.
    /// </summary>
    [Theory]
    [InlineData(0, LocalizedLabelToBinaryParser.Type.letter, "c")]
    [InlineData(0, LocalizedLabelToBinaryParser.Type.number, "3")]
    [InlineData(0, LocalizedLabelToBinaryParser.Type.binary, "00011")]
    [InlineData(1, LocalizedLabelToBinaryParser.Type.binary, "11010")]
    [InlineData(2, LocalizedLabelToBinaryParser.Type.number, "-32")]
    [InlineData(2, LocalizedLabelToBinaryParser.Type.binary, "11111111111111111111111111100000")]
    public void A_letter_shows_as_letter_number_or_binary(int index, LocalizedLabelToBinaryParser.Type type, string expected)
    {
        var go = new GameObject("letter");
        go.SetActive(false);
        var label = go.AddComponent<ScreenText>();
        var parser = go.AddComponent<LocalizedLabelToBinaryParser>();
        (parser.m_LocalizedKey, parser.m_LetterIndex, parser.m_Type) = ("T_LETTERS", index, type);
        go.SetActive(true);
        Assert.Equal(expected, label.Text);
    }

    /// <summary>
    /// The text has four characters, so 4 is the first index past the end and -1 lies just before
    /// the start.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void A_letter_index_outside_its_text_warns_and_shows_nothing(int index)
    {
        // Capturing must begin before the activation below, since that is when the warning is
        // written.
        using var log = Log.Capture();
        var go = new GameObject("letter");
        go.SetActive(false);
        var label = go.AddComponent<ScreenText>();
        // An old text proves that the label is cleared and not merely left alone.
        label.Text = "old";
        var parser = go.AddComponent<LocalizedLabelToBinaryParser>();
        (parser.m_LocalizedKey, parser.m_LetterIndex) = ("T_LETTERS", index);
        go.SetActive(true);
        Assert.Equal("", label.Text);
        Assert.Single(log.OfLevel(LogLevel.Warning));
    }

    [Fact]
    public void Three_random_texts_never_repeat_within_two_draws_and_two_alternate()
    {
        var go = new GameObject("random");
        go.SetActive(false);
        var label = go.AddComponent<Label>();
        var random = go.AddComponent<GetRandomText>();
        random.UseRandom(new RandomSource(21));
        random.m_Texts.AddRange(new[] { "one", "two", "three" });
        random.m_TextLabel = label;
        go.SetActive(true);
        // Activation has already made the first draw, so the list begins with that text.
        var shown = new List<string> { label.Text };
        for (int i = 0; i < 30; i++)
        {
            random.OnEventSetRandomText();
            shown.Add(label.Text);
        }
        // Starts at 2 because each text is compared with the two before it. With three texts this
        // leaves a single choice per draw.
        for (int i = 2; i < shown.Count; i++)
        {
            Assert.NotEqual(shown[i - 1], shown[i]);
            Assert.NotEqual(shown[i - 2], shown[i]);
        }

        // With two texts only the current one can be avoided. Starting from index 0 the three
        // draws give two, one, two.
        random.m_Texts.RemoveAt(2);
        (random.m_CurrentTextIndex, random.m_PreviousTextIndex) = (0, 0);
        random.OnEventSetRandomText();
        random.OnEventSetRandomText();
        random.OnEventSetRandomText();
        Assert.Equal("two", label.Text);
    }

    [Fact]
    public void An_empty_random_list_warns_and_shows_an_empty_text()
    {
        using var log = Log.Capture();
        var go = new GameObject("random");
        var label = go.AddComponent<Label>();
        label.Text = "old";
        var random = go.AddComponent<GetRandomText>();
        random.m_TextLabel = label;
        random.OnEventSetRandomText();
        Assert.Equal("", label.Text);
        Assert.Single(log.OfLevel(LogLevel.Warning));
    }
}
