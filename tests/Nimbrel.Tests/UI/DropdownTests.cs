/*
 * Tests UIDropdown as a plain field and as a search field: picking, keyboard use, placement of the
 * list, placeholder, error mark and a missing container. Build puts both kinds on one page with a
 * shared container, and FruitBehaviour supplies their entries, so a test can open a list and
 * compare its rows with a known array. Tests that check positions run a layout pass before reading
 * bounds. The quality dropdown test skips Build and makes its own page from the stored option.
 */
using Engine.Runtime;
using Engine.UI;
using Nimbrel.UI;
using Quillon.SaveGame;

namespace Nimbrel.Tests.UI;

public sealed class DropdownTests : IDisposable
{
    private readonly ScreenFixture f = new(startPage: "Form");
    /// <summary>
    /// Selections and sounds are written to this one list, so a test can assert their order
    /// relative to each other.
    /// </summary>
    private readonly List<string> m_Journal = new();

    /// <summary>Lists fruit; a search lists the fruit containing the query.</summary>
    private sealed class FruitBehaviour : UIDropdownBehaviour
    {
        public static readonly string[] Fruit = { "apple", "banana", "cherry", "grape" };
        public readonly List<string> Searches = new();

        /// <summary>
        /// A plain field gets the whole list when it opens, with the current pick marked; with no
        /// pick the comparison is against null and no row is marked. A search field returns early
        /// and so opens empty, to be filled by OnSearch.
        /// </summary>
        public override void OnComponentInteraction(UIDropdown dropdown)
        {
            if (m_IsSearchableField) return;
            foreach (var name in Fruit) CreateDropdownContent(new DropdownContent(name), dropdown, name == dropdown.SelectedContent?.m_Content);
        }

        public override void OnSearch(string input, UIDropdown dropdown)
        {
            // The query is recorded before anything else, so Searches also shows which texts the
            // widget did not pass on.
            Searches.Add(input);
            // Entries are appended, so without clearing first the matches of the previous query
            // would stay in the list.
            dropdown.ClearScrollView();
            foreach (var name in Fruit.Where(n => n.Contains(input, StringComparison.Ordinal)))
                CreateDropdownContent(new DropdownContent(name), dropdown, false);
        }

        public override void CreateDropdownContent(DropdownContent content, UIDropdown dropdown, bool isSelected) =>
            AddEntry(m_ContentLayout, content, dropdown, isSelected, content.m_Content, null);
    }

    private readonly FruitBehaviour m_Plain = new() { m_ContentLayout = UILayouts.Get("UIDropdownEntry") };
    private readonly FruitBehaviour m_Search = new() { m_ContentLayout = UILayouts.Get("UIDropdownEntry"), m_IsSearchableField = true };
    private readonly RecordingSound m_Click;
    private UIDropdown m_Field = null!, m_Searchable = null!;

    /// <summary>
    /// Set here because a field initialiser cannot refer to another instance field, and the sound
    /// needs the journal.
    /// </summary>
    public DropdownTests() => m_Click = new RecordingSound("click", m_Journal);

    public void Dispose()
    {
        // The text source is static and would otherwise leak into later tests.
        UILocalization.TextSource = null;
        f.Dispose();
    }

    /// <summary>
    /// A box at a fixed place, so list positions can be checked. The padding of 10 sets the outer
    /// edge apart from the content edge, so a list aligned to the wrong one is noticed.
    /// </summary>
    private static VisualElement Box(string name, float top, params VisualElement[] children)
    {
        var box = new VisualElement { Name = name };
        box.Style.Position = Position.Absolute;
        box.Style.Left = 100;
        box.Style.Top = top;
        box.Style.Width = 400;
        box.Style.Height = 80;
        box.Style.SetPadding(10);
        foreach (var c in children) box.Add(c);
        return box;
    }

    /// <summary>
    /// The flags cover two page variants: without a header the container loses VE_ScrollHeader, and
    /// without a container the page has nowhere to show a list.
    /// </summary>
    private void Build(bool withHeader = true, bool withContainer = true)
    {
        // The fake translation adds a prefix, so "FRUIT" becomes "pick a FRUIT" and a test can see
        // that the placeholder was translated.
        UILocalization.TextSource = (id, _) => "pick a " + id;
        var field = new Button { Name = "DD_Fruit" };
        field.Style.FlexGrow = 1;
        field.Add(new VisualElement { Name = "VE_SelectedElement" });
        var searchRow = new VisualElement { Name = "VE_Input" };
        searchRow.Style.FlexGrow = 1;
        searchRow.Add(new TextField { Name = "TF_Search" });
        var searchButton = new Button { Name = "BU_SearchArrow" };
        // DD_Fruit is a button inside its box, while DD_Search is the box itself, holding the
        // input row, the button and the error element.
        var children = new List<VisualElement>
        {
            Box("VE_FruitBox", 100, field),
            Box("DD_Search", 300, searchRow, searchButton, new VisualElement { Name = "VE_Error" }),
        };
        if (withContainer)
        {
            var container = UILayouts.Get("UIDropdownContainer").Instantiate();
            container.Style.Position = Position.Absolute;
            // Pinned to all four edges, the container covers the page, which leaves the list room
            // to open anywhere on it.
            container.Style.Left = 0; container.Style.Top = 0; container.Style.Right = 0; container.Style.Bottom = 0;
            if (!withHeader) container.Q("VE_ScrollHeader")!.RemoveFromHierarchy();
            children.Add(container);
        }
        f.AddPage("Form", children.ToArray());
        var screen = f.AddScreen<UIController>("FormScreen", "Form");
        m_Field = f.AddWidget<UIDropdown>(screen, "DD_Fruit", w => { w.m_Behaviour = m_Plain; w.m_OnClickSoundEffect = m_Click; });
        m_Searchable = f.AddWidget<UIDropdown>(screen, "DD_Search", w =>
        {
            w.m_Behaviour = m_Search;
            w.m_OnClickSoundEffect = m_Click;
            w.m_PlaceHolderText = "FRUIT";
        });
        f.Start(2);
        // Resolves the bounds once, since opening a list reads where its widget lies.
        f.Panel.Layout();
    }

    private List<Button> Entries(UIDropdown d) => d.ScrollView!.Children().Select(c => c.Q<Button>()!).ToList();

    [Fact]
    public void Picking_an_entry_selects_it_then_closes_the_list_then_plays_the_click()
    {
        Build();
        // The handler notes whether the list is still open at that moment; together with the
        // sound's note this pins the order select, close, play.
        m_Field.OnContentSelected += c => m_Journal.Add("selected " + c.m_Content + (m_Field.IsOpen ? " (open)" : ""));
        UIAudio.EffectPlayer = e => m_Journal.Add("sound" + (m_Field.IsOpen ? " (open)" : " (closed)"));

        m_Field.Button!.Press();
        Assert.True(m_Field.IsOpen);
        Assert.Equal(FruitBehaviour.Fruit, Entries(m_Field).Select(b => b.Q<Label>("LA_Label")!.Text));
        // Drops whatever opening the list wrote, leaving the effects of the pick alone.
        m_Journal.Clear();
        Entries(m_Field)[1].Press();

        Assert.Equal(new[] { "selected banana (open)", "sound (closed)" }, m_Journal);
        Assert.Equal("banana", m_Field.SelectedContent!.m_Content);
        // Closing removes the rows as well as hiding the container, so the next opening starts
        // from an empty list.
        Assert.Equal(0, m_Field.ScrollView!.ChildCount);
        Assert.Equal(DisplayStyle.None, m_Field.Container!.Style.Display);

        m_Field.Button.Press();                            // the list is filled anew, the pick marked
        Assert.True(Entries(m_Field)[1].ClassListContains("selected"));
    }

    /// <summary>
    /// The keys are injected back to back and one frame runs after the last, so they must work
    /// without a frame between them.
    /// </summary>
    private void Keys(params UIKey[] keys)
    {
        foreach (var k in keys) f.Panel.InjectKeyDown(k);
        f.Frames(1);
    }

    [Fact]
    public void After_a_click_the_dropdown_keeps_the_focus_and_the_keys_move_pick_and_close()
    {
        Build();
        f.Panel.Layout();
        // The click goes through the panel, unlike Press on the button, so the focus can be
        // checked afterwards. It needs the layout pass above to find the element.
        f.Panel.Click(m_Field.SelectionElement!);
        f.Frames(1);
        Assert.True(m_Field.IsOpen);
        Assert.Same(m_Field.Button, f.Panel.FocusedElement);

        // Nothing is picked yet, so the first Down highlights index 0; the next two reach 2, and
        // Up goes back to 1, banana.
        Keys(UIKey.Down, UIKey.Down, UIKey.Down, UIKey.Up);
        Assert.Equal(1, m_Field.HighlightedIndex);
        Assert.True(Entries(m_Field)[1].ClassListContains(UIDropdown.s_HighlightedClassName));
        Keys(UIKey.Enter);                                  // picks, and does not also toggle the list open again
        Assert.Equal("banana", m_Field.SelectedContent!.m_Content);
        Assert.False(m_Field.IsOpen);
        Assert.Same(m_Field.Button, f.Panel.FocusedElement);

        Keys(UIKey.Enter);                                  // closed: Enter opens, as a click does
        Assert.True(m_Field.IsOpen);
        Keys(UIKey.Escape);
        Assert.False(m_Field.IsOpen);
        Keys(UIKey.Down);                                   // Down opens too; Tab closes
        Assert.True(m_Field.IsOpen);
        Keys(UIKey.Tab);
        Assert.False(m_Field.IsOpen);
        // Escape and Tab closed the list without touching the pick made earlier with Enter.
        Assert.Equal("banana", m_Field.SelectedContent!.m_Content);
    }

    [Theory]
    [InlineData(100f, false)]      // room below: the list opens below the header
    [InlineData(800f, true)]       // near the bottom: it opens upward, ending at the widget's top
    public void A_list_that_would_leave_the_window_opens_upward(float top, bool upward)
    {
        Build();
        var box = f.Root.Q("VE_FruitBox")!;
        box.Style.Top = top;
        // The new top must be laid out before the press, because the list is placed from the
        // widget's bounds; the second pass resolves the list's own bounds.
        f.Panel.Layout();
        m_Field.Button!.Press();
        f.Panel.Layout();
        var r = m_Field.SelectionElement!.LayoutWorldContentBound;
        var list = m_Field.ScrollView!.WorldBound;
        // Opening upward, the bottom of the list meets the top of the widget; opening downward,
        // its top meets the widget's bottom.
        if (upward) Assert.Equal(r.Y, list.YMax, 1);
        else Assert.Equal(r.YMax, list.Y, 1);
        Assert.InRange(list.YMax, 0, f.Panel.Size.Y);
    }

    [Fact]
    public void The_list_is_placed_by_the_widget_as_laid_out_not_as_shrunk_by_a_press()
    {
        Build();
        m_Field.Button!.Style.Scale = new System.Numerics.Vector2(0.9f, 0.9f);   // as the pressed style does
        f.Panel.Layout();
        m_Field.Button.Press();
        f.Panel.Layout();
        var laidOut = m_Field.SelectionElement!.LayoutWorldContentBound;
        // A guard on the test itself: if the scale did not change the drawn bounds, the two checks
        // below would pass with either kind of bound.
        Assert.NotEqual(laidOut.Width, m_Field.SelectionElement.WorldContentBound.Width);
        Assert.Equal(laidOut.Width, m_Field.ScrollView!.WorldBound.Width, 1);
        Assert.Equal(laidOut.X, m_Field.ScrollView.WorldBound.X, 1);
    }

    [Fact]
    public void With_a_header_the_header_covers_the_widget_and_the_list_opens_right_below()
    {
        Build();
        m_Field.Button!.Press();
        f.Panel.Layout();
        var r = m_Field.SelectionElement!.WorldContentBound;
        // The header takes exactly the widget's rectangle, so the list, with the same x and width,
        // starts at y + height.
        Assert.Equal(r, m_Field.HeaderElement!.WorldBound);
        Assert.Equal(r.Y + r.Height, m_Field.ScrollView!.WorldBound.Y, 2);
        Assert.Equal((r.X, r.Width), (m_Field.ScrollView.WorldBound.X, m_Field.ScrollView.WorldBound.Width));
    }

    [Fact]
    public void Without_a_header_a_field_list_covers_the_widget_and_a_search_list_opens_below_it()
    {
        // With no header to stand in for the widget, the plain list starts at the widget's own
        // top. The search list starts at its bottom, which leaves the text field uncovered for
        // typing.
        Build(withHeader: false);
        m_Field.Button!.Press();
        f.Panel.Layout();
        Assert.Equal(m_Field.SelectionElement!.WorldContentBound.Y, m_Field.ScrollView!.WorldBound.Y, 2);
        // Both widgets use the same container, so the first list is closed before the second one
        // opens.
        m_Field.CloseDropdown(true);

        // Setting the text is enough to open the list; the button is not pressed here.
        m_Searchable.TextFieldElement!.Value = "an";
        f.Panel.Layout();
        var r = m_Searchable.SelectionElement!.WorldContentBound;
        Assert.Equal(r.Y + r.Height, m_Searchable.ScrollView!.WorldBound.Y, 2);
    }

    [Fact]
    public void A_search_lists_matches_clearing_the_text_empties_the_list_but_keeps_it_open_and_closing_restores_the_placeholder()
    {
        Build();
        var field = m_Searchable.TextFieldElement!;
        m_Searchable.Button!.Press();                      // opens empty, focuses the field next frame
        Assert.True(m_Searchable.IsOpen);
        Assert.Equal(0, m_Searchable.ScrollView!.ChildCount);
        f.Frames(1);
        Assert.True(field.IsFocused);

        field.Value = "an";
        Assert.Equal(new[] { "banana" }, Entries(m_Searchable).Select(b => b.Q<Label>("LA_Label")!.Text));
        // Clearing the text does not reach OnSearch, as the last assertion shows with "an" as the
        // sole query; the widget empties the list itself.
        field.Value = "";
        Assert.Equal(0, m_Searchable.ScrollView.ChildCount);
        Assert.True(m_Searchable.IsOpen);

        m_Searchable.CloseDropdown(true);
        Assert.False(m_Searchable.IsOpen);
        Assert.Equal("pick a FRUIT", field.Value);
        Assert.Equal(new[] { "an" }, m_Search.Searches);   // the placeholder is never searched
    }

    [Fact]
    public void Error_mark_writes_into_the_search_field_and_success_clears_it()
    {
        Build();
        // The message replaces the field's value, just as typing would, yet it must not start a
        // search; the empty Searches list at the end checks that.
        m_Searchable.ActivateError("Not found");
        Assert.Equal("Not found", m_Searchable.TextFieldElement!.Value);
        Assert.True(m_Searchable.TextFieldElement.ClassListContains("error"));
        m_Searchable.DisableError();
        Assert.False(m_Searchable.TextFieldElement.ClassListContains("error"));
        Assert.Empty(m_Search.Searches);
    }

    [Fact]
    public void A_screen_without_the_dropdown_container_logs_and_the_dropdown_stays_closed()
    {
        Build(withContainer: false);
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("No dropdown container found in the UIController."));
        // Startup logs the missing container but does not throw, and a press is then tolerated:
        // ScrollView stays null.
        m_Field.Button!.Press();
        Assert.Null(m_Field.ScrollView);
    }

    /// <summary>
    /// A stored level sits one place further down the list, because automatic comes first: "-1" is
    /// entry 0 and "1" is entry 2, balanced. A level outside the list, such as 7, shows as
    /// automatic.
    /// </summary>
    [Theory]
    [InlineData("1", "UI_OPTIONS_QUALITY_BALANCED")]
    [InlineData("-1", "UI_OPTIONS_QUALITY_AUTO")]
    [InlineData("7", "UI_OPTIONS_QUALITY_AUTO")]
    public void The_quality_dropdown_shows_the_stored_level_and_lists_automatic_first(string stored, string shown)
    {
        // The option is static and is read when the widget starts, so it is stored before the page
        // is built; the finally block sets it back to null.
        OptionsSaveData.SetAdditionalData(UIQualityDropdownBehaviour.s_QualityLevelKey, stored);
        try
        {
            // Returning the id unchanged lets the assertions compare text ids instead of
            // translations.
            UILocalization.TextSource = (id, _) => id;
            var quality = new UIQualityDropdownBehaviour { m_ContentLayout = UILayouts.Get("UIDropdownEntry") };
            var container = UILayouts.Get("UIDropdownContainer").Instantiate();
            var button = new Button { Name = "DD_Quality" };
            button.Add(new VisualElement { Name = "VE_SelectedElement" });
            f.AddPage("Form", button, container);
            var screen = f.AddScreen<UIController>("Options", "Form");
            var dd = f.AddWidget<UIDropdown>(screen, "DD_Quality", w => w.m_Behaviour = quality);
            f.Start();

            Assert.Equal(shown, button.Q("VE_SelectedElement")!.Q<Label>("LA_Label")!.Text);
            dd.OnButtonClick();
            Assert.Equal(new[] { "UI_OPTIONS_QUALITY_AUTO", "UI_OPTIONS_QUALITY_MIN", "UI_OPTIONS_QUALITY_BALANCED", "UI_OPTIONS_QUALITY_MAX" },
                dd.ScrollView!.Children().Select(c => c.Q<Label>("LA_Label")!.Text));
        }
        finally { OptionsSaveData.SetAdditionalData(UIQualityDropdownBehaviour.s_QualityLevelKey, null); }
    }
}
