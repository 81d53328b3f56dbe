/*
 * Runs the level editor in a test client against a server that the tests of the class share, and
 * compares what the editor holds with what the server's repository stores. Client logs in a new
 * account and builds the scene manager, so it comes first; OpenEditor then starts a session and
 * steps the host until it is ready. The tests act on the editor's objects or buttons, step until
 * the reply is in, and read the repository directly.
 */
using Engine.Assets;
using Engine.Input;
using Engine.Platform;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.Input;
using Nimbrel.LevelEditor;
using Nimbrel.Server.Tests.Accounts;
using Protocol.Json;
using Protocol.Platform;

namespace Nimbrel.Server.Tests.Client;

/// <summary>The level editor against a real local server: create, save with a thumbnail, publish through a test play, edit again.</summary>
public sealed class LevelEditorServerTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture m_Server;

    public LevelEditorServerTests(ServerFixture server) => m_Server = server;

    /// <summary>
    /// Registers definitions and scenes before logging in, then steps the host until the login
    /// event sets the flag. The random suffix of eight hex digits keeps the name apart from other
    /// accounts on the shared server. The caller disposes the client.
    /// </summary>
    private static ClientHarness Client(ServerFixture server)
    {
        var client = new ClientHarness(server.Server.Address);
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        StartupScenes.Register();
        LevelEditorScene.Register();
        _ = NBInput.Input;
        bool done = false;
        client.Manager.LoginSuccessEvent += _ => done = true;
        client.Manager.RegisterDummyAccount("Editor" + Guid.NewGuid().ToString("N")[..8], reloadGame: false);
        client.StepUntil(() => done);
        new GameObject("Global").AddComponent<GameSceneManager>();
        return client;
    }

    private static JsonNode Document(string name) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(ContentDirectory.Root, "levels", "community", name + ".json")))!;

    private static bool CanAct(Player player) => LevelTurnManager.Instance!.HasPlayerInput(player.CanIgnoreEnemyMovement()) && !player.IsMoving;

    /// <summary>
    /// Makes one move: waits until the player can act, holds the key for a single host step, then
    /// waits for the movement to end. Releasing after one step keeps the press from carrying over
    /// into the next move.
    /// </summary>
    private static void Walk(ClientHarness client, Player player, Key key)
    {
        client.StepUntil(() => CanAct(player));
        var input = InputSystem.Instance.Virtual;
        input.Press(key);
        client.Host.Step();
        input.Release(key);
        client.StepUntil(() => !player.IsMoving);
        client.Host.Step();
    }

    /// <summary>
    /// Takes the opening call as a delegate, so that new and existing levels wait for the same
    /// state: no server traffic, loading finished, tool bar filled. The property patterns are false
    /// for a null instance, so polling can start before the managers exist.
    /// </summary>
    private static void OpenEditor(ClientHarness client, Action open)
    {
        open();
        // The session is not loading until it starts: the tool bar tells when its items are in.
        client.StepUntil(() => LevelMakerImportExportManager.Instance is { IsUsingServer: false } && LevelMakerManager.Instance is { IsLoading: false, m_ToolBar.IsInitialized: true });
        client.Host.Step(2);
    }

    [Fact]
    public void A_level_is_saved_private_with_its_thumbnail_published_after_a_won_test_play_and_opened_again_as_it_was_sent()
    {
        using var client = Client(m_Server);
        var scenes = GameSceneManager.Instance!;
        OpenEditor(client, scenes.CreateCustomLevel);
        var session = LevelMakerManager.Instance!;
        var io = LevelMakerImportExportManager.Instance!;
        Assert.Equal(1, session.UndoCount);

        // The level changes through the session: the first steps level, recorded as one edit.
        Assert.True(session.LevelMaker!.ImportSectors(Document("demo_first_steps")));
        // Recorded first, then read back as text. That text is what the stored, the published and
        // the reopened level are compared with.
        session.SaveHistory(true);
        var sent = session.GetLatestLevelSectorData()!.ToString();

        var pause = GameObject.FindObjectsOfType<LevelMakerPauseMenu>().Single();
        pause.Save();
        pause.Save(); // a second press while the first is in flight is dropped
        client.StepUntil(() => !io.IsUsingServer);
        string code = io.GetLevelCode();
        long me = m_Server.Server.Repository.FindAccountByName(Quillon.SaveGame.PlayerSaveData.Username)!.Id;
        // The account is new and had no levels, so a count of one shows that two presses of save
        // made a single record.
        Assert.Equal(1, m_Server.Server.Repository.CountCustomLevelsOf(me));
        var stored = m_Server.Server.Repository.FindCustomLevel(code)!;
        Assert.False(stored.Public);
        Assert.Equal(sent, JsonNode.Parse(stored.Sectors)!.ToString());
        Assert.True(Png.TryDecode(m_Server.Server.Repository.GetCustomLevelImage(stored.ImageName!)!, out var thumbnail, out _));
        Assert.Equal((256, 256), (thumbnail!.Width, thumbnail.Height));
        // The menu says it saved, once, and closes.
        Assert.Single(client.Popups, p => p.Title == "LEVELEDITOR_POPUP_SAVE_SUCCESS_TITLE");
        Assert.False(pause.IsShown);

        // Public goes through a test play: asked first, nothing saved by itself.
        var upload = GameObject.FindObjectsOfType<LevelMakerUploadUI>().Single();
        upload.ToggleLevelPublic();
        Assert.False(session.IsEditing);
        Assert.False(m_Server.Server.Repository.FindCustomLevel(code)!.Public);
        var player = Player.Instance!;
        Walk(client, player, Key.D);
        Walk(client, player, Key.D);
        Walk(client, player, Key.D);
        var finished = GameObject.FindObjectsOfType<LevelMakerLevelFinishedUI>().Single();
        var publish = GameObject.FindObjectsOfType<LevelMakerSetPublicUI>().Single();
        client.StepUntil(() => finished.IsShown);
        Assert.True(publish.IsShown);
        // Offered inside the level-complete panel.
        var publishButton = Engine.UI.UIPanel.Instance.Root.Q("BU_SetPublic")!;
        Assert.Contains(Engine.UI.UIPanel.Instance.Root.Q("VE_LevelFinishedPanel"), Ancestors(publishButton));

        // The popup of the earlier save is still in the list; left there, it would end the wait
        // below before publishing had answered.
        client.Popups.Clear();
        publish.PublishLevel();
        client.StepUntil(() => !io.IsUsingServer && client.Popups.Count > 0);
        Assert.True(m_Server.Server.Repository.FindCustomLevel(code)!.Public);
        Assert.Equal(sent, JsonNode.Parse(m_Server.Server.Repository.FindCustomLevel(code)!.Sectors)!.ToString());
        // The success popup's OK left the editor.
        client.StepUntil(() => LevelMakerManager.Instance == null);

        // Carries nothing but the code, so the sectors compared below must have been loaded
        // through it and not taken from this object.
        var again = new CustomLevelData { Code = code };
        OpenEditor(client, () => scenes.EditCustomLevel(again));
        session = LevelMakerManager.Instance!;
        Assert.Equal(1, session.UndoCount);
        Assert.Equal(sent, session.GetLatestLevelSectorData()!.ToString());
        // The stored record is public by now, yet the data opened for editing has to read as not
        // public.
        Assert.False(again.Public);
    }

    /// <summary>
    /// Builds the level with the tools instead of importing it, then checks two things: the stored
    /// sectors equal the session's own data, which covers saving, and the first stored sector
    /// matches the seed, which covers the building.
    /// </summary>
    [Fact]
    public void First_steps_built_with_the_tools_and_saved_from_the_pause_menu_is_stored_on_the_server_as_built()
    {
        using var client = Client(m_Server);
        OpenEditor(client, GameSceneManager.Instance!.CreateCustomLevel);
        var session = LevelMakerManager.Instance!;
        var io = LevelMakerImportExportManager.Instance!;
        var driver = new Nimbrel.Tests.LevelEditor.EditorDriver(client.Host);
        driver.BuildFirstSteps(session);
        var built = session.GetLatestLevelSectorData()!.ToString();

        driver.Click("BU_EditorMenu");
        driver.Click("BU_PauseSave");
        // No server traffic is also the state before a save begins, so the wait asks for a level
        // code as well.
        client.StepUntil(() => !io.IsUsingServer && io.GetLevelCode().Length > 0);
        Assert.Equal(new[] { "LEVELEDITOR_POPUP_SAVE_SUCCESS_TITLE" }, client.Popups.Select(p => p.Title));
        var stored = m_Server.Server.Repository.FindCustomLevel(io.GetLevelCode())!;
        Assert.Equal(built, JsonNode.Parse(stored.Sectors)!.ToString());
        Nimbrel.Tests.LevelEditor.EditorDriver.AssertMatchesSeed(JsonNode.Parse(stored.Sectors)![0]);
    }

    /// <summary>
    /// Covers two failures. With null nothing is stored and the fixed code is looked up in vain;
    /// otherwise a sector with a node of type 9999 is saved first and opened under the code the
    /// save returned. Both must end in the same popup, back at the menu, with the stored data
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("""[{"name":"Sector 1","nodes":[{"type_id":"9999"}]}]""")]
    public void A_level_that_cannot_be_downloaded_or_built_goes_back_to_the_menu_without_a_snapshot_or_a_save(string? storedSectors)
    {
        using var client = Client(m_Server);
        var scenes = GameSceneManager.Instance!;
        string code = "ACD-EFH-JKM";
        if (storedSectors != null)
        {
            var broken = new CustomLevelData { m_LevelName = "Kapot", m_Editing = false, m_SectorData = JsonNode.Parse(storedSectors) };
            (bool Ok, string Code)? saved = null;
            broken.SaveToServer(client.Manager, (ok, c) => saved = (ok, c));
            client.StepUntil(() => saved != null);
            code = saved!.Value.Code;
        }
        int? undoAtPopup = null;
        // Read inside the popup event, because the editor is gone when the asserts run. The ??=
        // keeps the first count seen. Zero means that no snapshot was recorded, whereas a session
        // that opened normally has one.
        Quillon.Popup.PopupSystem.ShowPopupEvent += _ => undoAtPopup ??= LevelMakerManager.Instance?.UndoCount;
        string before = m_Server.Server.Repository.FindCustomLevel(code)?.Sectors ?? "";
        long me = m_Server.Server.Repository.FindAccountByName(Quillon.SaveGame.PlayerSaveData.Username)!.Id;
        long levels = m_Server.Server.Repository.CountCustomLevelsOf(me);
        scenes.EditCustomLevel(new CustomLevelData { Code = code });
        client.StepUntil(() => client.Popups.Count > 0);
        Assert.Equal("LEVELEDITOR_POPUP_LOADING_FAILED_TITLE", client.Popups[0].Title);
        client.StepUntil(() => LevelMakerManager.Instance == null && scenes.CurrentGameMode == GameMode.None);
        Assert.Equal(0, undoAtPopup);
        Assert.Equal(levels, m_Server.Server.Repository.CountCustomLevelsOf(me));
        Assert.Equal(before, m_Server.Server.Repository.FindCustomLevel(code)?.Sectors ?? "");
        Assert.Equal(0, GameObject.FindObjectsOfType<LevelMakerManager>().Length);
    }

    /// <summary>
    /// Yields the parents from the nearest up to the root, without the element itself.
    /// </summary>
    private static IEnumerable<Engine.UI.VisualElement> Ancestors(Engine.UI.VisualElement e)
    {
        for (var p = e.Parent; p != null; p = p.Parent) yield return p;
    }
}
