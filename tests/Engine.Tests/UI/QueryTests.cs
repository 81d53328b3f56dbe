/*
 * Checks element lookup by name, class and type on a small fixed tree, and how Add places or
 * refuses a child. Tree() builds the elements afresh for a test; Q returns the first match and
 * Query the whole list, so the order of the Add calls decides several results.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class QueryTests
{
    /// <summary>
    /// Six elements: root holds a and c, a holds a button and a label that are both named b, and c
    /// holds the button b2. The shared name and the card class at two depths are deliberate inputs
    /// for the order tests, so keep both when extending the tree.
    /// </summary>
    private static VisualElement Tree()
    {
        var root = new VisualElement { Name = "root" };
        var a = new VisualElement { Name = "a" };
        a.AddToClassList("card");
        var b1 = new Button { Name = "b" };
        var l = new Label { Name = "b" };
        a.Add(b1);
        a.Add(l);
        var c = new VisualElement { Name = "c" };
        c.AddToClassList("card");
        var b2 = new Button { Name = "b2" };
        b2.AddToClassList("card");
        c.Add(b2);
        root.Add(a);
        root.Add(c);
        return root;
    }

    [Fact]
    public void Queries_walk_depth_first_pre_order_and_include_the_start_element()
    {
        var root = Tree();
        Assert.Equal(new[] { "a", "c", "b2" }, root.Query(className: "card").Select(e => e.Name));
        Assert.Same(root, root.Q("root"));
        Assert.IsType<Button>(root.Q("b"));                   // the button comes before the label of the same name
        Assert.IsType<Label>(root.Q<Label>("b"));
        Assert.Equal("b2", root.Q<Button>(className: "card")!.Name);
        // A search without a match gives null, not an exception.
        Assert.Null(root.Q<Toggle>());
        var c = root.Q("c")!;
        Assert.Same(c.Q<Button>(), root.Q<Button>("b2"));    // first of kind at or beneath
    }

    [Fact]
    public void Kind_queries_follow_inheritance()
    {
        // The three text elements are the two buttons and the label.
        var root = Tree();
        // Buttons and labels are text elements; everything is a visual element.
        Assert.Equal(3, root.Query<TextElement>().Count);
        Assert.Equal(6, root.Query<VisualElement>().Count);
    }

    /// <summary>
    /// Add on a scroll view hands the child to the content container, so the child's Parent is that
    /// container, and ChildCount counts just the added card. Queries still walk the real tree,
    /// which also holds the viewport and scrollers.
    /// </summary>
    [Fact]
    public void Scroll_view_children_go_into_its_content_container_and_queries_see_its_parts()
    {
        var sv = new ScrollView();
        var card = new Label { Name = "card" };
        sv.Add(card);
        Assert.Same(sv.ContentContainer, card.Parent);
        Assert.Equal(1, sv.ChildCount);
        Assert.Same(sv.ContentViewport, sv.ContentContainer.Parent);
        Assert.Same(card, sv.Q("card"));
        Assert.NotNull(sv.Q<Scroller>("vertical-scroller"));
    }

    [Fact]
    public void Adding_an_element_beneath_itself_is_refused()
    {
        var a = new VisualElement();
        var b = new VisualElement();
        a.Add(b);
        // Accepting this would close a loop of parents, and a walk up or down the tree would then
        // have no end.
        Assert.Throws<InvalidOperationException>(() => b.Add(a));
    }
}
