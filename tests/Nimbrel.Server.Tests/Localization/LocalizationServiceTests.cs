/*
 * Runs a real server on a temporary folder of language tables and checks what it hands out, first
 * over plain HTTP and then through the game's own localization manager. The tests write their
 * tables, and where needed an environment variable, before they call StartServerAsync, so the
 * server is not started during set-up. Requests without a bearer header get enciphered tables,
 * which Open turns back into JSON; those with the configured token get plain JSON. The last test
 * starts the game three times on one data directory to follow a changed text from server to cache.
 */
using System.Collections;
using System.Net;
using Engine.Assets;
using Engine.Runtime;
using Protocol.Cipher;
using Protocol.Json;
using Protocol.Platform;
using Quillon.Localization;

namespace Nimbrel.Server.Tests.Localization;

/// <summary>
/// These tests change state that the whole process shares: an environment variable,
/// DataDirectory.Override, the asset catalogue and the static LocalizationManager. Running them
/// beside others would let one test see another's settings.
/// </summary>
[Collection(Nimbrel.Server.Tests.ProcessEnvironmentCollection.Name)]
public sealed class LocalizationServiceTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives every test its own tables,
    /// database and game data.
    /// </summary>
    private readonly string m_Directory = Path.Combine(Path.GetTempPath(), "nimbrel-locserver-tests-" + Guid.NewGuid().ToString("N"));
    private readonly HttpClient m_Http = new();
    /// <summary>
    /// Null until StartServerAsync, and null again once a test has stopped the server itself and
    /// wants DisposeAsync to leave it alone.
    /// </summary>
    private NimbrelServer? m_Server;

    private string Tables => Path.Combine(m_Directory, "tables");

    public Task InitializeAsync()
    {
        Directory.CreateDirectory(Tables);
        Directory.CreateDirectory(Path.Combine(m_Directory, "content", "localization"));
        Directory.CreateDirectory(Path.Combine(m_Directory, "data"));
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The server goes first because its database lies in the directory deleted below. The
        // variable is cleared whether or not the test set it, and a file still in use leaves the
        // directory behind without failing the test.
        if (m_Server is not null) await m_Server.DisposeAsync();
        m_Http.Dispose();
        Environment.SetEnvironmentVariable("NIMBREL_LOCALIZATION_API_TOKEN", null);
        try { Directory.Delete(m_Directory, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// A second call reuses the same database path and overwrites m_Server, so the running server
    /// must be disposed before it.
    /// </summary>
    private async Task StartServerAsync()
    {
        m_Server = await NimbrelServer.StartAsync(new ServerOptions
        {
            DatabasePath = Path.Combine(m_Directory, "server.db"),
            LocalizationDirectory = Tables,
            PasswordIterations = 1000,
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        });
    }

    /// <summary>
    /// The title goes into the JSON unescaped, so it must hold no quotes or backslashes.
    /// </summary>
    private static string Table(string language, int version, string title) =>
        "{\"INFO\":{\"version_number\":" + version + "},\"LANGUAGES\":{\"" + language + "\":{\"UI_DEMO_TITLE\":\"" + title + "\",\"UI_OTHER\":\"other\"}}}";

    /// <summary>
    /// A null bearer sends no Authorization header at all, while an empty one still sends "Bearer
    /// ". The server treats the two differently, and the debug test relies on it.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Body)> PostAsync(string path, string? bearer, params (string, string)[] fields)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, m_Server!.Address + path)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))),
        };
        if (bearer is not null) request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + bearer);
        using var response = await m_Http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    private static JsonNode? Open(string body) =>
        JsonNode.Parse(PayloadCipher.Decrypt(body, PayloadCipher.CallerKeySet, PayloadCipher.LocalizationKeyMaterial));

    [Fact]
    public async Task Published_and_work_in_progress_requests_need_no_token_and_get_enciphered_tables()
    {
        // The versions differ on purpose: nl has 3 and en has 5, so the expected 5 can only come
        // from en.json.
        File.WriteAllText(Path.Combine(Tables, "nl.json"), Table("nl", 3, "Hallo"));
        File.WriteAllText(Path.Combine(Tables, "en.json"), Table("en", 5, "Hello"));
        await StartServerAsync();

        var (infoStatus, info) = await PostAsync("/api/locales/localization_info", null);
        Assert.Equal(HttpStatusCode.OK, infoStatus);
        Assert.Equal(5, Open(info)!["INFO"]["version_number"].AsInt);

        // Both values of non_published must give the same table without a token.
        foreach (string wip in new[] { "0", "1" })
        {
            var (status, body) = await PostAsync("/api/locales/get_raw_localizationdata", null,
                ("non_published", wip), ("backend_name", "game"), ("language", "nl"));
            Assert.Equal(HttpStatusCode.OK, status);
            var document = Open(body)!;
            // The Dutch document carries 5, not the 3 from its own file, and so agrees with the
            // number localization_info gives.
            Assert.Equal(5, document["INFO"]["version_number"].AsInt);
            Assert.Equal("Hallo", document["LANGUAGES"]["nl"]["UI_DEMO_TITLE"].AsString);
        }

        // A language without a table is not found, whereas a request that names no language is a
        // bad request.
        Assert.Equal(HttpStatusCode.NotFound, (await PostAsync("/api/locales/get_raw_localizationdata", null, ("language", "de"))).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await PostAsync("/api/locales/get_raw_localizationdata", null, ("backend_name", "game"))).Status);
    }

    [Fact]
    public async Task Debug_requests_are_refused_without_the_configured_token_and_plain_with_it()
    {
        File.WriteAllText(Path.Combine(Tables, "nl.json"), Table("nl", 1, "Hallo"));
        await StartServerAsync();
        // No token is configured yet, so a bearer header is refused whatever it holds, even when
        // it is empty.
        Assert.Equal(HttpStatusCode.Unauthorized, (await PostAsync("/api/locales/get_raw_localizationdata", "anything", ("language", "nl"))).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await PostAsync("/api/locales/get_raw_localizationdata", "", ("language", "nl"))).Status);
        await m_Server!.DisposeAsync();

        // Set while no server runs, so that the next one has the token from its start.
        Environment.SetEnvironmentVariable("NIMBREL_LOCALIZATION_API_TOKEN", "dev-token");
        await StartServerAsync();
        Assert.Equal(HttpStatusCode.Unauthorized, (await PostAsync("/api/locales/get_raw_localizationdata", "wrong", ("language", "nl"))).Status);
        var (status, body) = await PostAsync("/api/locales/get_raw_localizationdata", "dev-token", ("non_published", "0"), ("language", "nl"));
        Assert.Equal(HttpStatusCode.OK, status);
        // Parsed directly, without Open: a debug reply is not enciphered.
        Assert.Equal("Hallo", JsonNode.Parse(body)!["LANGUAGES"]["nl"]["UI_DEMO_TITLE"].AsString);
    }

    [Fact]
    public async Task A_text_changed_on_the_server_reaches_the_game_at_the_next_start_and_stays_without_the_server()
    {
        string content = Path.Combine(m_Directory, "content");
        File.WriteAllText(Path.Combine(content, "localization", "nl.json"), Table("nl", 1, "Welkom"));
        File.WriteAllText(Path.Combine(Tables, "nl.json"), Table("nl", 1, "Welkom"));
        await StartServerAsync();
        string address = m_Server!.Address + "/";

        // The game's asset: the built-in Dutch table, as the build made it.
        var asset = new LocalizationData();

        // Each call is a fresh start with a new host, but the data directory stays the same, and
        // that is what carries a downloaded text to the next start. The cached or baked table is
        // loaded first and the server is asked afterwards, so GetText returns the newest text that
        // was reached.
        string StartGame()
        {
            var host = new HeadlessHost();
            DataDirectory.Override = Path.Combine(m_Directory, "data");
            AssetCatalog.Use(CatalogIndex.FromEntries(content, new Dictionary<string, string> { ["localization/nl"] = "localization/nl.json" }));
            asset.SetBakedLocalization(Language.nl, "localization/nl", 1);
            LocalizationManager.Initialize(asset);
            LocalizationManager.SetLocalizationManagerServerURL(address);
            var runner = new GameObject("start-up").AddComponent<StartUpRunner>();
            Run(host, runner, LocalizationManager.LoadFromCacheOrBakedJSON());
            Run(host, runner, LocalizationManager.DeserializeFromLocalizationManagerRoutine(Language.nl, LocalizationData.LocalizationType.OnlyPublishedData, false));
            return LocalizationManager.GetText("UI_DEMO_TITLE", Language.nl);
        }

        try
        {
            Assert.Equal("Welkom", StartGame());

            // Both the version and the text change: 2 is above the baked 1.
            File.WriteAllText(Path.Combine(Tables, "nl.json"), Table("nl", 2, "Welkom terug"));
            Assert.Equal("Welkom terug", StartGame());

            await m_Server.DisposeAsync();
            // Keeps DisposeAsync from disposing the same server again. The next start must then
            // show version 2's text from the data directory, since the baked table still says
            // "Welkom".
            m_Server = null;
            Assert.Equal("Welkom terug", StartGame());
        }
        finally
        {
            // The manager is static, so it is reset even when an assertion fails.
            LocalizationManager.Deinitialize();
        }
    }

    /// <summary>
    /// Steps the host until the routine has ended, for at most 20 real seconds. With the server
    /// gone, the download routine must still end by itself within that time.
    /// </summary>
    private static void Run(HeadlessHost host, Component runner, IEnumerator routine)
    {
        var running = runner.StartRoutine(routine);
        Assert.True(host.StepUntil(() => !running.IsRunning, maxRealSeconds: 20), "the start-up step did not end");
    }

    private sealed class StartUpRunner : Component;
}
