/*
 * Checks what GameObject.Instantiate shares between UI objects and their copies, and what each
 * copy must have for itself. The button test goes through the helpers: MakeRow builds a row wired
 * to its own method, Copy clones and moves it, and ClickAt reports what one click logged. The
 * other tests build their own small trees and look at listener lists, toggle groups and document
 * roots. A host is created first in each test, before any UI object.
 */
using System.Numerics;
using Engine.Runtime;
using Engine.UI;

namespace Engine.Tests.UI.Canvas;

public class CanvasCloneTests
{
    /// <summary>The row a button belongs to; its builder wires the button to the row's own method.</summary>
    private sealed class Row : Component
    {
        /// <summary>
        /// Set by MakeRow before a click can happen. The list is shared with the test, and Id tells
        /// which row was called.
        /// </summary>
        public List<string> Log = null!;
        public string Id = "";
        public void Clicked() => Log.Add(Id);
    }

    private static (GameObject Root, RectTransform Button) MakeRow(bool template, List<string> log, float x)
    {
        // A template is kept off screen and serves only as a source for copies, while a plain
        // GameObject is shown itself.
        var root = template ? GameObject.CreateTemplate("Row") : new GameObject("Row");
        root.AddComponent<Engine.UI.Canvas>();
        var row = root.AddComponent<Row>();
        row.Log = log;
        row.Id = "template";
        var rt = new GameObject("Button", root.Transform).AddComponent<RectTransform>();
        // With anchors and pivot at zero the anchored position is the bottom left corner measured
        // from the canvas corner. Buttons 200 wide at x 100, 500 and 900 therefore never overlap.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(200, 88);
        rt.AnchoredPosition = new Vector2(x, 100);
        rt.GameObject.AddComponent<CanvasImage>();
        // The listener is bound to this very row object. A copy that took the listener along would
        // call the source row, not its own.
        rt.GameObject.AddComponent<CanvasButton>().OnClick.AddListener(row.Clicked);
        return (root, rt);
    }

    private static RectTransform Copy(GameObject source, string id, float x)
    {
        var copy = GameObject.Instantiate(source, Vector3.Zero, Quaternion.Identity);
        // Gives the copied row its own Id, so that a call to the copy's row would read differently
        // in the log from a call to the source, which logs "template".
        copy.GetComponent<Row>()!.Id = id;
        var rt = copy.GetComponentInChildren<CanvasButton>()!.RectTransform;
        rt.AnchoredPosition = new Vector2(x, 100);
        return rt;
    }

    private static List<string> ClickAt(HeadlessHost host, List<string> log, RectTransform button)
    {
        // The log is shared by the whole test, so it is cleared before the click and handed out as
        // a new list. The step lets the host process the click before the result is read.
        log.Clear();
        UIPanel.Instance.Click(button.Element);
        host.Step();
        return log.ToList();
    }

    [Theory]
    [InlineData(true)]    // a template object, never on screen
    [InlineData(false)]   // a row on screen, copied as it is
    public void Copies_of_a_button_run_only_the_listeners_added_to_them(bool template)
    {
        var host = new HeadlessHost();
        UIPanel.Instance.Size = new Vector2(1920, 1080);
        var log = new List<string>();
        var (source, sourceButton) = MakeRow(template, log, 100);
        host.Step();
        var a = Copy(source, "a", 500);
        var b = Copy(source, "b", 900);
        // Added after copying and to one copy only, so it must show up for a and not for b.
        a.GameObject.GetComponent<CanvasButton>()!.OnClick.AddListener(() => log.Add("added to a"));
        host.Step();

        // The builder's listener called the source row's method: a copy must not keep calling the source.
        Assert.Empty(ClickAt(host, log, b));
        // The exact list rules out the source row's entry as well as a call to the copied row's
        // own method.
        Assert.Equal(new[] { "added to a" }, ClickAt(host, log, a));
        // The source keeps its listener after being copied. A template is not on screen, so it has
        // no button to click.
        if (!template) Assert.Equal(new[] { "template" }, ClickAt(host, log, sourceButton));
    }

    [Fact]
    public void Every_control_of_a_copy_has_listener_lists_of_its_own()
    {
        _ = new HeadlessHost();
        var template = GameObject.CreateTemplate("Form");
        var calls = new List<string>();
        // Creates the control on a child of the template, so that one Instantiate call copies them
        // all.
        T Add<T>(string name) where T : Selectable, new() => new GameObject(name, template.Transform).AddComponent<T>();
        Add<CanvasButton>("button").OnClick.AddListener(() => calls.Add("button"));
        Add<CanvasToggle>("toggle").OnValueChanged.AddListener(_ => calls.Add("toggle"));
        Add<CanvasSlider>("slider").OnValueChanged.AddListener(_ => calls.Add("slider"));
        Add<CanvasScrollbar>("scrollbar").OnValueChanged.AddListener(_ => calls.Add("scrollbar"));
        var dropdown = Add<CanvasDropdown>("dropdown");
        // Gives the dropdown a second entry, so that index 1 set on the copy below is a valid
        // choice.
        dropdown.AddOptions(new[] { "one", "two" });
        dropdown.OnValueChanged.AddListener(_ => calls.Add("dropdown"));
        var field = Add<CanvasInputField>("field");
        field.OnValueChanged.AddListener(_ => calls.Add("field"));
        field.OnEndEdit.AddListener(_ => calls.Add("field end"));
        var scroll = Add<CanvasScrollRect>("scroll");
        scroll.Content = new GameObject("content", scroll.Transform).AddComponent<RectTransform>();
        // The content needs a size of its own, or the copy would have nothing to scroll when its
        // normalized position is set.
        scroll.Content.SizeDelta = new Vector2(100, 1000);
        scroll.OnValueChanged.AddListener(_ => calls.Add("scroll"));

        var copy = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // Drives each copied control through its public members. An entry in calls would mean that
        // a listener added to the template had come along with the copy.
        copy.GetComponentInChildren<CanvasButton>()!.Press();
        copy.GetComponentInChildren<CanvasToggle>()!.IsOn = true;
        copy.GetComponentInChildren<CanvasSlider>()!.Value = 0.5f;
        copy.GetComponentInChildren<CanvasScrollbar>()!.Value = 0.5f;
        copy.GetComponentInChildren<CanvasDropdown>()!.Value = 1;
        var copiedField = copy.GetComponentInChildren<CanvasInputField>()!;
        copiedField.Text = "x";
        // Adds to the copy's list to prove that it is a separate one: the template's count must
        // still be 1 afterwards.
        copiedField.OnEndEdit.AddListener(_ => calls.Add("copy end"));
        copy.GetComponentInChildren<CanvasScrollRect>()!.NormalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal("", string.Join(",", calls));
        Assert.Equal(1, field.OnEndEdit.ListenerCount);
    }

    [Fact]
    public void Copies_of_a_toggle_in_a_group_beside_them_take_turns_with_each_other()
    {
        var host = new HeadlessHost();
        var group = new GameObject("Choices").AddComponent<CanvasToggleGroup>();
        var row = GameObject.CreateTemplate("Choice");
        // The group lies outside the template, so copying must keep the reference to that same
        // group and not drop or clone it.
        row.AddComponent<CanvasToggle>().Group = group;
        var a = GameObject.Instantiate(row, group.Transform).GetComponent<CanvasToggle>()!;
        var b = GameObject.Instantiate(row, group.Transform).GetComponent<CanvasToggle>()!;
        host.Step();

        a.IsOn = true;
        // Switching b on has to switch a off, which works only if both copies have joined the
        // group.
        b.IsOn = true;
        Assert.False(a.IsOn);
        Assert.Same(group, b.Group);
        Assert.Contains(a, group.Toggles);
    }

    [Fact]
    public void A_copy_of_a_shown_document_not_yet_created_shares_no_root_with_it()
    {
        _ = new HeadlessHost();
        var layout = LayoutAsset.Parse("<Layout><VisualElement name='VE_Page' /></Layout>", "UIPage", "UIPage.xml");
        var shown = new GameObject("Page").AddComponent<UIDocument>();
        shown.Layout = layout;
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        // Copied under an inactive parent, the document has not built its root yet. It must not
        // hold on to the root of the shown one meanwhile.
        var copy = GameObject.Instantiate(shown.GameObject, hidden.Transform).GetComponent<UIDocument>()!;

        Assert.Null(copy.RootVisualElement);
        // Clearing the copy's layout would empty the shown page if the two shared a root, so the
        // page element is looked up right after.
        copy.Layout = null;
        Assert.NotNull(shown.RootVisualElement!.Q("VE_Page"));
        // Activation builds the copy's own root, even though its layout is null by now.
        hidden.SetActive(true);
        Assert.NotNull(copy.RootVisualElement);
        Assert.NotSame(shown.RootVisualElement, copy.RootVisualElement);
    }
}
