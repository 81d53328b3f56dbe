/*
 * Follows a region choice in the account menu through to the reload that comes after it. The
 * choice and the screen to open next are kept in static fields, so they survive unloading the
 * scene. The test selects a region, unloads the menu and opens it again to see the stored screen
 * used once and cleared.
 */
using Engine.Runtime;
using Nimbrel.Flow;
using Protocol.Json;

namespace Nimbrel.Tests.Flow;

public class AccountMenuTests
{
    static AccountMenuTests() => StartupScenes.Register();

    /// <summary>
    /// Loads the scene additively and steps twice before searching, so the director has started by
    /// the time it is returned. First throws if the scene holds none.
    /// </summary>
    private static AccountMenuDirector OpenAccountMenu(HeadlessHost host)
    {
        SceneManager.Current.LoadScene(StartupScenes.AccountMenu, LoadSceneMode.Additive);
        host.Step(2);
        return SceneManager.Current.AllObjects(true).Select(o => o.GetComponent<AccountMenuDirector>()).First(d => d != null)!;
    }

    [Fact]
    public void The_current_region_is_shown_the_same_region_does_nothing_and_another_is_stored_for_the_reload()
    {
        var host = new HeadlessHost();
        // These statics are shared by the whole process, so they are put back in the finally block
        // even when a check fails.
        var saved = (InitialConnectToNimbrel.s_ConnectData, ServerSelectionSettings.s_CurrentTenantID, AccountMenuDirector.s_ActivateUIController);
        try
        {
            InitialConnectToNimbrel.s_ConnectData = JsonNode.Parse("{\"regions\":[{\"id\":\"utrecht\",\"name\":\"Utrecht\"},{\"id\":\"gelderland\",\"name\":\"Gelderland\"}]}");
            ServerSelectionSettings.SetServerAddress("utrecht");
            var director = OpenAccountMenu(host);
            var dropdown = director.m_RegionSelectionDropdown.Single();
            Assert.Equal("utrecht", (dropdown.SelectedContent as Nimbrel.UI.RegionContent)?.Id);

            // Choosing the current region must leave the screen name empty, because a stored name
            // would mean a reload.
            director.OnRegionSelected("utrecht");
            Assert.Equal("", AccountMenuDirector.s_ActivateUIController);
            Assert.Equal("utrecht", ServerSelectionSettings.GetTenantID());

            director.OnRegionSelected("gelderland");
            director.StopAllRoutines(); // the reload itself is the start-up's business
            Assert.Equal("gelderland", ServerSelectionSettings.GetTenantID());
            Assert.Equal(Nimbrel.UI.AccountMenuPages.TitleScreenName, AccountMenuDirector.s_ActivateUIController);

            // After the reload the menu opens that screen once and forgets it.
            SceneManager.Current.UnloadSceneAsync(StartupScenes.AccountMenu);
            host.Step(2);
            var again = OpenAccountMenu(host);
            Assert.Equal(Nimbrel.UI.AccountMenuPages.TitleScreenName, again.m_MenuController!.CurrentOpenUIController?.GameObject.Name);
            Assert.Equal("", AccountMenuDirector.s_ActivateUIController);
        }
        finally
        {
            InitialConnectToNimbrel.s_ConnectData = saved.s_ConnectData;
            ServerSelectionSettings.s_CurrentTenantID = saved.s_CurrentTenantID;
            AccountMenuDirector.s_ActivateUIController = saved.s_ActivateUIController;
        }
    }
}
