/*
 * Gives localization tests their own temporary folder, headless host, asset catalog and routine
 * runner, so that tables and caches of one test do not meet those of another. The constructor
 * creates the directories before it points the data directory and catalog at them. Tests then
 * build tables in memory with Table, or write JSON made by Document through WriteBaked and
 * WriteCache, and drive routines with Run. Restart swaps host, catalog and runner while Root and
 * the files stay. Dispose must run at the end, since the data directory override and the UI
 * culture outlive the instance.
 */
using System.Collections;
using System.Globalization;
using Engine.Assets;
using Engine.Runtime;
using Protocol.Json;
using Protocol.Platform;
using Quillon.Localization;

namespace Quillon.Tests.Localization;

/// <summary>
/// A fresh world, data directory and content folder, and fresh localization and record statics.
/// Built-in tables written with <see cref="WriteBaked"/> are found through the catalog key "localization/&lt;name&gt;".
/// </summary>
public sealed class LocalizationFixture : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the culture from before
    /// the switch to the invariant one, and Dispose can put it back.
    /// </summary>
    private readonly CultureInfo m_Culture = CultureInfo.CurrentUICulture;
    private readonly Dictionary<string, string> m_Catalog = new();

    public LocalizationFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "nimbrel-loc-tests-" + Guid.NewGuid().ToString("N"));
        DataRoot = Path.Combine(Root, "data");
        ContentRoot = Path.Combine(Root, "content");
        Directory.CreateDirectory(DataRoot);
        Directory.CreateDirectory(Path.Combine(ContentRoot, "localization"));
        Host = new HeadlessHost();
        DataDirectory.Override = DataRoot;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        AssetCatalog.Use(CatalogIndex.FromEntries(ContentRoot, m_Catalog));
        Runner = new GameObject("Routine runner").AddComponent<RoutineRunner>();
    }

    public string Root { get; }
    public string DataRoot { get; }
    public string ContentRoot { get; }
    public HeadlessHost Host { get; private set; }
    public RoutineRunner Runner { get; private set; }

    public static void ResetStatics() => StaticManagers.ResetAll();

    /// <summary>A localization document of one language.</summary>
    public static JsonNode Document(Language language, int version, params (string Id, string Text)[] texts)
    {
        // For en, version 3 and one text the result is
        // {"INFO":{"version_number":3},"LANGUAGES":{"en":{"UI_A":"a"}}}. A repeated id overwrites
        // the earlier text.
        var entries = JsonNode.NewObject();
        foreach (var (id, text) in texts) entries[id] = text;
        var languages = JsonNode.NewObject();
        languages[language.ToString()] = entries;
        var document = JsonNode.NewObject();
        var info = JsonNode.NewObject();
        info["version_number"] = version;
        document["INFO"] = info;
        document["LANGUAGES"] = languages;
        return document;
    }

    /// <summary>Writes a built-in table and makes it the language's baked asset of <paramref name="data"/>.</summary>
    public void WriteBaked(LocalizationData data, Language language, JsonNode document)
    {
        string relative = "localization/" + language + ".json";
        File.WriteAllText(Path.Combine(ContentRoot, relative), JsonWriter.Write(document));
        // The key has no extension while the value is the path below ContentRoot. The index is
        // rebuilt from the whole dictionary, so tables written earlier stay findable.
        m_Catalog["localization/" + language] = relative;
        AssetCatalog.Use(CatalogIndex.FromEntries(ContentRoot, m_Catalog));
        data.SetBakedLocalization(language, "localization/" + language, LocalizationData.ReadVersion(document));
    }

    public void WriteCache(LocalizationData data, Language language, JsonNode document) =>
        data.BakeAndCacheLocalizationData(document, language);

    /// <summary>Data whose table holds the given texts.</summary>
    public static LocalizationData Table(params (string Id, Language Language, string Text)[] texts)
    {
        var data = new LocalizationData { m_LanguageMax = LanguageUtilities.LanguageMax };
        foreach (var (id, language, text) in texts) data.AddKey(id, text, language);
        return data;
    }

    /// <summary>Runs a routine on the loop until it ends.</summary>
    public void Run(IEnumerator routine, double maxRealSeconds = 20)
    {
        // StepUntil gives up after maxRealSeconds, so a routine that hangs fails the assertion
        // instead of blocking the test run.
        var running = Runner.StartRoutine(routine);
        Assert.True(Host.StepUntil(() => !running.IsRunning, maxRealSeconds: maxRealSeconds), "the routine did not end");
    }

    /// <summary>A new process: statics and world are fresh, files stay.</summary>
    public void Restart()
    {
        // Host and Runner are replaced, so references a test took before the restart point to the
        // old ones. The same m_Catalog is used again, which keeps the built-in tables reachable.
        Host = new HeadlessHost();
        DataDirectory.Override = DataRoot;
        AssetCatalog.Use(CatalogIndex.FromEntries(ContentRoot, m_Catalog));
        Runner = new GameObject("Routine runner").AddComponent<RoutineRunner>();
    }

    public void Dispose()
    {
        DataDirectory.Override = null;
        CultureInfo.CurrentUICulture = m_Culture;
        // A file still in use raises IOException, which is swallowed so that cleanup does not fail
        // a finished test. Other exception types still surface.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

public sealed class RoutineRunner : Component;
