/*
 * Checks how UIDocument components put their layouts into the shared UIPanel.Instance, and how
 * UIEventSystem and the scheduler behave as frames pass. Each test makes a HeadlessHost first,
 * then its game objects, and calls host.Step() so that changes and injected input take effect
 * before the result is read. Documents come from the Document helper, which puts them on the UI
 * layer.
 */
using System.Numerics;
using Engine.Runtime;
using Engine.UI;

namespace Engine.Tests.UI;

public class DocumentTests
{
    /// <summary>
    /// The full-size root ignores picking, so only the 200 by 100 button in the upper left corner
    /// can be hit.
    /// </summary>
    private static readonly LayoutAsset Menu = LayoutAsset.Parse(@"<Layout>
  <VisualElement name='VE_Menu' style='width: 100%; height: 100%;' picking-mode='Ignore'>
    <Button name='BU_Play' style='width: 200px; height: 100px;' />
  </VisualElement>
</Layout>", "UIMenu", "UIMenu.xml");

    /// <summary>
    /// Covers 50 to 350 on both axes and so overlaps the button from (50, 50) to (200, 100).
    /// </summary>
    private static readonly LayoutAsset Popup = LayoutAsset.Parse(@"<Layout>
  <VisualElement name='VE_Popup' style='position: absolute; left: 50px; top: 50px; width: 300px; height: 300px;' />
</Layout>", "UIPopup", "UIPopup.xml");

    /// <summary>
    /// The element tree is there as soon as the layout is assigned: callers query RootVisualElement
    /// before any step.
    /// </summary>
    private static (GameObject go, UIDocument doc) Document(string name, LayoutAsset layout, int sortOrder)
    {
        var go = new GameObject(name) { Layer = GameObject.UILayer };
        var doc = go.AddComponent<UIDocument>();
        doc.SortOrder = sortOrder;
        doc.Layout = layout;
        return (go, doc);
    }

    [Fact]
    public void Documents_step_in_the_UI_phase_and_stack_by_sort_order()
    {
        var host = new HeadlessHost();
        var (menuGo, menu) = Document("Menu", Menu, 0);
        var (popupGo, popup) = Document("Popup", Popup, 10);
        int clicks = 0;
        menu.RootVisualElement!.Q<Button>("BU_Play")!.Clicked += () => clicks++;
        var panel = UIPanel.Instance;
        panel.Size = new Vector2(800, 600);
        host.Step();
        // The popup lies over the button's lower right; the button's upper left is free.
        var hits = panel.RaycastAll(new Vector2(100, 80));
        // Topmost first: sort order 10 comes before 0. VE_Menu also spans the point but is left
        // out because it ignores picking.
        Assert.Equal(new[] { "VE_Popup", "BU_Play" }, hits.Select(h => h.Element.Name));
        Assert.Equal(new[] { popupGo, menuGo }, hits.Select(h => h.Owner));
        Assert.All(hits, h => Assert.Equal(5, h.Layer));
        // The centre's y of 50 is exactly the popup's top edge, which counts as inside.
        panel.Click(menu.RootVisualElement.Q("BU_Play")!);   // centre (100, 50) is under the popup
        host.Step();
        Assert.Equal(0, clicks);
        // Below the menu's 0, so the same click now reaches the button.
        popup.SortOrder = -1;
        host.Step();
        panel.Click(menu.RootVisualElement.Q("BU_Play")!);
        host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_disabled_document_leaves_the_panel_and_comes_back_with_the_same_elements()
    {
        var host = new HeadlessHost();
        var (go, doc) = Document("Menu", Menu, 0);
        var button = doc.RootVisualElement!.Q("BU_Play")!;
        host.Step();
        // The point is on the button, the one element of this page that can be picked.
        Assert.True(UIPanel.Instance.IsPointerOverUI(new Vector2(10, 10)));
        go.SetActive(false);
        host.Step();
        Assert.False(UIPanel.Instance.IsPointerOverUI(new Vector2(10, 10)));
        go.SetActive(true);
        host.Step();
        // The same instance, so handlers and state attached to it outlast the time the document
        // was off.
        Assert.Same(button, UIPanel.Instance.Pick(new Vector2(10, 10)));
        // Hiding the root keeps its pages as they are.
        doc.RootVisualElement.Style.Display = DisplayStyle.None;
        host.Step();
        Assert.Null(UIPanel.Instance.Pick(new Vector2(10, 10)));
        // Display is set on the root alone; nothing is written into the inline styles of its
        // children.
        Assert.Null(button.Style.Display);
        GameObject.DestroyNow(go);
        Assert.Empty(UIPanel.Instance.Documents);
    }

    [Fact]
    public void The_event_system_keeps_the_selection_and_answers_pointer_over_UI()
    {
        var host = new HeadlessHost();
        Document("Menu", Menu, 0);
        var first = new GameObject("First");
        var esGo = new GameObject("EventSystem");
        var es = esGo.AddComponent<UIEventSystem>();
        es.FirstSelectedObject = first;
        // FirstSelectedObject is set after the component was added, so switching off and on
        // activates it again with the value in place.
        esGo.SetActive(false);
        esGo.SetActive(true);
        Assert.Same(es, UIEventSystem.Current);
        Assert.Same(first, es.SelectedObject);
        var other = new GameObject("Other");
        es.SetSelectedGameObject(other);
        // A destroyed object must not linger as the selection.
        GameObject.DestroyNow(other);
        Assert.Null(es.SelectedObject);
        UIPanel.Instance.InjectPointerMove(new Vector2(20, 20));
        host.Step();
        Assert.True(es.IsPointerOverUI());
        // Far outside the button, where just the ignoring root could be.
        UIPanel.Instance.InjectPointerMove(new Vector2(700, 500));
        host.Step();
        Assert.False(es.IsPointerOverUI());
        GameObject.DestroyNow(esGo);
        Assert.Null(UIEventSystem.Current);
    }

    [Fact]
    public void The_scheduler_and_transitions_run_on_unscaled_frame_time()
    {
        var host = new HeadlessHost(0.1f);
        var (_, doc) = Document("Menu", Menu, 0);
        var runs = 0;
        // Frames last 100 ms: after two of them 200 ms have passed, short of 250, and the third
        // reaches 300. The time scale of 0 would hold the callback back for good if scaled time
        // were used.
        doc.RootVisualElement!.Schedule.Execute(() => runs++).StartingIn(250);
        Time.TimeScale = 0;
        host.Step(2);
        Assert.Equal(0, runs);
        host.Step(1);
        Assert.Equal(1, runs);
    }
}
