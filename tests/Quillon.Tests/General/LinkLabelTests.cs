/*
 * Covers links in canvas text: LinkStyling adds colour and underline tags, OpenHyperlinkEventText
 * and OpenHyperlinkText react to the pointer, and UrlOpener hands web addresses to a process
 * launcher. Label() builds a text with whichever component the caller adds, laid out on a fixed
 * character grid so that pointer positions can be computed. The constructor puts a
 * RecordingLauncher into the static UrlOpener.Launcher, so the addresses opened here end up in a
 * list and start no process.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Mathematics;
using Engine.Platform;
using Engine.Runtime;
using Engine.UI;
using Quillon.General;

namespace Quillon.Tests.General;

public sealed class LinkLabelTests
{
    private sealed class RecordingLauncher : IProcessLauncher
    {
        public readonly List<ProcessStartInfo> Started = new();
        public void Launch(ProcessStartInfo startInfo) => Started.Add(startInfo);
    }

    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time
    /// UIPanel.Instance is used there.
    /// </summary>
    private readonly HeadlessHost m_Host = new();
    private readonly RecordingLauncher m_Launcher = new();

    public LinkLabelTests()
    {
        UIPanel.Instance.Size = new Vector2(1920, 1080);
        UrlOpener.Launcher = m_Launcher;
    }

    /// <summary>A label at the canvas's top left, 20 px type: every character 10 px wide and 24 px high.</summary>
    private (GameObject Go, CanvasText Text) Label(string text, Action<GameObject> addLinkLabel)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("Label", canvas.Transform);
        // Kept inactive until addLinkLabel has added its component and set the fields, so these
        // are in place when the object becomes active.
        go.SetActive(false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(400, 100);
        var label = go.AddComponent<CanvasText>();
        label.FontSize = 20;
        label.Text = text;
        addLinkLabel(go);
        go.SetActive(true);
        m_Host.Step(3);
        return (go, label);
    }

    /// <summary>
    /// On the single line of text, the character under the pointer is x / 10 rounded down, counting
    /// visible characters only. The two steps let the component notice the move before a test looks
    /// at it.
    /// </summary>
    private void PointAt(float x, float y)
    {
        UIPanel.Instance.InjectPointerMove(new Vector2(x, y));
        m_Host.Step(2);
    }

    [Fact]
    public void The_event_variant_styles_links_once_and_leaves_its_own_output_alone()
    {
        var (go, label) = Label("a <link=x>b</link> c", g => g.AddComponent<OpenHyperlinkEventText>());
        // The opening tags go in front of the link tag but the closing ones in front of its end
        // tag, so the tags overlap instead of nesting.
        const string styled = "a <color=#56B4E9><u><link=x>b</u></color></link> c";
        Assert.Equal(styled, label.Text);
        // Neither a direct second call nor the frames after it may wrap the link again, although
        // the component's own output still contains a link tag.
        go.GetComponent<OpenHyperlinkEventText>()!.StyleLinks();
        m_Host.Step(2);
        Assert.Equal(styled, label.Text);
    }

    /// <summary>
    /// The flag only swaps the closing tags: true closes the underline first, false the colour. A
    /// link without an end tag gets the opening tags and no closing ones, so its style runs to the
    /// end of the text.
    /// </summary>
    [Theory]
    [InlineData(true, "<link=a>x</link> y", "<color=#0000FF><u><link=a>x</u></color></link> y")]
    [InlineData(false, "<link=a>x</link> y", "<color=#0000FF><u><link=a>x</color></u></link> y")]
    [InlineData(true, "a <link=a>open", "a <color=#0000FF><u><link=a>open")]
    [InlineData(false, "no links", "no links")]
    public void Both_variants_style_a_link_at_the_start_and_keep_an_unclosed_one_open(bool eventVariant, string text, string expected)
    {
        Assert.Equal(expected, LinkStyling.Style(text, new Color(0, 0, 1, 1), true, underlineClosedFirst: eventVariant));
    }

    [Fact]
    public void The_plain_variant_restyles_only_when_the_text_changes()
    {
        var (_, label) = Label("<link=a>x</link>", g => g.AddComponent<OpenHyperlinkText>());
        Assert.Equal("<color=#56B4E9><u><link=a>x</color></u></link>", label.Text);
        // Replaces the styled text with raw markup. The component has to notice the change itself,
        // as nothing calls it here.
        label.Text = "<link=b>y</link> z";
        m_Host.Step(2);
        Assert.Equal("<color=#56B4E9><u><link=b>y</color></u></link> z", label.Text);
    }

    [Fact]
    public void The_hover_colour_follows_the_pointer_from_link_to_link_and_goes_when_it_leaves()
    {
        // Tags take no glyph: "ab" is glyphs 0 and 1, the space is 2 and "cd" is 3 and 4. So x = 5
        // points at link 0 and x = 35 at link 1.
        var (go, label) = Label("<link=a>ab</link> <link=b>cd</link>", g => g.AddComponent<OpenHyperlinkEventText>());
        var links = go.GetComponent<OpenHyperlinkEventText>()!;
        var cyan = new UIColor(0, 1, 1, 1);
        var blue = new UIColor(0x56 / 255f, 0xB4 / 255f, 0xE9 / 255f, 1);   // the default link colour, sky
        UIColor Colour(int c) => label.TextInfo.Glyphs[c].VertexColors[0];

        PointAt(5, 10);
        Assert.Equal(0, links.CurrentLink);
        Assert.Equal(cyan, Colour(0));
        Assert.Equal(cyan, Colour(1));

        // Goes straight from one link to the other, so the first must get its own colour back in
        // the same move that highlights the second.
        PointAt(35, 10);
        Assert.Equal(1, links.CurrentLink);
        Assert.Equal(blue, Colour(0));
        Assert.Equal(cyan, Colour(3));

        // Far outside the 400 × 100 label, so no link is current and the last highlighted one
        // returns to blue.
        PointAt(900, 600);
        Assert.False(links.IsLinkHighlighted());
        Assert.Equal(blue, Colour(3));
    }

    [Fact]
    public void A_press_on_the_configured_link_raises_its_text_ignoring_case_and_a_press_beside_it_nothing()
    {
        var raised = new List<string>();
        // "Beware of " is 10 characters, so the link covers x from 100 to 180: 115 hits it and 15
        // falls on the plain text.
        Label("Beware of <link=\"glossary\">phishing</link>!", g =>
        {
            var l = g.AddComponent<OpenHyperlinkEventText>();
            // Compared with the link's id, here in another case. What the event passes on is the
            // visible text "phishing", not the id.
            l.m_LinkDetailToRaiseEventOn = "GLOSSARY";
            l.m_OnInteraction.AddListener(raised.Add);
        });
        var panel = UIPanel.Instance;
        panel.InjectPointerDown(new Vector2(115, 10));
        panel.InjectPointerUp(new Vector2(115, 10));
        m_Host.Step(2);
        Assert.Equal(new[] { "phishing" }, raised);

        panel.InjectPointerDown(new Vector2(15, 10));
        panel.InjectPointerUp(new Vector2(15, 10));
        m_Host.Step(2);
        Assert.Single(raised);
    }

    [Fact]
    public void The_plain_variant_opens_a_web_link_under_the_pointer_and_refuses_other_ids()
    {
        // "help" covers x from 0 to 40 and "file" from 50 to 90, so 15 and 65 each hit one link.
        var (go, _) = Label("<link=\"https://example.org/help\">help</link> <link=\"file:///etc/passwd\">file</link>",
            g => g.AddComponent<OpenHyperlinkText>());
        var links = go.GetComponent<OpenHyperlinkText>()!;
        using var log = Log.Capture();

        PointAt(15, 10);
        // The method takes no position and works on the link under the pointer, so PointAt has to
        // come first.
        links.OnTextPressed();
        PointAt(65, 10);
        links.OnTextPressed();

        var started = Assert.Single(m_Launcher.Started);
        Assert.Equal(new[] { "https://example.org/help" }, started.ArgumentList);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("file:///etc/passwd"));
    }

    /// <summary>
    /// A null in the second column means refused. Accepted addresses come out normalised: outer
    /// spaces go, scheme and host become lower case, a bare host gains a slash, and inner spaces
    /// and quotes are percent-encoded. Relative paths, plain words and schemes other than http and
    /// https are refused.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/page?x=1", "https://example.org/page?x=1")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("  HTTPS://Example.org/a  ", "https://example.org/a")]
    [InlineData("https://example.org/; rm -rf ~", "https://example.org/;%20rm%20-rf%20~")]
    [InlineData("https://example.org/\"&calc", "https://example.org/%22&calc")]
    [InlineData("GLOSSARY", null)]
    [InlineData("example.org", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("ftp://example.org/file", null)]
    [InlineData("mailto:someone@example.org", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void The_opener_passes_only_absolute_web_addresses_as_one_argument(string? id, string? opened)
    {
        using var log = Log.Capture();
        bool result = UrlOpener.Open(id);

        Assert.Equal(opened != null, result);
        // A refusal returns false, starts nothing and logs a warning, and null and an empty id
        // take this path too instead of throwing.
        if (opened == null)
        {
            Assert.Empty(m_Launcher.Started);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning);
            return;
        }
        var info = Assert.Single(m_Launcher.Started);
        // The address travels as a single ArgumentList entry with no shell in between, so
        // characters such as ; and & are not read as commands. Arguments has to stay empty,
        // because ProcessStartInfo does not allow both forms together.
        Assert.False(info.UseShellExecute);
        Assert.Equal(new[] { opened }, info.ArgumentList);
        Assert.Equal("", info.Arguments);
        Assert.DoesNotContain(info.FileName, new[] { "sh", "/bin/sh", "bash", "cmd.exe" });
    }
}
