/*
 * Exercises the loading of texts from the cache, the content tables, the built-in tables and the
 * localization service, including what happens when one of them is damaged. A test first places
 * tables and cache files through the fixture, then calls Start to hand m_Asset to
 * LocalizationManager, and only then runs a loading routine through the fixture. Download tests
 * also point the manager at a FakeLocalizationService, whose replies are fixed by path and whose
 * recorded requests show what was asked. Results are read back through the manager's texts, the
 * loaded languages, the cached version and the captured log.
 */
using Engine.Runtime;
using Protocol.Cipher;
using Protocol.Json;
using Quillon.Localization;
using Quillon.SaveGame;
using Quillon.Utilities;

namespace Quillon.Tests.Localization;

public sealed class LoadingTests : IDisposable
{
    /// <summary>
    /// Neither path starts with a slash, because the service address ends in one and the fake
    /// strips it before it looks up a reply.
    /// </summary>
    private const string InfoPath = "api/locales/localization_info";
    private const string DataPath = "api/locales/get_raw_localizationdata";

    private readonly LocalizationFixture m_Fixture = new();
    private readonly LocalizationData m_Asset = new();

    public void Dispose() => m_Fixture.Dispose();

    /// <summary>
    /// Produces a reply in the form that the non-debug kinds expect; debug kinds read plain JSON.
    /// </summary>
    private static string Encipher(JsonNode document) =>
        PayloadCipher.Encrypt(JsonWriter.Write(document), PayloadCipher.CallerKeySet, PayloadCipher.LocalizationKeyMaterial);

    private LocalizationData Start()
    {
        LocalizationManager.Initialize(m_Asset);
        return LocalizationManager.Data!;
    }

    [Fact]
    public void A_regional_language_loads_itself_and_its_parent_and_a_parent_only_itself()
    {
        m_Fixture.WriteBaked(m_Asset, Language.nl, LocalizationFixture.Document(Language.nl, 1, ("UI_A", "nl a"), ("UI_B", "nl b")));
        m_Fixture.WriteBaked(m_Asset, Language.nl_NL, LocalizationFixture.Document(Language.nl_NL, 1, ("UI_A", "nl_NL a")));
        var data = Start();

        m_Fixture.Run(data.LoadFromCacheOrBakedJSON(Language.nl));
        Assert.Equal(new[] { Language.nl }, data.m_LanguagesFullyLoaded);

        m_Fixture.Run(data.LoadFromCacheOrBakedJSON(Language.nl_NL));
        // The list records loads, not distinct languages: nl is there from the first call and is
        // added again as the parent of nl_NL.
        Assert.Equal(new[] { Language.nl, Language.nl_NL, Language.nl }, data.m_LanguagesFullyLoaded);
        Assert.Equal("nl_NL a", LocalizationManager.GetText("UI_A", Language.nl_NL));
        // The nl_NL table has no UI_B, so the text comes from nl.
        Assert.Equal("nl b", LocalizationManager.GetText("UI_B", Language.nl_NL));
    }

    [Fact]
    public void The_cache_is_read_before_the_built_in_table()
    {
        m_Fixture.WriteBaked(m_Asset, Language.nl, LocalizationFixture.Document(Language.nl, 1, ("UI_A", "baked")));
        // Version and text both differ from the baked table, so the assertions can tell which
        // source was read.
        m_Fixture.WriteCache(m_Asset, Language.nl, LocalizationFixture.Document(Language.nl, 5, ("UI_A", "cached")));
        Assert.True(File.Exists(Path.Combine(m_Fixture.DataRoot, "LocalizationCachenl.json")));
        var data = Start();
        Assert.Equal(5, data.GetCachedVersionNumber(Language.nl));

        m_Fixture.Run(LocalizationManager.LoadFromCacheOrBakedJSON());
        Assert.True(LocalizationManager.IsCurrentLanguageLoaded());
        Assert.Equal("cached", LocalizationManager.GetText("UI_A"));
    }

    /// <summary>
    /// In order: an empty file, no base64, a stated length of 2147483647 bytes, JSON that breaks
    /// off, and sound JSON without a version number. The last shows that a cache needs its version
    /// even when its texts are readable.
    /// </summary>
    public static TheoryData<string> BadCaches => new()
    {
        "",
        "garbage that is no base64 ***",
        Convert.ToBase64String(new byte[] { 0xFF, 0xFF, 0xFF, 0x7F, 0x1F, 0x8B }),
        Compression.CompressString("{\"INFO\":{\"version_number\":3},\"LANGUAGES\""),
        Compression.CompressString("{\"LANGUAGES\":{\"nl\":{\"UI_A\":\"no version\"}}}"),
    };

    [Theory]
    [MemberData(nameof(BadCaches))]
    public void A_corrupt_or_oversized_cache_counts_as_no_cache(string content)
    {
        m_Fixture.WriteBaked(m_Asset, Language.nl, LocalizationFixture.Document(Language.nl, 1, ("UI_A", "baked")));
        File.WriteAllText(Path.Combine(m_Fixture.DataRoot, "LocalizationCachenl.json"), content);
        var data = Start();
        Assert.Equal(-1, data.GetCachedVersionNumber(Language.nl));
        // Even when asked with -1, the number just returned for no cache, the language must not
        // count as cached.
        Assert.False(data.IsLanguageCached(Language.nl, -1));

        m_Fixture.Run(data.LoadFromCacheOrBakedJSON(Language.nl));
        Assert.Equal("baked", LocalizationManager.GetText("UI_A"));
    }

    [Fact]
    public void A_failed_built_in_load_ends_the_load()
    {
        // A table is registered for nl_NL but its file does not exist. Although nl has a good
        // table, it is not loaded either, unlike the case of a language with no registered table,
        // which is skipped so that its parent still loads.
        m_Asset.SetBakedLocalization(Language.nl_NL, "localization/absent", 1);
        m_Fixture.WriteBaked(m_Asset, Language.nl, LocalizationFixture.Document(Language.nl, 1, ("UI_A", "nl")));
        var data = Start();
        using var log = Log.Capture();
        m_Fixture.Run(data.LoadFromCacheOrBakedJSON(Language.nl_NL));
        Assert.Empty(data.m_LanguagesFullyLoaded);
        Assert.Contains(log.Entries, e => e.Text.Contains("baked localization for language (nl_NL) failed"));
    }

    public enum TableFault { Missing, NotJson, CutShort }

    /// <summary>
    /// A table that cannot be used is replaced as a whole, so UI_A is the built-in text. One that
    /// is merely short keeps its own UI_A and takes only UI_B from the built-in table, hence the
    /// count of 1 in the warning.
    /// </summary>
    [Theory]
    [InlineData(TableFault.Missing, "cannot be used (it could not be loaded")]
    [InlineData(TableFault.NotJson, "cannot be used (it is no readable JSON)")]
    [InlineData(TableFault.CutShort, "1 texts of nl are missing from localization/nl")]
    public void A_missing_damaged_or_cut_short_table_gives_way_to_the_built_in_one_with_a_warning(TableFault fault, string warning)
    {
        m_Fixture.WriteBaked(m_Asset, Language.nl, LocalizationFixture.Document(Language.nl, 1, ("UI_A", "content a")));
        string file = Path.Combine(m_Fixture.ContentRoot, "localization", "nl.json");
        // CutShort needs no change to the file, since the table written above already lacks UI_B.
        if (fault == TableFault.Missing) File.Delete(file);
        if (fault == TableFault.NotJson) File.WriteAllText(file, "{\"INFO\":{\"version_number\":1},\"LANGUAGES\":{\"nl\":{\"UI_A\":");
        m_Asset.BuiltInTables = language => language == Language.nl
            ? JsonWriter.Write(LocalizationFixture.Document(Language.nl, 1, ("UI_A", "built-in a"), ("UI_B", "built-in b")))
            : null;
        var data = Start();
        using var log = Log.Capture();
        m_Fixture.Run(data.LoadFromCacheOrBakedJSON(Language.nl));
        Assert.True(data.IsLanguageFullyLoaded(Language.nl));
        Assert.Equal(fault == TableFault.CutShort ? "content a" : "built-in a", LocalizationManager.GetText("UI_A", Language.nl));
        Assert.Equal("built-in b", LocalizationManager.GetText("UI_B", Language.nl));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(warning, StringComparison.Ordinal));
    }

    [Fact]
    public void A_language_without_cache_or_table_is_skipped_with_a_warning()
    {
        m_Fixture.WriteBaked(m_Asset, Language.en, LocalizationFixture.Document(Language.en, 1, ("UI_A", "en")));
        var data = Start();
        using var log = Log.Capture();
        m_Fixture.Run(data.LoadFromCacheOrBakedJSON(Language.en_GB));
        // Only the parent is listed, as nothing was loaded for en_GB itself.
        Assert.Equal(new[] { Language.en }, data.m_LanguagesFullyLoaded);
        Assert.Contains(log.Entries, e => e.Text.StartsWith("Baked-in localization not found for language (en_GB)"));
        Assert.Equal("en", LocalizationManager.GetText("UI_A", Language.en_GB));
    }

    /// <summary>
    /// With cache 12, service version 12 or an empty reply skips the download and 13 starts it.
    /// Without a cache the baked version is compared instead, so 4 against 4 skips and 4 against 5
    /// downloads. The last row shows that force downloads even when both copies are current.
    /// </summary>
    [Theory]
    // cached version, baked version, service version ("" = empty reply), force, downloads
    [InlineData(12, -1, "12", false, false)]
    [InlineData(12, -1, "", false, false)]
    [InlineData(12, -1, "13", false, true)]
    [InlineData(-1, 4, "4", false, false)]
    [InlineData(-1, 4, "5", false, true)]
    [InlineData(12, 12, "12", true, true)]
    public void Download_is_skipped_only_when_cache_or_table_is_the_latest(int cached, int baked, string serviceVersion, bool force, bool downloads)
    {
        using var service = new FakeLocalizationService();
        if (baked >= 0) m_Fixture.WriteBaked(m_Asset, Language.nl, LocalizationFixture.Document(Language.nl, baked, ("UI_A", "baked")));
        if (cached >= 0) m_Fixture.WriteCache(m_Asset, Language.nl, LocalizationFixture.Document(Language.nl, cached, ("UI_A", "cached")));
        var info = JsonNode.NewObject();
        info["INFO"] = JsonNode.NewObject();
        if (serviceVersion.Length > 0) info["INFO"]["version_number"] = int.Parse(serviceVersion);
        service.Reply(InfoPath, serviceVersion.Length > 0 ? Encipher(info) : "");
        // Version 99 occurs in no row, so finding it in the cache afterwards proves that the
        // download was stored.
        service.Reply(DataPath, Encipher(LocalizationFixture.Document(Language.nl, 99, ("UI_A", "downloaded"))));
        var data = Start();
        LocalizationManager.SetLocalizationManagerServerURL(service.Address);
        var events = new List<string>();
        LocalizationManager.LocalizationLoadedFromLocalizationManger += ok => events.Add("loaded " + ok);
        LocalizationManager.LocalizationChangedEvent += ok => events.Add("changed " + ok);

        m_Fixture.Run(LocalizationManager.DeserializeFromLocalizationManagerRoutine(Language.nl, LocalizationData.LocalizationType.OnlyPublishedData, force));

        Assert.Equal(downloads, service.Requests.Any(r => r.Path == DataPath));
        // Both events are raised after a download, the loaded event first, and neither when it is
        // skipped.
        Assert.Equal(downloads ? new[] { "loaded True", "changed True" } : Array.Empty<string>(), events);
        // A skipped download leaves the cache as it was: with baked version 4 and no cache the
        // result stays -1, as the baked table is not copied into the cache.
        Assert.Equal(downloads ? 99 : cached, data.GetCachedVersionNumber(Language.nl));
        if (downloads) Assert.Equal("downloaded", LocalizationManager.GetText("UI_A"));
    }

    [Fact]
    public void Requests_carry_the_form_fields_and_only_debug_kinds_the_token()
    {
        using var service = new FakeLocalizationService();
        service.Reply(DataPath, Encipher(LocalizationFixture.Document(Language.en, 2, ("UI_A", "wip"))));
        // Set for the whole test, so the null Authorization of the first request shows that the
        // token is held back from non-debug kinds.
        m_Asset.m_EditorLocalizationApiToken = "secret-token";
        var data = Start();
        LocalizationManager.SetLocalizationManagerServerURL(service.Address);

        m_Fixture.Run(LocalizationManager.DeserializeFromLocalizationManagerRoutine(Language.en, LocalizationData.LocalizationType.LatestWIPData, false));
        // A single request means that this kind fetches the data without asking for the version
        // first.
        var wip = Assert.Single(service.Requests);
        // The body is compared as one string, so the order of the fields is fixed too.
        Assert.Equal((DataPath, "non_published=1&backend_name=game&language=en", (string?)null), wip);
        Assert.Equal("wip", LocalizationManager.GetText("UI_A", Language.en));

        // Debug replies are plain JSON and carry the bearer token.
        service.Reply(DataPath, JsonWriter.Write(LocalizationFixture.Document(Language.en, 3, ("UI_A", "debug"))));
        m_Fixture.Run(LocalizationManager.DeserializeFromLocalizationManagerRoutine(Language.en, LocalizationData.LocalizationType.DebugDataOnlyPublished, false));
        Assert.Equal("Bearer secret-token", service.Requests.Last().Authorization);
        Assert.Equal("debug", LocalizationManager.GetText("UI_A", Language.en));
    }

    [Fact]
    public void A_reply_that_does_not_decipher_is_neither_cached_nor_loaded()
    {
        using var service = new FakeLocalizationService();
        service.Reply(InfoPath, "");
        // Readable JSON, but not enciphered as a published kind requires, so it must be turned
        // down although its content is well formed.
        service.Reply(DataPath, JsonWriter.Write(LocalizationFixture.Document(Language.nl, 2, ("UI_A", "plain"))));
        var data = Start();
        LocalizationManager.SetLocalizationManagerServerURL(service.Address);
        using var log = Log.Capture();
        m_Fixture.Run(LocalizationManager.DeserializeFromLocalizationManagerRoutine(Language.nl, LocalizationData.LocalizationType.OnlyPublishedData, false));
        Assert.Equal(-1, data.GetCachedVersionNumber(Language.nl));
        Assert.False(data.IsLanguageFullyLoaded(Language.nl));
        Assert.Contains(log.Entries, e => e.Text == "JSON Parsing failed");
    }

    [Fact]
    public void A_service_that_cannot_be_reached_ends_the_download_quietly()
    {
        var data = Start();
        // Nothing is expected to listen on this loopback port, so the connection fails without any
        // outside network.
        LocalizationManager.SetLocalizationManagerServerURL("http://127.0.0.1:9/");
        bool raised = false;
        LocalizationManager.LocalizationChangedEvent += _ => raised = true;
        using var log = Log.Capture();
        m_Fixture.Run(LocalizationManager.DeserializeFromLocalizationManagerRoutine(Language.nl, LocalizationData.LocalizationType.OnlyPublishedData, false));
        // Quietly means that no change event is raised and no exception leaves the routine; the
        // failure shows only in the log.
        Assert.False(raised);
        Assert.Contains(log.Entries, e => e.Text.StartsWith("getting localization info encountered an error: "));
    }

    [Fact]
    public void Changing_language_loads_its_texts_then_sets_it_and_the_same_language_changes_nothing()
    {
        m_Fixture.WriteBaked(m_Asset, Language.en, LocalizationFixture.Document(Language.en, 1, ("UI_A", "english")));
        Start();
        var languages = new List<Language>();
        // Collects each raised language, so the list also shows how often the event came.
        LocalizationManager.LanguageChangedEvent += languages.Add;

        m_Fixture.Run(LocalizationManager.SetLanguageRoutine(Language.en, true));
        Assert.Equal(Language.en, OptionsSaveData.Language);
        Assert.Equal("english", LocalizationManager.GetText("UI_A"));
        Assert.Equal(new[] { Language.en }, languages);

        // English is already set, so the list must still hold the one entry from the first call.
        m_Fixture.Run(LocalizationManager.SetLanguageRoutine(Language.en, true));
        Assert.Equal(new[] { Language.en }, languages);
    }
}
