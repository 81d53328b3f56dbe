/*
 * Gives UI tests a panel with one document root and short helpers to add elements, inject input
 * and advance time. Click and Move lay out first, so the pointer meets current bounds, and then
 * run a frame, so a test can read the outcome at once.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A panel of 800 × 600 with the fixed-width fake font and a page built from a sheet and elements.</summary>
internal sealed class TestPanel
{
    public readonly UIPanel Panel = new(FixedWidthFontMetrics.Instance) { Size = new Vector2(800, 600) };
    public readonly DocumentRoot Doc;
    public readonly List<Exception> Errors = new();

    public TestPanel(string? sheet = null, int sortOrder = 0, object? owner = null)
    {
        // Errors raised by the panel are collected, not thrown: a test that cares about them has
        // to look at the list.
        Panel.Error += Errors.Add;
        Doc = Panel.CreateDocumentRoot(owner, sortOrder);
        if (sheet != null) Doc.AddStyleSheet(StyleSheet.Parse(sheet, "test.style"));
    }

    public T Add<T>(T e) where T : VisualElement { Doc.Add(e); return e; }

    public void Frame(float dt = 1f / 60f) => Panel.Update(dt);

    public void Click(VisualElement e) { Panel.Layout(); Panel.Click(e); Frame(); }

    public void Move(float x, float y) { Panel.Layout(); Panel.InjectPointerMove(new Vector2(x, y)); Frame(); }

    public static LayoutAsset Layout(string xml, string name = "Page") => LayoutAsset.Parse(xml, name, name + ".xml");
}
