/*
 * Checks the path from layout XML to live elements: parsing into a LayoutAsset, instantiating it,
 * and styling the result in a panel. Some tests use inline XML, others load the repository's own
 * UI content through a LayoutLibrary, which also resolves embedded templates. The last test is a
 * consistency check on that content rather than on the code, so editing a layout or sheet can make
 * it fail.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutFileTests
{
    [Fact]
    public void A_layout_instantiates_fresh_copies_with_kinds_attributes_and_inline_styles()
    {
        var asset = TestPanel.Layout(@"<Layout>
  <VisualElement name='VE_Root' class='a b' style='width: 50%; height: 100px' picking-mode='Ignore'>
    <Button name='BU_Go' text='Go' focusable='false' />
    <TextField name='TF_Code' max-length='-1' password='true' />
  </VisualElement>
</Layout>", "UICode");
        var t = new TestPanel();
        // One asset, two instances: the elements must be separate objects, or the pages would
        // share state.
        var one = asset.Instantiate();
        var two = asset.Instantiate();
        t.Add(one); t.Add(two);
        t.Panel.Layout();
        // The instance's root takes its name from the layout, not from an element in the XML.
        Assert.Equal("UICode", one.Name);
        Assert.NotSame(one.Q("BU_Go"), two.Q("BU_Go"));
        var root = one.Q("VE_Root")!;
        Assert.Equal(new[] { "a", "b" }, root.GetClasses());
        Assert.Equal(PickingMode.Ignore, root.PickingMode);
        // Half of the test panel's width of 800.
        Assert.Equal(400, root.ResolvedStyle.Width);
        Assert.Equal("Go", one.Q<Button>("BU_Go")!.Text);
        Assert.False(one.Q<Button>("BU_Go")!.Focusable);
        Assert.True(one.Q<TextField>("TF_Code")!.IsPasswordField);
        Assert.Equal(-1, one.Q<TextField>("TF_Code")!.MaxLength);
    }

    [Fact]
    public void Content_layouts_load_embed_their_templates_and_name_the_page_after_the_layout()
    {
        var lib = new LayoutLibrary(RepoPaths.ContentUI);
        var t = new TestPanel();
        // Set before layout because the footer is aligned to the right edge and the expected
        // position is worked out from 1920.
        t.Panel.Size = new Vector2(1920, 1080);
        var menu = t.Panel.CreateDocumentRoot();
        // A document holding the page: the page root is the instance named after the layout.
        var page = lib.Get("UISample").Instantiate();
        menu.Add(page);
        t.Panel.Layout();
        Assert.Same(page, menu.Q("UISample"));
        var header = page.Q<TemplateContainer>("UIHeader")!;
        Assert.Equal("UIHeader", header.TemplateId);
        Assert.NotNull(header.Q<Label>("LA_HeaderTitle"));
        var play = page.Q<Button>("BU_Play")!;
        Assert.Equal(1920 - 32 - 12, play.WorldBound.XMax);            // right-aligned footer inside the 32 padding, less its margin
        // Written as the same divisions by 255 so that the float channels compare equal.
        Assert.Equal(new UIColor(0x56 / 255f, 0xB4 / 255f, 0xE9 / 255f), play.ResolvedStyle.BackgroundColor);
        int clicks = 0;
        play.Clicked += () => clicks++;
        t.Click(play);
        Assert.Equal(1, clicks);
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData("<Layout>\n  <VisualElement>\n    <Buton name='x' />\n  </VisualElement>\n</Layout>", "UIBad.xml(3): unknown element kind 'Buton'")]
    [InlineData("<Layout>\n  <VisualElement>\n</Layout>", "UIBad.xml(3):")]
    [InlineData("<Layout>\n<Label\n  txt='a' /></Layout>", "UIBad.xml(3): <Label> has no attribute 'txt'")]
    [InlineData("<Layout>\n<TextField max-length='many' /></Layout>", "UIBad.xml(2): max-length: attribute 'max-length' wants a number")]
    [InlineData("<Layout>\n\n<Label style='width: wide' /></Layout>", "UIBad.xml(3): style: bad length 'wide'")]
    [InlineData("<Page />", "UIBad.xml(1): the root element must be <Layout>")]
    [InlineData("<Layout>\n<Instance template='UINope' /></Layout>", "UIBad.xml(2): template 'UINope'")]
    public void Bad_layouts_fail_naming_file_and_line(string xml, string expectedStart)
    {
        // Gives the parser somewhere to look up templates, so the last case fails because the name
        // is unknown there.
        var lib = new LayoutLibrary(RepoPaths.ContentUI);
        var ex = Assert.Throws<LayoutException>(() => LayoutAsset.Parse(xml, "UIBad", "UIBad.xml", lib));
        // Compares the start alone, since some cases leave the rest of the message open.
        Assert.StartsWith(expectedStart, ex.Message);
    }

    /// <summary>
    /// A minimal element kind whose single property exists to be filled from an attribute.
    /// </summary>
    private sealed class Card : VisualElement
    {
        public int Stars { get; set; }
    }

    [Fact]
    public void Custom_kinds_register_by_type_name_with_their_attributes()
    {
        // Must run before the parse below, which rejects kinds it does not know. The setter
        // receives the attribute already converted to an int.
        ElementKinds.Register<Card>("Card", () => new Card(), UIAttribute.Int<Card>("stars", (c, n) => c.Stars = n));
        var asset = TestPanel.Layout("<Layout><Card name='c' class='x' stars='3'><Label text='hi' /></Card></Layout>");
        var page = asset.Instantiate();
        var card = page.Q<Card>("c")!;
        Assert.Equal(3, card.Stars);
        Assert.Equal("hi", card.Q<Label>()!.Text);
        var t = new TestPanel("Card { width: 33px; }");
        t.Add(page);
        t.Panel.Layout();
        Assert.Equal(33, card.Layout.Width);                   // type selectors see the kind's name
    }
    [Fact]
    public void Every_class_a_content_layout_names_is_defined_by_a_sheet_that_layout_loads()
    {
        var lib = new LayoutLibrary(RepoPaths.ContentUI);
        // Classes a control gives its own parts are the toolkit's, not the layout's.
        var own = new HashSet<string>(StringComparer.Ordinal);
        // Builds one of each control and gathers the classes of its inner parts, so that those are
        // not reported as missing.
        foreach (var control in new VisualElement[] { new TextField(), new ScrollView(), new Slider(), new Toggle(), new ProgressBar(), new Scroller(true) })
            foreach (var part in control.Descendants()) own.UnionWith(part.GetClasses());
        // Collected instead of failing on the first, so one run lists all the gaps.
        var missing = new List<string>();
        // Sorted so that the message comes out in the same order on any file system.
        foreach (string file in Directory.GetFiles(lib.LayoutsFolder, "*.xml").Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            var page = lib.Get(name).Instantiate();
            foreach (var e in page.Descendants())
            {
                // Built anew for each element, because what is defined depends on where the
                // element sits in the tree.
                var defined = new HashSet<string>(StringComparer.Ordinal);
                // Climbs from the element to the root, since a sheet reaches the element it is
                // attached to and those below. A class defined just by a sheet on a sibling branch
                // is therefore reported.
                for (var a = e; a != null; a = a.Parent)
                    foreach (var sheet in a.StyleSheets)
                        foreach (var selector in sheet.Selectors)
                            foreach (var part in selector.Parts) defined.UnionWith(part.Classes);
                // The layout's name and the element's name, or its type when it has none, lead the
                // reader to the place in the XML.
                foreach (string cls in e.GetClasses())
                    if (!defined.Contains(cls) && !own.Contains(cls)) missing.Add($"{name}: {e.Name ?? e.GetType().Name} has class '{cls}'");
            }
        }
        Assert.True(missing.Count == 0, "classes no loaded sheet defines:\n" + string.Join("\n", missing));
    }
}
