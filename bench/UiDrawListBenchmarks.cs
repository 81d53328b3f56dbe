/*
 * Times UIDrawList.Build alone, on two pages with the same cards that differ only in the container
 * of the list. Setup builds both panels and updates each once; the benchmarks never update them
 * again, so styling and layout stay out of the measured time and every call starts from the same
 * page. Both benchmarks fill the same draw list object.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.UI;

namespace Nimbrel.Bench;

/// <summary>
/// Building the draw list of a page of 2,000 elements (250 cards of eight elements under a header): once inside
/// a scroll view that clips most cards, once in a plain column where every card is drawn. Goal: under 1 ms.
/// </summary>
[MemoryDiagnoser]
public class UiDrawListBenchmarks
{
    private UIPanel m_Clipped = null!, m_Open = null!;
    private readonly UIDrawList m_List = new();

    /// <summary>
    /// Complete in itself: no base sheet is loaded here. A card asks for 120px and a 24px margin,
    /// so 250 cards ask for 36,000px against a panel height of 1,080, which leaves the scroll view
    /// most of them to clip.
    /// </summary>
    private const string Sheet = @"
.page { width: 100%; height: 100%; padding: 32px; background-color: #0D1154; color: #F6F4EE; }
.list { flex-grow: 1; }
.card { flex-direction: row; align-items: center; height: 120px; margin-bottom: 24px; background-color: #24307A; border-radius: 24px; }
.card-icon { width: 88px; height: 88px; border-radius: 12px; background-color: #56B4E9; }
.card-text { flex-grow: 1; margin-left: 24px; }
.card-title { font-size: 40; font-style: bold; }
.card-body { font-size: 24; }
.card-play { background-color: #56B4E9; color: #22252E; border-radius: 24px; border-width: 3px; border-color: #22252E; }
.card-badge { position: absolute; right: 8px; top: 8px; width: 40px; height: 40px; }
";

    [GlobalSetup]
    public void Setup()
    {
        m_Clipped = Build(scroll: true);
        m_Open = Build(scroll: false);
    }

    private static UIPanel Build(bool scroll)
    {
        var panel = new UIPanel(FixedWidthFontMetrics.Instance) { Size = new Vector2(1920, 1080) };
        var doc = panel.CreateDocumentRoot();
        doc.AddStyleSheet(StyleSheet.Parse(Sheet, "bench.style"));
        var page = new VisualElement { Name = "page" };
        page.AddToClassList("page");
        doc.Add(page);
        page.Add(new Label("Level select") { Name = "LA_HeaderTitle" });
        // Both kinds of container get the list class, so the same flex rule applies and clipping
        // is the intended difference between the two results.
        VisualElement list = scroll ? new ScrollView { Name = "SV_Levels" } : new VisualElement { Name = "VE_Levels" };
        list.AddToClassList("list");
        page.Add(list);
        for (int i = 0; i < 250; i++)
        {
            var card = new VisualElement(); card.AddToClassList("card");
            var icon = new VisualElement(); icon.AddToClassList("card-icon");
            var text = new VisualElement(); text.AddToClassList("card-text");
            var title = new Label("Level " + i); title.AddToClassList("card-title");
            // Bold and link markup make the body text several differently styled runs instead of
            // one plain string.
            var body = new RichTextLabel("Long <b>passwords</b> keep your <link=\"GLOSSARY\">data</link> safe."); body.AddToClassList("card-body");
            var play = new Button { Text = "Play" }; play.AddToClassList("card-play");
            var badge = new VisualElement(); badge.AddToClassList("card-badge");
            badge.Add(new Label("\uF00C"));
            text.Add(title); text.Add(body);
            card.Add(icon); card.Add(text); card.Add(play); card.Add(badge);
            list.Add(card);
        }
        // Resolves styles and layout now; the draw list is built from their outcome.
        panel.Update(0);
        int count = page.Query<VisualElement>().Count;
        // 250 cards of eight elements, the header label and containers not counted.
        if (count < 2000) throw new InvalidOperationException($"page has only {count} elements");
        return panel;
    }

    /// <summary>The page as a screen shows it: a scroll view clipping all but the first cards.</summary>
    [Benchmark]
    public int DrawListClipped()
    {
        m_List.Build(m_Clipped);
        // Returning the count hands BenchmarkDotNet a result to consume, so the work can't be
        // optimised away.
        return m_List.Commands.Count;
    }

    /// <summary>Every element of the page drawn.</summary>
    [Benchmark]
    public int DrawListAllVisible()
    {
        m_List.Build(m_Open);
        return m_List.Commands.Count;
    }
}
