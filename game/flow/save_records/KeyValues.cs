/*
 * Gives static access to one KeyValueSaveData record held in WorldLocal state. Initialize loads
 * the record, the Set overloads turn their value into text and store it in memory, and Save
 * serializes it, so a change needs a Save call to be kept. A write creates a missing record,
 * whereas a read without one returns 0 or false.
 */
using System.Globalization;

namespace Nimbrel.Flow;

/// <summary>A per-account store of named texts, with whole-number and yes/no views.</summary>
public static class KeyValues
{
    private sealed class State
    {
        public KeyValueSaveData? KeyValueSaveData;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());
    private static KeyValueSaveData? s_KeyValueSaveData { get => s_State.Value.KeyValueSaveData; set => s_State.Value.KeyValueSaveData = value; }

    public static void Initialize()
    {
        s_KeyValueSaveData ??= new KeyValueSaveData();
        s_KeyValueSaveData.Deserialize();
    }

    public static void Set(string key, string value) => Record().Set(key, value);

    /// <summary>
    /// The invariant culture matches the one KeyValue.IntValue parses with, so a number reads back
    /// the same on every machine.
    /// </summary>
    public static void Set(string key, int value) => Record().Set(key, value.ToString(CultureInfo.InvariantCulture));

    public static void Set(string key, bool value) => Record().Set(key, value ? "True" : "False");

    /// <summary>
    /// A missing key counts as 0, so the first call stores "1".
    /// </summary>
    public static void Increment(string key) => Set(key, GetInt(key) + 1);

    public static int GetInt(string key) => s_KeyValueSaveData?.Get(key)?.IntValue ?? 0;

    public static bool GetBool(string key) => s_KeyValueSaveData?.Get(key)?.BoolValue ?? false;

    public static void Save() => s_KeyValueSaveData?.Serialize();

    private static KeyValueSaveData Record() => s_KeyValueSaveData ??= new KeyValueSaveData();

    /// <summary>Back to the state of a fresh process (tests).</summary>
    internal static void ResetStaticState() => s_KeyValueSaveData = null;
}
