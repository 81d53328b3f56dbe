/*
 * Keeps named texts and gives them back as text, whole numbers or yes/no values. Callers use the
 * static KeyValues class, which holds one KeyValueSaveData record; the record owns the list of
 * pairs and turns it into JSON and back. Initialize loads the stored pairs, the setters change the
 * list in memory, and Save serializes the record. Getters answer 0 or false when the record or key
 * is missing, while a setter creates the record if there is none.
 */
using System.Globalization;
using System.Text;
using Engine.Json;
using Engine.Runtime;
using Quillon.SaveGame;

namespace Nimbrel.Flow;

/// <summary>One named text of the key-value store.</summary>
public sealed class KeyValue
{
    private readonly string m_Key;
    private string m_Value;

    public KeyValue(string key, string value)
    {
        // Null turns into empty text here and in the Value setter, so the typed views can walk
        // m_Value without a null check.
        m_Key = key ?? "";
        m_Value = value ?? "";
    }

    public string Key => m_Key;

    public string Value { get => m_Value; set => m_Value = value ?? ""; }

    /// <summary>Digits, "." and a leading minus kept, then read as a whole number (0, with a warning, when that fails).</summary>
    public int IntValue
    {
        get
        {
            var sb = new StringBuilder();
            bool negative = false;
            foreach (char c in m_Value)
            {
                // Other characters are dropped, and a minus counts only before the first kept
                // character: "x-12" gives -12, "1-2" gives 12. A point is kept, but the parse
                // below accepts no decimals, so "3.5" reads as 0 with the warning.
                if (char.IsAsciiDigit(c) || c == '.') sb.Append(c);
                else if (c == '-' && sb.Length == 0) negative = true;
            }
            if (negative) sb.Insert(0, '-');
            if (int.TryParse(sb.ToString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return v;
            Log.Warning("The key-value " + m_Key + " holds no whole number; it reads as 0.");
            return 0;
        }
    }

    /// <summary>Quotes removed, then "True" or "False" in any case (false when it is neither).</summary>
    public bool BoolValue
        => bool.TryParse(m_Value.Replace("'", "").Replace("\"", "").Trim(), out bool b) && b;
}

/// <summary>The key-value pairs of the current account, stored under "key_values".</summary>
public sealed class KeyValueSaveData : SaveData
{
    private List<KeyValue>? m_KeyValues;

    public KeyValueSaveData() : base("key_values") { }

    public IReadOnlyList<KeyValue> Pairs => (IReadOnlyList<KeyValue>?)m_KeyValues ?? Array.Empty<KeyValue>();

    public bool Set(string key, string value) => SetKeyValue(new KeyValue(key, value), false);

    /// <summary>
    /// Keys are compared ordinally, so "Coins" and "coins" are two pairs. For a known key just the
    /// text is taken over; for a new one the given object itself joins the list.
    /// </summary>
    public bool SetKeyValue(KeyValue pair, bool internalCall)
    {
        m_KeyValues ??= new List<KeyValue>();
        var existing = m_KeyValues.FirstOrDefault(p => string.Equals(p.Key, pair.Key, StringComparison.Ordinal));
        if (existing != null) existing.Value = pair.Value;
        else m_KeyValues.Add(pair);
        m_IsDirty = true;
        return true;
    }

    public KeyValue? Get(string key) => m_KeyValues?.FirstOrDefault(p => string.Equals(p.Key, key, StringComparison.Ordinal));

    public void ClearAllKeyValues(bool internalCall)
    {
        m_KeyValues?.Clear();
        m_IsDirty = true;
    }

    public override bool WriteToJSON(JsonNode json)
    {
        var list = JsonNode.NewArray();
        foreach (var pair in Pairs)
        {
            if (string.IsNullOrEmpty(pair.Key)) continue;
            // Each pair becomes an object with one key, such as {"coins":"5"}. ReadFromJSON
            // depends on this shape, because it takes the first key of an element as the name.
            var o = JsonNode.NewObject();
            o[pair.Key] = pair.Value;
            list.Add(o);
        }
        json["list"] = list;
        return true;
    }

    public override bool ReadFromJSON(JsonNode json)
    {
        // The pairs are dropped before the list is checked, so a document without a valid list
        // leaves the record empty and returns false.
        m_KeyValues?.Clear();
        var list = json["list"];
        if (!list.IsArray) return false;
        bool ok = true;
        foreach (var element in list)
        {
            string key = element.Keys.FirstOrDefault() ?? "";
            if (string.IsNullOrEmpty(key))
            {
                Log.Warning("key is null or empty.");
                ok = false;
                continue;
            }
            // Going through SetKeyValue keeps keys unique: when a key is listed twice, the later
            // text wins.
            SetKeyValue(new KeyValue(key, element[key].AsString), true);
        }
        return ok;
    }

    public override void ResetData() => ClearAllKeyValues(true);
}

/// <summary>A per-account store of named texts, with whole-number and yes/no views.</summary>
public static class KeyValues
{
    private static readonly WorldStatic<KeyValueSaveData?> s_KeyValueSaveDataSlot = StaticManagers.Field<KeyValueSaveData?>(() => default!);
    private static KeyValueSaveData? s_KeyValueSaveData { get => s_KeyValueSaveDataSlot.Value; set => s_KeyValueSaveDataSlot.Value = value; }

    public static void Initialize()
    {
        s_KeyValueSaveData ??= new KeyValueSaveData();
        s_KeyValueSaveData.Deserialize();
    }

    public static void Set(string key, string value) => Record().Set(key, value);

    public static void Set(string key, int value) => Record().Set(key, value.ToString(CultureInfo.InvariantCulture));

    public static void Set(string key, bool value) => Record().Set(key, value ? "True" : "False");

    /// <summary>
    /// A missing key, or a text that is no whole number, counts as 0 and so becomes "1".
    /// </summary>
    public static void Increment(string key) => Set(key, GetInt(key) + 1);

    public static int GetInt(string key) => s_KeyValueSaveData?.Get(key)?.IntValue ?? 0;

    public static bool GetBool(string key) => s_KeyValueSaveData?.Get(key)?.BoolValue ?? false;

    public static void Save() => s_KeyValueSaveData?.Serialize();

    /// <summary>
    /// Lets a setter run before Initialize. A later Initialize keeps this same record and
    /// deserializes into it.
    /// </summary>
    private static KeyValueSaveData Record() => s_KeyValueSaveData ??= new KeyValueSaveData();

    /// <summary>Back to the state of a fresh process (tests).</summary>
    internal static void ResetStaticState() => s_KeyValueSaveData = null;
}
