/*
 * Turns JSON lists of regions and languages into dropdown entries and finds an image for each.
 * FromJson reads the authored image names into parallel lists, and the two Create methods first
 * turn those into dictionaries, then build one entry per record. Images load asynchronously
 * through LoadSprite, so an entry is in the list before its image is set; IsDownloadingAssets
 * tells whether loads are still running. GetLanguageContent and GetRegionContent search the lists
 * built last.
 */
using System.Globalization;
using Engine.Assets;
using Engine.UI;
using Protocol.Json;
using Protocol.Platform;
using Quillon.Localization;

namespace Nimbrel.UI;

/// <summary>
/// The regions (tenants) and languages the backend offers, as dropdown entries with their flags and region icons
/// loaded from the asset catalog.
/// </summary>
public class LanguagesAndRegions
{
    public const string s_DefaultAssetPath = "ui/languages_and_regions.json";

    protected List<RegionContent> m_Regions = new();
    protected List<LanguageContent> m_Languages = new();
    /// <summary>
    /// Keys and names are parallel lists: entry i of one belongs to entry i of the other, so both
    /// must be changed together.
    /// </summary>
    public List<string> m_RegionSprites = new();
    public List<string> m_RegionSpriteNames = new();
    protected Dictionary<string, string> m_RegionSpriteDictionary = new(StringComparer.Ordinal);
    public List<string> m_LanguageSprites = new();
    public List<string> m_LanguageSpriteNames = new();
    protected Dictionary<string, string> m_LanguageSpriteDictionary = new(StringComparer.Ordinal);
    /// <summary>
    /// Loads started and not yet finished, for regions and languages together.
    /// </summary>
    protected int m_DownloadingAssetsAmount;

    public IReadOnlyList<RegionContent> Regions => m_Regions;
    public IReadOnlyList<LanguageContent> Languages => m_Languages;
    public bool IsDownloadingAssets => m_DownloadingAssetsAmount > 0;

    /// <summary>
    /// The authored asset: {"region_sprites": {"id": "catalog key"}, "language_sprites": {"name": "catalog key"}}.
    /// </summary>
    public static LanguagesAndRegions FromJson(JsonNode asset)
    {
        var catalog = new LanguagesAndRegions();
        foreach (var (id, key) in asset["region_sprites"].Properties)
        {
            catalog.m_RegionSpriteNames.Add(id);
            catalog.m_RegionSprites.Add(key.AsString);
        }
        foreach (var (name, key) in asset["language_sprites"].Properties)
        {
            catalog.m_LanguageSpriteNames.Add(name);
            catalog.m_LanguageSprites.Add(key.AsString);
        }
        return catalog;
    }

    /// <summary>The game's asset from content/ui; an empty catalog when it cannot be read.</summary>
    public static LanguagesAndRegions LoadDefault()
    {
        var path = ContentDirectory.Resolve(s_DefaultAssetPath);
        // A missing file and unusable JSON end alike: an error is logged and the caller gets an
        // empty catalog instead of null.
        var node = path != null && File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path), out _) : null;
        if (node == null || !node.IsObject)
        {
            Log.Error("The languages and regions asset could not be read: " + s_DefaultAssetPath);
            return new LanguagesAndRegions();
        }
        return FromJson(node);
    }

    public void PopulateLanguageDictionary() => Populate(m_LanguageSpriteDictionary, m_LanguageSpriteNames, m_LanguageSprites);

    public void PopulateRegionDictionary() => Populate(m_RegionSpriteDictionary, m_RegionSpriteNames, m_RegionSprites);

    private static void Populate(Dictionary<string, string> map, List<string> names, List<string> sprites)
    {
        map.Clear();
        // Stops at the shorter list, so a name without a key is left out; of duplicate names the
        // last wins.
        for (int i = 0; i < sprites.Count && i < names.Count; i++) map[names[i]] = sprites[i];
    }

    public void CreateLanguageContentsList(JsonNode languages)
    {
        // Must come first, because SetupLanguageSprite looks the key up in this dictionary.
        PopulateLanguageDictionary();
        // A new list and not a cleared one, so whoever still holds the earlier Languages list
        // keeps it unchanged.
        m_Languages = new List<LanguageContent>();
        foreach (var (key, value) in languages.Properties)
        {
            var entry = new LanguageContent();
            SetupLanguageSprite(entry, key);
            entry.m_JSON = value;
            // An unknown key is only warned about: the entry is still added, with the enum's
            // default value as its key.
            if (TryParseLanguage(key, out var language)) entry.m_LanguageKey = language;
            else Log.Warning("WARNING: the 'key' " + key + " could not be parsed as enum.Language");
            m_Languages.Add(entry);
        }
    }

    private static bool TryParseLanguage(string key, out Language language)
    {
        language = default;
        // Keys may use a dash where enum names have an underscore: pt-BR is tried as it is, then
        // as pt_BR. Case has to match.
        foreach (var candidate in new[] { key, key.Replace('-', '_') })
        {
            // Enum.TryParse also accepts numbers, so "3" would pass as whichever member has that
            // value; the integer test rejects it, and IsDefined rejects values without a member.
            if (Enum.TryParse(candidate, false, out language) && Enum.IsDefined(language)
                && !int.TryParse(candidate, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return true;
        }
        // A rejected candidate may have left a parsed value here, and callers get the default on
        // failure.
        language = default;
        return false;
    }

    public void SetupLanguageSprite(LanguageContent entry, string key)
    {
        // An exact name wins; only without one is the image derived from the enum name.
        if (m_LanguageSpriteDictionary.TryGetValue(key, out var direct))
        {
            SetupLanguageSpriteDirectly(entry, direct);
            return;
        }
        string enumName = TryParseLanguage(key, out var language) ? language.ToString() : Language.none.ToString();
        var parts = enumName.Split('_');
        // The part after the underscore goes before the language: a member pt_BR looks up "br"
        // first and "pt" only if that is missing.
        if (parts.Length >= 2 && m_LanguageSpriteDictionary.TryGetValue(FirstTwo(parts[1]), out var byRegion))
        {
            SetupLanguageSpriteDirectly(entry, byRegion);
            return;
        }
        if (m_LanguageSpriteDictionary.TryGetValue(FirstTwo(parts[0]), out var byLanguage))
        {
            SetupLanguageSpriteDirectly(entry, byLanguage);
            return;
        }
        Log.Error("Language sprites is missing the: " + key + " sprite");
    }

    /// <summary>
    /// Cuts to two characters and lowers the case, since the dictionary compares ordinally: "BRA"
    /// gives "br", and a shorter part is kept whole.
    /// </summary>
    private static string FirstTwo(string part) => (part.Length > 2 ? part[..2] : part).ToLowerInvariant();

    public void SetupLanguageSpriteDirectly(LanguageContent entry, string spriteKey) =>
        LoadSprite(spriteKey, sprite => entry.m_Sprite = sprite);

    public void CreateRegionContentsList(JsonNode regions)
    {
        PopulateRegionDictionary();
        m_Regions = new List<RegionContent>();
        foreach (var region in regions)
        {
            var entry = new RegionContent { m_JSON = region };
            string id = region["id"].AsString;
            // A region without an image is logged and still listed, so it can be picked.
            if (m_RegionSpriteDictionary.TryGetValue(id, out var key)) SetupRegionSpriteDirectly(entry, key);
            else Log.Error("Region sprites is missing the: " + id + " sprite");
            m_Regions.Add(entry);
        }
    }

    public void SetupRegionSprite(RegionContent entry, string id)
    {
        if (m_RegionSpriteDictionary.TryGetValue(id, out var key)) SetupRegionSpriteDirectly(entry, key);
        else Log.Error("Region sprites is missing the: " + id + " sprite");
    }

    public void SetupRegionSpriteDirectly(RegionContent entry, string spriteKey) =>
        LoadSprite(spriteKey, sprite => entry.m_Sprite = sprite);

    private void LoadSprite(string key, Action<BackgroundImage?> store)
    {
        // Counted before the load starts, so a callback that runs at once still finds its own
        // count to take back.
        m_DownloadingAssetsAmount++;
        GeneratedImages.LoadAsync(key).WhenDone(handle =>
        {
            // Runs on failure too, storing null, so the count falls either way. It falls after the
            // store, so once it reaches zero the images are on their entries.
            store(handle.Result != null ? new BackgroundImage(key, handle.Result) : null);
            m_DownloadingAssetsAmount--;
        });
    }

    /// <summary>
    /// The first language whose text, enum name or flag name equals <paramref name="text"/>; else, with a warning,
    /// the first language (none for an empty list).
    /// </summary>
    public LanguageContent? GetLanguageContent(string? text)
    {
        foreach (var entry in m_Languages)
        {
            // The flag name can match only after that entry's image has loaded; before that
            // m_Sprite is null and the test is skipped.
            if (entry.m_Content == text || entry.m_LanguageKey.ToString() == text
                || (entry.m_Sprite?.Key is { } key && AssetCatalog.PrimaryKey(key) == text)) return entry;
        }
        Log.Warning("Could not get language content so returning first of default instead.");
        return m_Languages.Count > 0 ? m_Languages[0] : null;
    }

    public RegionContent? GetRegionContent(string? regionId)
    {
        // A null id is searched as an empty one. Unlike GetLanguageContent there is no fallback
        // entry: an unknown id gives null.
        foreach (var entry in m_Regions)
            if (entry.Id == (regionId ?? "")) return entry;
        return null;
    }
}
