/*
 * Runs the language, region and municipality dropdowns against catalog data and a canned web
 * reply. Each test builds a Profile page that includes the shared dropdown container, attaches
 * widgets with their behaviours, starts the fixture and then presses entries. For languages and
 * regions the catalog must be filled and its icons loaded before the page is built. The
 * municipality test hands its reply straight to the behaviour, so no request is made.
 */
using Engine.UI;
using Nimbrel.UI;
using Protocol.Json;
using Quillon.Localization;
using Quillon.WebAPI;

namespace Nimbrel.Tests.UI;

public sealed class CatalogDropdownTests : IDisposable
{
    private readonly ScreenFixture f = new(startPage: "Profile");
    private readonly LanguagesAndRegions m_Catalog = LanguagesAndRegions.LoadDefault();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The behaviour is assigned in the configure callback, so it is in place before the fixture
    /// starts.
    /// </summary>
    private UIDropdown Dropdown(UIController screen, string name, UIDropdownBehaviour behaviour) =>
        f.AddWidget<UIDropdown>(screen, name, w => w.m_Behaviour = behaviour);

    private static Button Field(string name)
    {
        var b = new Button { Name = name };
        // The slot where the widget shows the current pick; the test later looks for an LA_Label
        // inside it.
        b.Add(new VisualElement { Name = "VE_SelectedElement" });
        return b;
    }

    private static string[] Labels(UIDropdown d) => d.ScrollView!.Children().Select(c => c.Q<Label>("LA_Label")!.Text).ToArray();

    [Fact]
    public void Language_and_region_dropdowns_show_native_names_and_the_current_language_even_though_entries_have_no_text()
    {
        // The language is a static option, so it is set before the page is built and restored even
        // when an assertion throws.
        var before = Quillon.SaveGame.OptionsSaveData.Language;
        Quillon.SaveGame.OptionsSaveData.SetLanguage(Language.nl);
        try { ShowsNativeNames(); }
        finally { Quillon.SaveGame.OptionsSaveData.SetLanguage(before); }
    }

    private void ShowsNativeNames()
    {
        m_Catalog.CreateRegionContentsList(Json(@"[{""id"":""utrecht"",""name"":""Utrecht""},{""id"":""gelderland"",""name"":""Gelderland""}]"));
        m_Catalog.CreateLanguageContentsList(Json(@"{""nl"":{""native"":""Nederlands""},""en"":{""native"":""English""}}"));
        // Icons load while the host steps. Waiting here lets the flag assertions see finished
        // sprites.
        Assert.True(f.Host.StepUntil(() => !m_Catalog.IsDownloadingAssets, 30, 5));
        var entry = UILayouts.Get("UIDropdownEntry");
        var label = new VisualElement { Name = "LA_LanguageLabel" };
        label.Add(new Label { Name = "LA_Content" });
        label.Add(new VisualElement { Name = "VE_Flag" });
        // The open list is shown inside this container; without one on the page a dropdown stays
        // closed.
        f.AddPage("Profile", Field("DD_Language"), Field("DD_Region"), label, UILayouts.Get("UIDropdownContainer").Instantiate());
        var screen = f.AddScreen<UIController>("Profile", "Profile");
        var language = Dropdown(screen, "DD_Language", new UILanguageDropdownBehaviour { m_Languages = m_Catalog, m_ContentLayout = entry });
        var region = Dropdown(screen, "DD_Region", new UIRegionDropdownBehaviour { m_Regions = m_Catalog, m_ContentLayout = entry });
        f.AddWidget<UILabel>(screen, "LA_LanguageLabel", w => w.m_ComponentBehaviour = new UIPlayerDataLabelBehaviour
        {
            m_LabelType = UIPlayerDataLabelBehaviour.PlayerDataLabelEnum.Language,
            m_LanguagesAndRegions = m_Catalog,
        });
        f.Start(2);

        // The current language (nl) is shown by its own name, with its flag.
        Assert.Equal("Nederlands", language.FullComponent!.Q("VE_SelectedElement")!.Q<Label>("LA_Label")!.Text);
        Assert.Equal("ui/flags/nl", ((LanguageContent)language.SelectedContent!).m_Sprite!.Key);
        Assert.Equal("Nederlands", label.Q<Label>("LA_Content")!.Text);
        Assert.Equal("ui/flags/nl", label.Q("VE_Flag")!.Style.BackgroundImage!.Key);

        language.OnButtonClick();
        Assert.Equal(new[] { "Nederlands", "English" }, Labels(language));
        // The first entry is nl, the language set before the page was built, so it is the one
        // marked.
        Assert.True(language.ScrollView!.Children().First().Q<Button>()!.ClassListContains("selected"));
        // Pressing English replaces the selection and closes the language list before the region
        // list is opened.
        language.ScrollView.Children().Last().Q<Button>()!.Press();
        Assert.Equal(Language.en, ((LanguageContent)language.SelectedContent!).m_LanguageKey);

        region.OnButtonClick();
        Assert.Equal(new[] { "Utrecht", "Gelderland" }, Labels(region));
    }

    [Fact]
    public void Municipalities_are_grouped_under_their_parent_and_divisions_without_parent_are_left_out()
    {
        // A searchable dropdown has a text field and a button in place of the VE_SelectedElement
        // slot.
        var search = new VisualElement { Name = "DD_Municipality" };
        search.Add(new TextField { Name = "TF_Municipality" });
        search.Add(new Button { Name = "BU_Municipality" });
        f.AddPage("Profile", search, UILayouts.Get("UIDropdownContainer").Instantiate());
        var screen = f.AddScreen<UIController>("Profile", "Profile");
        var behaviour = new UIMunicipalityDropdownBehaviour
        {
            m_IsSearchableField = true,
            m_ContentLayout = UILayouts.Get("UIDropdownEntry"),
            m_MunicipalityHeader = UILayouts.Get("UIDropdownGroupHeader"),
        };
        var dropdown = Dropdown(screen, "DD_Municipality", behaviour);
        f.Start();

        // A names itself as parent and becomes the group header, B belongs to A and becomes an
        // entry below it, and C has no parent and is dropped.
        var reply = @"{""errors"":[0],""divisions"":[{""name"":""A"",""parent"":""A""},{""name"":""B"",""parent"":""A""},{""name"":""C""}]}";
        behaviour.ReloadMunicipalityData(new WebAPI.WebCommunicationResult(reply, 200), dropdown);
        var items = dropdown.ScrollView!.Children().ToList();
        // The header row has an LA_Label too, so Labels returns it along with the entry.
        Assert.Equal(new[] { "A", "B" }, Labels(dropdown));
        Assert.NotNull(items[0].Q<Button>("BU_Group"));
        Assert.NotNull(items[1].Q<Button>("BU_Entry"));

        // Picking an entry writes its name into the text field as well as into SelectedContent.
        items[1].Q<Button>()!.Press();
        Assert.Equal("B", dropdown.TextFieldElement!.Value);
        Assert.Equal("B", dropdown.SelectedContent!.m_Content);

        // With status 500 the same valid body is ignored, and the rows of the earlier reply are
        // cleared rather than kept.
        behaviour.ReloadMunicipalityData(new WebAPI.WebCommunicationResult(reply, 500), dropdown);
        Assert.Equal(0, dropdown.ScrollView.ChildCount);
    }

    private static JsonNode Json(string text) => JsonNode.Parse(text, out _)!;
}
