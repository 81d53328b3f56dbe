/*
 * Checks what a client gets back from the initialconnect call and from a municipality search,
 * against one server that the class fixture shares between the tests. Each test makes its own
 * ClientHarness, starts a request, and steps the harness until a callback or a widget shows that
 * the answer is in. The connect tests read the reply's JSON directly or feed it to a
 * LanguagesAndRegions catalog, while the search test builds a small menu by hand and types into
 * its dropdown.
 */
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Server.Tests.Accounts;
using Nimbrel.Server.Tests.Client;
using Nimbrel.UI;
using Quillon.WebAPI;

namespace Nimbrel.Server.Tests.Catalog;

public sealed class CatalogServerTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture m_Server;

    public CatalogServerTests(ServerFixture server) => m_Server = server;

    [Fact]
    public void The_catalog_lists_the_seeded_regions_and_languages_of_the_initial_connect_with_their_icons()
    {
        using var client = new ClientHarness(m_Server.Server.Address);
        WebAPI.WebCommunicationResult? reply = null;
        // The callback runs while the harness steps, so reply stays null until the answer is in
        // and serves as the wait condition.
        client.Manager.PostToWebAPI("initialconnect", null, r => reply = r);
        client.StepUntil(() => reply != null);
        Assert.Equal(200, reply!.responseCode);

        var catalog = LanguagesAndRegions.LoadDefault();
        catalog.CreateRegionContentsList(reply.json!["regions"]);
        catalog.CreateLanguageContentsList(reply.json["languages"]);
        // Building the lists starts the icon downloads, so the sprites can be checked only after
        // these have ended.
        client.StepUntil(() => !catalog.IsDownloadingAssets);

        Assert.Equal(new[] { "Zuid-Holland", "Utrecht", "Gelderland" }, catalog.Regions.Select(r => r.DisplayName));
        Assert.All(catalog.Regions, r => Assert.NotNull(r.m_Sprite));
        Assert.Equal(new[] { "Nederlands", "English" }, catalog.Languages.Select(l => l.NativeName));
        Assert.Equal("ui/flags/gb", catalog.GetLanguageContent("en")!.m_Sprite!.Key);
    }

    /// <summary>
    /// A match moves to the front and the other regions keep their seeded order; an unknown name
    /// leaves that order as it is. Uri lower-cases host names, so UTRECHT goes out as utrecht.
    /// </summary>
    [Theory]
    [InlineData("gelderland", "gelderland,zuid-holland,utrecht")]
    [InlineData("UTRECHT", "utrecht,zuid-holland,gelderland")]
    [InlineData("elsewhere", "zuid-holland,utrecht,gelderland")]
    public void A_tenants_own_address_names_its_region_first(string tenant, string order)
    {
        // Only the host changes and the port stays. Uri.ToString puts a slash after a bare host,
        // which is trimmed here.
        var address = new UriBuilder(m_Server.Server.Address) { Host = tenant + ".localhost" }.Uri.ToString().TrimEnd('/');
        using var client = new ClientHarness(address);
        WebAPI.WebCommunicationResult? reply = null;
        client.Manager.PostToWebAPI("initialconnect", null, r => reply = r);
        client.StepUntil(() => reply != null);
        Assert.Equal(200, reply!.responseCode);
        Assert.Equal(order, string.Join(",", reply.json!["regions"].Select(r => r["id"].AsString)));
    }

    [Fact]
    public void A_municipality_search_lists_the_server_matches_under_their_province()
    {
        using var client = new ClientHarness(m_Server.Server.Address);
        var menus = new GameObject("Menus");
        var document = menus.AddComponent<UIDocument>();
        var page = new VisualElement { Name = "Profile" };
        var field = new VisualElement { Name = "DD_Municipality" };
        field.Add(new TextField());
        field.Add(new Button());
        page.Add(field);
        page.Add(UILayouts.Get("UIDropdownContainer").Instantiate());
        document.RootVisualElement!.Add(page);
        var controllerObject = new GameObject("Controller", menus.Transform);
        // The object stays inactive until the start screen, the page layout and the dropdown's
        // behaviour are all assigned; it is switched on just before the first step.
        controllerObject.SetActive(false);
        controllerObject.AddComponent<MenuController>().m_StartMenuScreen = "Profile";
        var screenObject = new GameObject("ProfileScreen", controllerObject.Transform);
        var screen = screenObject.AddComponent<UIController>();
        screen.m_PageLayoutAsset = LayoutAsset.Parse("<Layout/>", "Profile");
        var behaviour = new UIMunicipalityDropdownBehaviour
        {
            m_IsSearchableField = true,
            m_ContentLayout = UILayouts.Get("UIDropdownEntry"),
            m_MunicipalityHeader = UILayouts.Get("UIDropdownGroupHeader"),
        };
        var widget = new GameObject("DD_Municipality", screenObject.Transform).AddComponent<UIDropdown>();
        widget.m_componentLayoutName = "DD_Municipality";
        widget.m_Behaviour = behaviour;
        controllerObject.SetActive(true);
        client.Host.Step();

        widget.TextFieldElement!.Value = "el";             // Delft, Gelderland, Apeldoorn
        client.StepUntil(() => widget.ScrollView!.ChildCount > 0);
        var labels = widget.ScrollView!.Children().Select(c => c.Q<Label>("LA_Label")!.Text).ToArray();
        Assert.Equal(new[] { "Delft", "Gelderland", "Apeldoorn" }, labels);
        // All three labels contain "el", but the second row is a group header, as its BU_Group
        // button shows: Apeldoorn stands under Gelderland, while Delft has no header above it.
        Assert.NotNull(widget.ScrollView.Children().ElementAt(1).Q<Button>("BU_Group"));
    }
}
