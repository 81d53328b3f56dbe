/*
 * Tests how LanguagesAndRegions turns JSON replies into lists of regions and languages, matches
 * icons to them and looks entries up. A test fills the catalog, steps the host until the icons are
 * in, and then checks the entries and the captured log. The log matters as much as the lists:
 * unknown keys and missing icons do not stop an entry from being listed, they leave messages.
 */
using Engine.Runtime;
using Nimbrel.UI;
using Protocol.Json;
using Quillon.Localization;

namespace Nimbrel.Tests.UI;

public sealed class CatalogTests : IDisposable
{
    /// <summary>
    /// Initialisers run in textual order, so the host exists and the log is being captured before
    /// the catalog loads.
    /// </summary>
    private readonly HeadlessHost m_Host = new();
    private readonly CapturingLogSink m_Log = Log.Capture();
    private readonly LanguagesAndRegions m_Catalog = LanguagesAndRegions.LoadDefault();

    public void Dispose() => m_Log.Dispose();

    private static JsonNode Json(string text) => JsonNode.Parse(text, out _)!;

    /// <summary>
    /// Call this right after filling the catalog and before reading sprites. The first assertion
    /// would fail if loading had already ended.
    /// </summary>
    private void WaitForIcons()
    {
        Assert.True(m_Catalog.IsDownloadingAssets);        // loads never complete inside the call
        Assert.True(m_Host.StepUntil(() => !m_Catalog.IsDownloadingAssets, 30, 5));
    }

    [Fact]
    public void Regions_keep_the_reply_order_and_a_region_without_icon_is_listed_without_one()
    {
        // Atlantis has no icon and stands between two regions that do, so the test shows that it
        // neither loses its place nor shifts their icons.
        m_Catalog.CreateRegionContentsList(Json(@"[{""id"":""utrecht"",""name"":""Utrecht""},{""id"":""atlantis"",""name"":""Atlantis""},{""id"":""gelderland"",""name"":""Gelderland""}]"));
        WaitForIcons();

        Assert.Equal(new[] { "Utrecht", "Atlantis", "Gelderland" }, m_Catalog.Regions.Select(r => r.DisplayName));
        Assert.Equal(new[] { true, false, true }, m_Catalog.Regions.Select(r => r.m_Sprite != null));
        Assert.Contains(m_Log.Entries, e => e.Level == LogLevel.Error && e.Text == "Region sprites is missing the: atlantis sprite");
        var icon = (Engine.Platform.Image)m_Catalog.GetRegionContent("utrecht")!.m_Sprite!.Asset!;
        Assert.Equal((GeneratedImages.Width, GeneratedImages.Height), (icon.Width, icon.Height));
        Assert.Null(m_Catalog.GetRegionContent("nowhere"));
    }

    [Theory]
    [InlineData("nl", Language.nl, "ui/flags/nl")]       // the flag named as the key
    [InlineData("nl-BE", Language.nl_BE, "ui/flags/be")] // a hyphen parses; the region part picks the flag
    [InlineData("en_GB", Language.en_GB, "ui/flags/gb")]
    [InlineData("nl_NL", Language.nl_NL, "ui/flags/nl")] // no "nl" region flag: the language part
    public void Language_keys_parse_with_hyphens_and_find_their_flag_by_key_region_or_language(string key, Language language, string flag)
    {
        // The key is spliced into the JSON as a property name, so the reply holds exactly one
        // language.
        m_Catalog.CreateLanguageContentsList(Json("{\"" + key + "\":{\"native\":\"Eigen\"}}"));
        WaitForIcons();
        var entry = Assert.Single(m_Catalog.Languages);
        Assert.Equal(language, entry.m_LanguageKey);
        Assert.Equal(flag, entry.m_Sprite!.Key);
        Assert.Equal("Eigen", entry.NativeName);
        // The name is kept in NativeName and m_Content stays empty, so a dropdown has to take its
        // text from NativeName.
        Assert.Equal("", entry.m_Content);
    }

    [Fact]
    public void An_unparsable_key_keeps_its_entry_with_a_warning_and_lookups_fall_back_to_the_first()
    {
        m_Catalog.CreateLanguageContentsList(Json(@"{""en"":{""native"":""English""},""klingon"":{""native"":""tlhIngan""}}"));
        WaitForIcons();
        Assert.Equal(2, m_Catalog.Languages.Count);
        Assert.Contains(m_Log.Entries, e => e.Text == "WARNING: the 'key' klingon could not be parsed as enum.Language");
        Assert.Contains(m_Log.Entries, e => e.Level == LogLevel.Error && e.Text == "Language sprites is missing the: klingon sprite");

        Assert.Equal("English", m_Catalog.GetLanguageContent("en")!.NativeName);        // by enum name
        Assert.Equal("English", m_Catalog.GetLanguageContent("gb")!.NativeName);        // by flag name
        // English is also the first entry, so the result alone cannot show that "fr" fell back.
        // Clearing the log lets the single message prove it.
        m_Log.Clear();
        Assert.Equal("English", m_Catalog.GetLanguageContent("fr")!.NativeName);
        Assert.Equal("Could not get language content so returning first of default instead.", Assert.Single(m_Log.Entries).Text);
        // An empty catalog has no first entry to fall back to, so the lookup gives null.
        Assert.Null(new LanguagesAndRegions().GetLanguageContent("nl"));
    }
}
