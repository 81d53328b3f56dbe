/*
 * Builds a small menu scene for headless UI tests: a document with a style sheet, a menu
 * controller on an inactive child, and the pages, screens and widgets a test adds to them. A test
 * adds its pages and screens first and then calls Start, which activates the controller and steps
 * the host; Frames and Click move time on from there. Dispose destroys the whole object tree and
 * ends the log capture.
 */
using Engine.Runtime;
using Engine.UI;
using Nimbrel.UI;

namespace Nimbrel.Tests.UI;

/// <summary>
/// A menu document with its menu controller on an inactive child: add pages and screens, then <see cref="Start"/>
/// activates the controller so it binds its screens, as a scene builder would.
/// </summary>
internal sealed class ScreenFixture : IDisposable
{
    /// <summary>
    /// A page that gets CustomFade fades to opacity 0 in 0.1 s of delay plus 0.3 s of transition,
    /// so tests wait 0.4 s before they expect it to be gone.
    /// </summary>
    public const string PageSheet = @"
.page { position: absolute; left: 0; top: 0; right: 0; bottom: 0; opacity: 1; transition: opacity 0.3s ease-out-quad 0.1s; }
.page.CustomFade { opacity: 0; }
";

    public readonly HeadlessHost Host = new();
    public readonly GameObject Menus;
    public readonly GameObject Controller;
    public readonly UIDocument Document;
    public readonly MenuController Menu;
    public readonly CapturingLogSink Log = Engine.Runtime.Log.Capture();

    public ScreenFixture(string? sheet = PageSheet, string startPage = "")
    {
        Menus = new GameObject("Menus");
        Document = Menus.AddComponent<UIDocument>();
        if (sheet != null) Root.AddStyleSheet(StyleSheet.Parse(sheet, "test.style"));
        Controller = new GameObject("MenuController", Menus.Transform);
        // The object has to be inactive before the component is added, or the controller could
        // wake before its start page is set and the test has added its screens.
        Controller.SetActive(false);
        Menu = Controller.AddComponent<MenuController>();
        Menu.m_StartMenuScreen = startPage;
    }

    public VisualElement Root => Document.RootVisualElement!;

    public UIPanel Panel => UIPanel.Instance;

    public VisualElement AddPage(string name, params VisualElement[] children)
    {
        var page = new VisualElement { Name = name };
        page.AddToClassList("page");
        foreach (var c in children) page.Add(c);
        Root.Add(page);
        return page;
    }

    public T AddScreen<T>(string objectName, string pageName, Action<T>? configure = null) where T : UIController, new()
    {
        var go = new GameObject(objectName, Controller.Transform);
        var screen = go.AddComponent<T>();
        // The asset's name ties the screen to its page and has to equal the name given to AddPage;
        // the layout itself is empty.
        screen.m_PageLayoutAsset = LayoutAsset.Parse("<Layout/>", pageName);
        screen.m_AutoSetHeaderIcon = false;
        configure?.Invoke(screen);
        return screen;
    }

    public T AddWidget<T>(UIController screen, string elementName, Action<T>? configure = null) where T : UIBase_Component, new()
    {
        var go = new GameObject(elementName, screen.Transform);
        var w = go.AddComponent<T>();
        w.m_componentLayoutName = elementName;
        configure?.Invoke(w);
        return w;
    }

    public void Start(int frames = 1)
    {
        Controller.SetActive(true);
        Host.Step(frames);
    }

    public void Frames(int n) => Host.Step(n);

    /// <summary>Lays the panel out and clicks at the element's centre, then runs a frame.</summary>
    public void Click(VisualElement e)
    {
        Panel.Layout();
        Panel.Click(e);
        Host.Step();
    }

    public static bool Displayed(VisualElement e) => e.Style.Display != DisplayStyle.None;

    public void Dispose()
    {
        // Controller is a child of Menus, so this takes the screens and widgets down too, while
        // the log is still capturing.
        GameObject.DestroyNow(Menus);
        Log.Dispose();
    }
}
