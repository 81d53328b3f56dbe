/*
 * Takes a community level through saving, download, quota and deletion, then has a second player
 * rate another level. Client calls answer through callbacks, so the test steps the harness until a
 * callback has filled a nullable local, then checks the client's state or the server's repository.
 * The order matters: the second LogIn changes the current account, so the first maker's steps must
 * come before it.
 */
using Nimbrel.LevelEditor;
using Nimbrel.Server.Tests.Accounts;
using Protocol.Json;
using Quillon.SaveGame;

namespace Nimbrel.Server.Tests.Client;

/// <summary>The community level records and the level quota against a real local server.</summary>
public sealed class CustomLevelClientTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture m_Server;

    public CustomLevelClientTests(ServerFixture server) => m_Server = server;

    /// <summary>
    /// Registers a new account under a random name and returns once the client is logged in as that
    /// account, replacing an earlier login on the same harness.
    /// </summary>
    private static void LogIn(ClientHarness client)
    {
        bool done = false;
        client.Manager.LoginSuccessEvent += _ => done = true;
        client.Manager.RegisterDummyAccount("Maker" + Guid.NewGuid().ToString("N")[..8], reloadGame: false);
        client.StepUntil(() => done);
    }

    [Fact]
    public void A_level_is_uploaded_downloaded_once_per_code_rated_and_counted_in_the_quota()
    {
        using var client = new ClientHarness(m_Server.Server.Address);
        LogIn(client);
        var record = new CustomLevelData
        {
            m_LevelName = "Mijn level", m_Public = true, m_Editing = false,
            m_SectorData = JsonNode.Parse("""[{"name":"Sector 1","nodes":[]}]"""),
        };
        (bool Ok, string Code)? saved = null;
        // Null means no answer yet, which keeps a refusal (Ok false) distinct from still waiting.
        record.SaveToServer(client.Manager, (ok, code) => saved = (ok, code));
        client.StepUntil(() => saved != null);
        Assert.True(saved!.Value.Ok);
        Assert.Equal(PlayerSaveData.Username, m_Server.Server.Repository.FindCustomLevel(saved.Value.Code)!.CreatorName);

        // Only the code is set, so the name checked below must have come from the server.
        var level = new CustomLevelData { Code = saved.Value.Code };
        JsonNode? document = null;
        level.LoadFromServer(client.Manager, d => document = d);
        client.StepUntil(() => document != null);
        Assert.Equal("Mijn level", level.LevelName);
        Assert.Equal(1, document!.Count);
        JsonNode? again = null;
        level.LoadFromServer(client.Manager, d => again = d);
        // No frame is stepped in between: the second load answers at once with the same document
        // object.
        Assert.Same(document, again);

        bool quota = false;
        LevelMakerMyLevelAmount.LoadAmountOfMyLevels(() => quota = true);
        client.StepUntil(() => quota);
        Assert.Equal("1 / 5", LevelMakerMyLevelAmount.AmountPretty);

        // A full quota refuses the next new level, and the save popup says so.
        string otherCode = "";
        // One level exists already, so the first four saves fill the quota of five and the fifth
        // is refused.
        for (int i = 1; i <= 5; i++)
        {
            saved = null;
            new CustomLevelData { m_LevelName = "Nog een " + i, m_Public = true, m_Editing = false, m_SectorData = record.SectorData }
                .SaveToServer(client.Manager, (ok, code) => saved = (ok, code));
            client.StepUntil(() => saved != null);
            Assert.Equal(i < 5, saved!.Value.Ok);
            if (i == 1) otherCode = saved.Value.Code;
        }
        // On a refusal the callback's Code holds the reason instead of a level code, and
        // SaveFailedTextId turns it into a text id.
        Assert.Equal("LEVELEDITOR_POPUP_MAXLEVELS_REACHED_TEXT", LevelMakerImportExportManager.SaveFailedTextId(saved!.Value.Code));

        (string Message, JsonNode? Info)? deleted = null;
        level.DeleteLevel(client.Manager, (m, i) => deleted = (m, i));
        client.StepUntil(() => deleted != null);
        Assert.Equal("Success", deleted!.Value.Message);
        Assert.Null(m_Server.Server.Repository.FindCustomLevel(level.Code));

        // Another player rates one of them; a creator may not rate an own level.
        LogIn(client);
        var other = new CustomLevelData { Code = otherCode };
        var mine = other.GetCustomLevelSaveData();
        mine.SetRating(CustomLevelSaveData.RatingType.Fun);
        mine.SaveToServer(client.Manager);
        // This save has no callback; the record ceasing to be dirty is the sign that it is done.
        client.StepUntil(() => !mine.IsDirty);
        var stored = m_Server.Server.Repository.GetCustomLevelUserData(
            m_Server.Server.Repository.FindAccountByName(PlayerSaveData.Username)!.Id, m_Server.Server.Repository.FindCustomLevel(otherCode)!.Id);
        // RatingType.Fun is stored as 1.
        Assert.Equal(1, stored!.Rating);
    }
}
