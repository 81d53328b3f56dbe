/*
 * Times UIPanel.Update on one large page in three situations: everything changed, one card
 * changed, nothing changed. Setup builds the page and runs a first Update, so the benchmarks start
 * from a page already styled and laid out. The two changing benchmarks flip m_Flip and apply it as
 * a class before updating, which gives each call real work; the page is kept between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.UI;

namespace Nimbrel.Bench;

/// <summary>
/// Style and layout of a page of 2,000 or 8,000 elements (a header and a scroll view of 250 or 1,000 cards of eight
/// elements) styled by the base sheet. Goals: a full restyle and relayout under 2 ms at 2,000 and under 4 ms at 8,000.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class UIBenchmarks
{
    private UIPanel m_Panel = null!;
    private VisualElement m_Page = null!;
    /// <summary>
    /// Card number 100, the one OneClassChange recolours. Every value of Cards must be above 100,
    /// or this stays null.
    /// </summary>
    private VisualElement m_Card = null!;
    private bool m_Flip;

    [Params(250, 1000)]
    public int Cards { get; set; }

    /// <summary>
    /// The last rule gives FullStyleAndLayout its reach: a class on the page decides the colour of
    /// every card title below it. The .card.selected rule sets a background only, which keeps
    /// OneClassChange free of size changes.
    /// </summary>
    private const string PageSheet = @"
.page { width: 100%; height: 100%; padding: 32px; }
.list { flex-grow: 1; }
.card { flex-direction: row; align-items: center; height: 120px; margin-bottom: 24px; }
.card.selected { background-color: #F0E442; }
.card-icon { width: 88px; height: 88px; border-radius: 12px; background-color: #56B4E9; }
.card-text { flex-grow: 1; margin-left: 24px; }
.card-title { font-size: 40; font-style: bold; }
.card-body { font-size: 24; }
.card-badge { position: absolute; right: 8px; top: 8px; width: 40px; height: 40px; }
.page.alt .card-title { color: #0072B2; }
";

    [GlobalSetup]
    public void Setup()
    {
        m_Panel = new UIPanel(FixedWidthFontMetrics.Instance) { Size = new Vector2(1920, 1080) };
        var doc = m_Panel.CreateDocumentRoot();
        var baseSheet = new LayoutLibrary(FindContentUI()).GetStyleSheet("base.style");
        doc.AddStyleSheet(baseSheet);
        // Parsed with the base sheet's variables and added after that sheet.
        doc.AddStyleSheet(StyleSheet.Parse(PageSheet, "bench.style", baseSheet.Variables));
        m_Page = new VisualElement { Name = "page" };
        m_Page.AddToClassList("page");
        doc.Add(m_Page);
        var header = new VisualElement();
        header.AddToClassList("header");
        header.Add(new Label("Level select") { Name = "LA_HeaderTitle" });
        m_Page.Add(header);
        var list = new ScrollView { Name = "SV_Levels" };
        list.AddToClassList("list");
        m_Page.Add(list);
        for (int i = 0; i < Cards; i++)
        {
            var card = new VisualElement { Name = "VE_Card" + i };
            card.AddToClassList("card");
            var icon = new VisualElement(); icon.AddToClassList("card-icon");
            var text = new VisualElement(); text.AddToClassList("card-text");
            var title = new Label("Level " + i); title.AddToClassList("card-title");
            var body = new Label("Long passwords keep your data safe."); body.AddToClassList("card-body");
            var play = new Button { Text = "Play" };
            var badge = new VisualElement(); badge.AddToClassList("card-badge");
            var star = new Label("*");
            badge.Add(star);
            text.Add(title); text.Add(body);
            card.Add(icon); card.Add(text); card.Add(play); card.Add(badge);
            list.Add(card);
            if (i == 100) m_Card = card;
        }
        m_Panel.Update(0);
        // A card is eight elements: itself, icon, text, title, body, button, badge and star. With
        // 250 cards the count must reach 2,000, so a page that was only partly built can't give a
        // flattering time.
        int count = m_Page.Query<VisualElement>().Count;
        if (count < Cards * 8) throw new InvalidOperationException($"page has only {count} elements");
    }

    /// <summary>Everything restyled (a class on the page root) and laid out again (its width changes).</summary>
    [Benchmark]
    public void FullStyleAndLayout()
    {
        m_Flip = !m_Flip;
        m_Page.EnableInClassList("alt", m_Flip);
        // Alternating between 99% and 100% means no call finds the width the previous one left, so
        // the layout can't be reused.
        m_Page.Style.Width = m_Flip ? Length.Percent(99) : Length.Percent(100);
        m_Panel.Update(1f / 60f);
    }

    /// <summary>One card changes class (a colour only): restyle of that card, no relayout.</summary>
    [Benchmark]
    public void OneClassChange()
    {
        m_Flip = !m_Flip;
        m_Card.EnableInClassList("selected", m_Flip);
        m_Panel.Update(1f / 60f);
    }

    /// <summary>A frame where nothing changed.</summary>
    [Benchmark]
    public void IdleFrame() => m_Panel.Update(1f / 60f);

    /// <summary>
    /// Climbs from the folder of the running binary to the first one holding Nimbrel.slnx, since
    /// the depth of the build output varies. If the root is passed without a match, dir is null and
    /// the path is content/ui under the working directory.
    /// </summary>
    private static string FindContentUI()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Nimbrel.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? ".", "content", "ui");
    }
}
