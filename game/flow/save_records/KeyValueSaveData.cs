/*
 * Holds a list of KeyValue pairs and stores it as a JSON array of one-key objects. Set and
 * ReadFromJSON both go through SetKeyValue, which updates an existing key in place or appends a
 * new pair, so keys stay unique and the last of two duplicate entries wins. Key comparison is
 * ordinal, so "a" and "A" are different keys.
 */
using Protocol.Json;
using Quillon.SaveGame;

namespace Nimbrel.Flow;

/// <summary>The key-value pairs of the current account, stored under "key_values".</summary>
public sealed class KeyValueSaveData : SaveData
{
    private List<KeyValue>? m_KeyValues;

    public KeyValueSaveData() : base("key_values") { }

    public IReadOnlyList<KeyValue> Pairs => (IReadOnlyList<KeyValue>?)m_KeyValues ?? Array.Empty<KeyValue>();

    public bool Set(string key, string value) => SetKeyValue(new KeyValue(key, value), false);

    public bool SetKeyValue(KeyValue pair, bool internalCall)
    {
        m_KeyValues ??= new List<KeyValue>();
        var existing = m_KeyValues.FirstOrDefault(p => string.Equals(p.Key, pair.Key, StringComparison.Ordinal));
        // For an existing key only the text is taken over, which keeps its position; a new pair is
        // stored as the very object passed in.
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
            // A pair with an empty key can exist in memory but isn't written, since ReadFromJSON
            // rejects such a key.
            if (string.IsNullOrEmpty(pair.Key)) continue;
            var o = JsonNode.NewObject();
            o[pair.Key] = pair.Value;
            list.Add(o);
        }
        json["list"] = list;
        return true;
    }

    public override bool ReadFromJSON(JsonNode json)
    {
        m_KeyValues?.Clear();
        var list = json["list"];
        if (!list.IsArray) return false;
        bool ok = true;
        foreach (var element in list)
        {
            // Only the first key of an element is used. An element without one is skipped with a
            // warning and makes the result false, while the rest still loads.
            string key = element.Keys.FirstOrDefault() ?? "";
            if (string.IsNullOrEmpty(key))
            {
                Log.Warning("key is null or empty.");
                ok = false;
                continue;
            }
            SetKeyValue(new KeyValue(key, element[key].AsString), true);
        }
        return ok;
    }

    public override void ResetData() => ClearAllKeyValues(true);
}
