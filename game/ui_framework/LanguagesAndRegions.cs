/*
 * Builds dropdown entries for languages, regions and municipalities, and draws the pictures shown
 * beside the first two. An asset file supplies paired lists of names and catalog keys; the
 * list-creating methods turn these into lookups, make one entry for each item of the backend JSON
 * and start its image load. Images are drawn from small recipes and stored in the entry by a
 * callback, so an entry can be listed before its picture exists. The dropdown behaviours only read
 * those entries, so the lists must be created before a dropdown opens. Municipalities use no
 * catalog: their entries are rebuilt from each search reply.
 */
using System.Globalization;
using Engine.Assets;
using Engine.Json;
using Engine.Platform;
using Engine.Runtime;
using Engine.UI;
using Quillon.Localization;
using Quillon.WebAPI;
using Image = Engine.Platform.Image;

namespace Nimbrel.UI;

public class LanguageContent : DropdownContent
{
    /// <summary>
    /// Keeps the enum's default value when the backend key cannot be parsed; the entry is still
    /// listed.
    /// </summary>
    public Language m_LanguageKey;
    public JsonNode m_JSON = JsonNode.NewObject();
    /// <summary>
    /// Null until the load's callback stores a flag, and null again if the load ends without a
    /// result, so readers must accept null.
    /// </summary>
    public BackgroundImage? m_Sprite;

    /// <summary>The language's own name ("native"), or empty.</summary>
    public string NativeName => m_JSON["native"].AsString;
}

public class RegionContent : DropdownContent
{
    public JsonNode m_JSON = JsonNode.NewObject();
    public BackgroundImage? m_Sprite;

    /// <summary>
    /// Must equal a name in the region sprite dictionary exactly, including case, for the region to
    /// get an icon.
    /// </summary>
    public string Id => m_JSON["id"].AsString;
    public string DisplayName => m_JSON["name"].AsString;
}

public class MunicipalityContent : DropdownContent
{
    public MunicipalityContent(string name) : base(name) { }
}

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
    /// Paired by index with m_RegionSpriteNames: position i here is the catalog key for the name at
    /// position i there. Add to both together.
    /// </summary>
    public List<string> m_RegionSprites = new();
    public List<string> m_RegionSpriteNames = new();
    protected Dictionary<string, string> m_RegionSpriteDictionary = new(StringComparer.Ordinal);
    /// <summary>
    /// Paired by index with m_LanguageSpriteNames, in the same way as the region lists.
    /// </summary>
    public List<string> m_LanguageSprites = new();
    public List<string> m_LanguageSpriteNames = new();
    protected Dictionary<string, string> m_LanguageSpriteDictionary = new(StringComparer.Ordinal);
    /// <summary>
    /// Loads started whose callback has not run yet, shared by flags and region icons;
    /// IsDownloadingAssets is true while it is above zero.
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
        // An unresolved path and a missing file both give null here, so they end in the same error
        // branch as a file that is not a JSON object.
        var node = path != null && File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path), out _) : null;
        if (node == null || !node.IsObject)
        {
            Log.Error("The languages and regions asset could not be read: " + s_DefaultAssetPath);
            return new LanguagesAndRegions();
        }
        return FromJson(node);
    }

    /// <summary>
    /// Has to run after the public lists change and before a lookup; CreateLanguageContentsList
    /// does this itself, but a direct call to SetupLanguageSprite relies on an earlier one.
    /// </summary>
    public void PopulateLanguageDictionary() => Populate(m_LanguageSpriteDictionary, m_LanguageSpriteNames, m_LanguageSprites);

    public void PopulateRegionDictionary() => Populate(m_RegionSpriteDictionary, m_RegionSpriteNames, m_RegionSprites);

    /// <summary>
    /// Rebuilds the map from scratch, so names removed from the lists disappear. Pairing stops at
    /// the shorter list: names [a, b] with sprites [x] map only a. When a name occurs twice, the
    /// later sprite wins.
    /// </summary>
    private static void Populate(Dictionary<string, string> map, List<string> names, List<string> sprites)
    {
        map.Clear();
        for (int i = 0; i < sprites.Count && i < names.Count; i++) map[names[i]] = sprites[i];
    }

    /// <summary>
    /// Replaces the whole list instead of editing it, so a caller that kept the earlier Languages
    /// list goes on seeing the old entries. The dictionary is refreshed first because each entry's
    /// flag is looked up in it.
    /// </summary>
    public void CreateLanguageContentsList(JsonNode languages)
    {
        PopulateLanguageDictionary();
        m_Languages = new List<LanguageContent>();
        foreach (var (key, value) in languages.Properties)
        {
            var entry = new LanguageContent();
            SetupLanguageSprite(entry, key);
            entry.m_JSON = value;
            if (TryParseLanguage(key, out var language)) entry.m_LanguageKey = language;
            else Log.Warning("WARNING: the 'key' " + key + " could not be parsed as enum.Language");
            m_Languages.Add(entry);
        }
    }

    /// <summary>
    /// Tries the key as written, then with hyphens as underscores, so "xx-YY" can match a member
    /// named xx_YY. Matching is case-sensitive. Enum.TryParse also accepts numbers, so the integer
    /// test refuses a key like "3" even when a member has that value.
    /// </summary>
    private static bool TryParseLanguage(string key, out Language language)
    {
        language = default;
        foreach (var candidate in new[] { key, key.Replace('-', '_') })
        {
            if (Enum.TryParse(candidate, false, out language) && Enum.IsDefined(language)
                && !int.TryParse(candidate, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return true;
        }
        // A refused candidate such as a number may have left a value in the out parameter, so it
        // is reset before reporting failure.
        language = default;
        return false;
    }

    /// <summary>
    /// Looks for a flag from the most to the least specific name: the key itself, then the second
    /// part of the enum name, then its first part. For a member named xx_YY without an entry of its
    /// own, that means "yy" and then "xx". When nothing matches, the error is logged and the entry
    /// keeps no flag.
    /// </summary>
    public void SetupLanguageSprite(LanguageContent entry, string key)
    {
        if (m_LanguageSpriteDictionary.TryGetValue(key, out var direct))
        {
            SetupLanguageSpriteDirectly(entry, direct);
            return;
        }
        string enumName = TryParseLanguage(key, out var language) ? language.ToString() : Language.none.ToString();
        var parts = enumName.Split('_');
        // The length test comes first because an enum name without an underscore gives a single
        // part, and parts[1] would throw.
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
    /// Lower-cases because the dictionary compares ordinally, so only lower-case short names in the
    /// asset can match. "YYZ" becomes "yy"; a part of one or two letters is kept whole, which also
    /// keeps the range from throwing.
    /// </summary>
    private static string FirstTwo(string part) => (part.Length > 2 ? part[..2] : part).ToLowerInvariant();

    public void SetupLanguageSpriteDirectly(LanguageContent entry, string spriteKey) =>
        LoadSprite(spriteKey, sprite => entry.m_Sprite = sprite);

    /// <summary>
    /// Mirrors the language list, but an icon is found only by the exact id, with no shorter name
    /// to fall back on. A region without an icon is logged and still added, so it stays selectable.
    /// </summary>
    public void CreateRegionContentsList(JsonNode regions)
    {
        PopulateRegionDictionary();
        m_Regions = new List<RegionContent>();
        foreach (var region in regions)
        {
            var entry = new RegionContent { m_JSON = region };
            string id = region["id"].AsString;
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

    /// <summary>
    /// Both kinds of entry load through here; the store callback decides which entry receives the
    /// image. The count rises before the load starts, so a handle that completes at once brings it
    /// back to its old value and not below zero.
    /// </summary>
    private void LoadSprite(string key, Action<BackgroundImage?> store)
    {
        m_DownloadingAssetsAmount++;
        GeneratedImages.LoadAsync(key).WhenDone(handle =>
        {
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
            // The flag test can succeed only after the flag has loaded, so a search by flag name
            // may give a different answer earlier on.
            if (entry.m_Content == text || entry.m_LanguageKey.ToString() == text
                || (entry.m_Sprite?.Key is { } key && AssetCatalog.PrimaryKey(key) == text)) return entry;
        }
        Log.Warning("Could not get language content so returning first of default instead.");
        return m_Languages.Count > 0 ? m_Languages[0] : null;
    }

    public RegionContent? GetRegionContent(string? regionId)
    {
        // A null id is searched as an empty string. Unlike languages, an unknown region gives null
        // and not the first entry, so callers must handle that.
        foreach (var entry in m_Regions)
            if (entry.Id == (regionId ?? "")) return entry;
        return null;
    }
}

/// <summary>
/// Flags and region icons are not shipped as pictures: each catalog key names a small recipe (flat stripes or a
/// cross on a field) that is drawn into an image when the key is loaded.
/// </summary>
public static class GeneratedImages
{
    public const int Width = 96, Height = 64;

    /// <summary>
    /// Generate runs as the catalog's decoder, so its AssetDecodeException is raised inside the
    /// load and not in the caller of this method.
    /// </summary>
    public static AssetHandle<Image> LoadAsync(string key) => AssetCatalog.LoadAsync(key, (bytes, _) => Generate(bytes));

    /// <summary>
    /// {"kind": "stripes", "direction": "horizontal"|"vertical", "colors": ["#RRGGBB", ...]} or
    /// {"kind": "cross", "field": "#RRGGBB", "color": "#RRGGBB"}.
    /// </summary>
    public static Image Generate(byte[] recipe)
    {
        // Text that does not parse as JSON is reported as a decode failure together with the
        // parser's message.
        var json = JsonNode.Parse(System.Text.Encoding.UTF8.GetString(recipe), out var error)
                   ?? throw new AssetDecodeException("not an image recipe: " + error);
        var image = new Image(Width, Height);
        switch (json["kind"].AsString)
        {
            case "stripes":
            {
                var colors = json["colors"].Select(c => Color(c.AsString)).ToArray();
                // An empty list has to stop here: the stripe formula would otherwise index into an
                // empty array.
                if (colors.Length == 0) throw new AssetDecodeException("a stripes recipe without colours");
                bool vertical = json["direction"].AsString == "vertical";
                // Integer division shares the pixels out among the colours. Three vertical stripes
                // get columns 0-31, 32-63 and 64-95; three horizontal ones get rows 0-21, 22-42
                // and 43-63, so heights may differ by a pixel. The last column gives 95 * 3 / 96 =
                // 2, so the index stays below the number of colours.
                for (int y = 0; y < Height; y++)
                    for (int x = 0; x < Width; x++)
                        Set(image, x, y, colors[vertical ? x * colors.Length / Width : y * colors.Length / Height]);
                break;
            }
            case "cross":
            {
                var field = Color(json["field"].AsString);
                var cross = Color(json["color"].AsString);
                // 64 / 10 gives 6, so each arm is 13 pixels thick: columns 42 to 54 and rows 26 to
                // 38. Both arms use this value, which keeps them equally thick although the image
                // is wider than high.
                int half = Height / 10;
                for (int y = 0; y < Height; y++)
                    for (int x = 0; x < Width; x++)
                        Set(image, x, y, Math.Abs(x - Width / 2) <= half || Math.Abs(y - Height / 2) <= half ? cross : field);
                break;
            }
            default:
                throw new AssetDecodeException("an image recipe of unknown kind '" + json["kind"].AsString + "'");
        }
        return image;
    }

    /// <summary>
    /// Converts colour channels from fractions to bytes, rounding to the nearest so that truncation
    /// does not darken them. Text that is not a hex colour fails the whole recipe.
    /// </summary>
    private static Rgba32 Color(string hex)
    {
        if (!UIColor.TryParseHex(hex, out var c)) throw new AssetDecodeException("not a colour: '" + hex + "'");
        return new Rgba32((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255), (byte)MathF.Round(c.A * 255));
    }

    /// <summary>
    /// Pixels are stored row by row with four bytes each. In a 96-wide image, x = 1 and y = 1
    /// starts at (96 + 1) * 4 = 388. Coordinates are not checked, so callers must stay within the
    /// image.
    /// </summary>
    private static void Set(Image image, int x, int y, Rgba32 c)
    {
        int i = (y * image.Width + x) * 4;
        image.Pixels[i] = c.R;
        image.Pixels[i + 1] = c.G;
        image.Pixels[i + 2] = c.B;
        image.Pixels[i + 3] = c.A;
    }
}

/// <summary>Languages with their own names and flags.</summary>
public class UILanguageDropdownBehaviour : UIDropdownBehaviour
{
    public LanguagesAndRegions? m_Languages;

    /// <summary>
    /// Selects the starting entry in three steps: the exact current language, then the first whose
    /// enum name contains the current one's name, then the first in the list. The result goes
    /// through the same handler as a user's choice. With an empty list nothing is selected.
    /// </summary>
    public override void InitializeComponent(UIBase_Component component)
    {
        if (component is not UIDropdown dropdown || m_Languages == null) return;
        var current = UILocalization.GetLanguage();
        var entry = m_Languages.Languages.FirstOrDefault(l => l.m_LanguageKey == current)
                    ?? m_Languages.Languages.FirstOrDefault(l => l.m_LanguageKey.ToString().Contains(current.ToString(), StringComparison.Ordinal));
        // Entries carry their name in "native"; an entry without one falls back to the first language.
        if (entry == null || entry.NativeName.Length == 0) entry = m_Languages.Languages.Count > 0 ? m_Languages.Languages[0] : null;
        if (entry != null) OnDropdownContentInteraction(entry, dropdown);
    }

    /// <summary>
    /// The current language is read once, before the loop, and the entry with that key is marked as
    /// selected.
    /// </summary>
    public override void OnComponentInteraction(UIDropdown dropdownComponent)
    {
        if (m_Languages == null) return;
        var current = UILocalization.GetLanguage();
        foreach (var entry in m_Languages.Languages) CreateDropdownContent(entry, dropdownComponent, entry.m_LanguageKey == current);
    }

    /// <summary>
    /// The entry's general text is used only for content that is not a language; a language with an
    /// empty native name is listed with that empty name.
    /// </summary>
    public override void CreateDropdownContent(DropdownContent content, UIDropdown dropdownComponent, bool isSelected)
    {
        var language = content as LanguageContent;
        AddEntry(m_ContentLayout, content, dropdownComponent, isSelected, language?.NativeName ?? content.m_Content, language?.m_Sprite);
    }

    /// <summary>
    /// The icon changes only when the flag has loaded and the element exists; otherwise it keeps
    /// its earlier picture.
    /// </summary>
    public override void Set_ButtonContent(DropdownContent content, UIDropdown dropdownComponent)
    {
        dropdownComponent.SelectContent(content);
        if (content is LanguageContent { m_Sprite: { } flag } && dropdownComponent.FullComponent?.Q("VE_Icon") is { } icon)
            icon.Style.BackgroundImage = flag;
    }

    /// <summary>
    /// Shows the choice at once, with or without a flag, and leaves a late flag to a routine.
    /// </summary>
    public override void Set_FieldContent(DropdownContent content, UIDropdown dropdownComponent)
    {
        dropdownComponent.SelectContent(content);
        var language = content as LanguageContent;
        string name = language != null && language.m_JSON.ContainsKey("native") ? language.NativeName : "";
        ShowSelectedEntry(dropdownComponent, name, language?.m_Sprite);
        // The flags load after the catalog: the selected language shows its flag once it is in.
        if (language != null && language.m_Sprite == null)
            dropdownComponent.StartRoutineWhenActive(ShowFlagWhenLoaded(language, dropdownComponent, name));
    }

    /// <summary>
    /// Checks once per resume, up to 600 times, so a flag that never arrives cannot keep the
    /// routine alive. The selection is compared again afterwards because the user may have picked
    /// another language meanwhile, and its field must not be overwritten.
    /// </summary>
    private System.Collections.IEnumerator ShowFlagWhenLoaded(LanguageContent language, UIDropdown dropdown, string name)
    {
        for (int frame = 0; frame < 600 && language.m_Sprite == null; frame++) yield return null;
        if (language.m_Sprite != null && ReferenceEquals(dropdown.SelectedContent, language)) ShowSelectedEntry(dropdown, name, language.m_Sprite);
    }
}

/// <summary>Regions with their names and icons.</summary>
public class UIRegionDropdownBehaviour : UIDropdownBehaviour
{
    public LanguagesAndRegions? m_Regions;

    /// <summary>
    /// Every region is passed as not selected, so the open list highlights none of them.
    /// </summary>
    public override void OnComponentInteraction(UIDropdown dropdownComponent)
    {
        if (m_Regions == null) return;
        foreach (var entry in m_Regions.Regions) CreateDropdownContent(entry, dropdownComponent, false);
    }

    public override void CreateDropdownContent(DropdownContent content, UIDropdown dropdownComponent, bool isSelected)
    {
        var region = content as RegionContent;
        AddEntry(m_ContentLayout, content, dropdownComponent, isSelected, region?.DisplayName ?? content.m_Content, region?.m_Sprite);
    }

    /// <summary>
    /// Uses whatever icon the entry holds at this moment, which is null while the load is still
    /// running.
    /// </summary>
    public override void Set_FieldContent(DropdownContent content, UIDropdown dropdownComponent)
    {
        dropdownComponent.SelectContent(content);
        var region = content as RegionContent;
        ShowSelectedEntry(dropdownComponent, region?.DisplayName ?? content.m_Content, region?.m_Sprite);
    }
}

/// <summary>Municipalities searched on the backend as the user types, grouped under their parent division.</summary>
public class UIMunicipalityDropdownBehaviour : UIDropdownBehaviour
{
    public const string s_GetDivisionsRoute = "getdivisions";

    /// <summary>
    /// Layout for the rows that head a group; the rows beneath use the ordinary content layout.
    /// </summary>
    public LayoutAsset? m_MunicipalityHeader;

    /// <summary>Every keystroke posts a search; whichever reply arrives last is shown.</summary>
    public override void OnSearch(string input, UIDropdown dropdownComponent)
    {
        var database = DatabaseManager.Instance;
        if (database == null) return;
        database.PostToWebAPI(s_GetDivisionsRoute,
            new[] { new KeyValuePair<string, string>("name", input), new KeyValuePair<string, string>("new_api", "1") },
            result => ReloadMunicipalityData(result, dropdownComponent));
    }

    /// <summary>
    /// Groups the reply's divisions by parent, in the order the parents first appear. A failed,
    /// empty or unreadable reply leaves the groups empty, yet the view is still cleared, so old
    /// results do not stay under a new search text.
    /// </summary>
    public void ReloadMunicipalityData(WebAPI.WebCommunicationResult result, UIDropdown dropdownComponent)
    {
        var groups = new List<(string Parent, List<MunicipalityContent> Entries)>();
        if (!string.IsNullOrEmpty(result.response) && result.responseCode == 200)
        {
            var reply = result.json ?? JsonNode.Parse(result.response, out _);
            if (reply != null)
            {
                foreach (var division in reply["divisions"])
                {
                    if (!division.ContainsKey("parent")) continue;
                    string parent = division["parent"].AsString;
                    var group = groups.FirstOrDefault(g => g.Parent == parent);
                    // FirstOrDefault on a tuple returns a default tuple and not null, so a null
                    // Entries list is the sign that no group has this parent yet.
                    if (group.Entries == null)
                    {
                        group = (parent, new List<MunicipalityContent>());
                        groups.Add(group);
                    }
                    // The tuple is a copy, but its list is the same object the stored group holds,
                    // so the addition reaches groups.
                    group.Entries.Add(new MunicipalityContent(division["name"].AsString));
                }
            }
        }
        dropdownComponent.ClearScrollView();
        CreateMunicipalityContent(groups, dropdownComponent);
    }

    /// <summary>
    /// An entry named like its parent becomes the header, and the others follow as rows: parent A
    /// with entries B, A and C gives header A, then B and C. If no entry bears the parent's name,
    /// the rows appear without a header.
    /// </summary>
    private void CreateMunicipalityContent(List<(string Parent, List<MunicipalityContent> Entries)> groups, UIDropdown dropdown)
    {
        foreach (var (parent, entries) in groups)
        {
            foreach (var entry in entries.Where(e => e.m_Content == parent)) CreateMunicipalityHeader(entry, dropdown);
            foreach (var entry in entries.Where(e => e.m_Content != parent)) CreateDropdownContent(entry, dropdown, false);
        }
        dropdown.ForceRepaint();
    }

    public void CreateMunicipalityHeader(DropdownContent content, UIDropdown dropdown) =>
        AddEntry(m_MunicipalityHeader, content, dropdown, false, content.m_Content, null);

    public override void CreateDropdownContent(DropdownContent content, UIDropdown dropdownComponent, bool isSelected) =>
        AddEntry(m_ContentLayout, content, dropdownComponent, isSelected, content.m_Content, null);

    public override void Set_FieldContent(DropdownContent content, UIDropdown dropdownComponent)
    {
        dropdownComponent.SelectContent(content);
        // Written without notification so that filling in the chosen name does not count as typing
        // and start another search.
        dropdownComponent.TextFieldElement?.SetValueWithoutNotify(content.m_Content);
    }
}
