using System.Collections;
using System.Globalization;

namespace Protocol.Json;

/// <summary>
/// One value of a JSON document: object (keys keep their order), array, string, number, bool or null,
/// or <see cref="Missing"/> for a key or index that is not there. Reading never fails: indexing anything
/// that has no such member gives <see cref="Missing"/>, so <c>doc["a"]["b"][3]</c> is safe, and the lenient
/// readers (<see cref="AsInt"/> ...) give 0, false or "" when the value is absent or cannot be converted.
/// Scalars are immutable and may be shared; objects and arrays are mutable (use <see cref="DeepCopy"/>
/// before putting one node into two places).
/// </summary>
public sealed class JsonNode : IEnumerable<JsonNode>
{
    // Kind and number type as bytes, and one 8-byte value (an integer, or the bits of a double): a parsed document
    // is mostly small nodes.
    private readonly byte m_KindValue;
    private readonly byte m_NumberTypeValue;
    private readonly long m_Bits; // integers as they are; doubles and floats (held exactly) as their double's bits; bools 0 or 1
    private readonly string? m_String;
    // An array's elements, or an object's values in key order beside m_Keys. Small objects find a key by a scan;
    // past IndexedFrom members an index by key is made (a parsed reply has a handful of keys, a record dozens).
    private readonly List<JsonNode>? m_Items;
    private readonly List<string>? m_Keys;
    private Dictionary<string, int>? m_Index;
    private const int IndexedFrom = 9;

    /// <summary>The absent value (a key or index that does not exist). Not a document value: it is never stored.</summary>
    public static JsonNode Missing { get; } = new(JsonKind.Missing);

    /// <summary>The JSON null value.</summary>
    public static JsonNode Null { get; } = new(JsonKind.Null);

    public static JsonNode True { get; } = new(true);
    public static JsonNode False { get; } = new(false);

    private JsonKind m_Kind => (JsonKind)m_KindValue;
    private JsonNumberType m_NumberType => (JsonNumberType)m_NumberTypeValue;
    private long m_Long => m_Bits;
    private double m_Double => BitConverter.Int64BitsToDouble(m_Bits);
    private bool m_Bool => m_Bits != 0;

    private JsonNode(JsonKind kind, int capacity = 0)
    {
        m_KindValue = (byte)kind;
        if (kind is JsonKind.Array or JsonKind.Object) m_Items = new List<JsonNode>(capacity);
        if (kind == JsonKind.Object) m_Keys = new List<string>(capacity);
    }

    private JsonNode(bool value) { m_KindValue = (byte)JsonKind.Bool; m_Bits = value ? 1 : 0; }
    private JsonNode(string value) { m_KindValue = (byte)JsonKind.String; m_String = value; }
    private JsonNode(long value) { m_KindValue = (byte)JsonKind.Number; m_NumberTypeValue = (byte)JsonNumberType.Integer; m_Bits = value; }

    private JsonNode(double value, JsonNumberType type)
    {
        m_KindValue = (byte)JsonKind.Number;
        m_NumberTypeValue = (byte)type;
        m_Bits = BitConverter.DoubleToInt64Bits(value);
    }

    // ---- creation ----

    public static JsonNode NewObject() => new(JsonKind.Object);
    public static JsonNode NewArray() => new(JsonKind.Array);

    // The parser knows the member count when it makes the container.
    internal static JsonNode NewObject(int capacity) => new(JsonKind.Object, capacity);
    internal static JsonNode NewArray(int capacity) => new(JsonKind.Array, capacity);

    public static JsonNode From(bool value) => value ? True : False;
    public static JsonNode From(int value) => new((long)value);
    public static JsonNode From(long value) => new(value);
    public static JsonNode From(float value) => new(value, JsonNumberType.Float);
    public static JsonNode From(double value) => new(value, JsonNumberType.Double);

    /// <summary>A string node; a null string gives <see cref="Null"/>.</summary>
    public static JsonNode From(string? value) => value is null ? Null : new JsonNode(value);

    /// <summary>An array of the given values (nulls become JSON null).</summary>
    public static JsonNode ArrayOf(params JsonNode?[] values)
    {
        var a = NewArray();
        foreach (var v in values) a.Add(v);
        return a;
    }

    public static implicit operator JsonNode(bool value) => From(value);
    public static implicit operator JsonNode(int value) => From(value);
    public static implicit operator JsonNode(long value) => From(value);
    public static implicit operator JsonNode(float value) => From(value);
    public static implicit operator JsonNode(double value) => From(value);
    public static implicit operator JsonNode(string? value) => From(value);

    // ---- kind tests ----

    public JsonKind Kind => m_Kind;
    public JsonNumberType NumberType => m_NumberType;
    public bool IsMissing => m_Kind == JsonKind.Missing;
    /// <summary>True for the JSON null value only; an absent key is <see cref="IsMissing"/>, not null.</summary>
    public bool IsNull => m_Kind == JsonKind.Null;
    public bool IsNullOrMissing => m_Kind is JsonKind.Null or JsonKind.Missing;
    /// <summary>Anything but <see cref="Missing"/> (null included).</summary>
    public bool Exists => m_Kind != JsonKind.Missing;
    public bool IsBool => m_Kind == JsonKind.Bool;
    public bool IsNumber => m_Kind == JsonKind.Number;
    public bool IsString => m_Kind == JsonKind.String;
    public bool IsArray => m_Kind == JsonKind.Array;
    public bool IsObject => m_Kind == JsonKind.Object;
    /// <summary>A number stored as an integer (an integer literal, or an int or long put in).</summary>
    public bool IsInteger => m_NumberType == JsonNumberType.Integer;

    /// <summary>A number whose value is a whole number that fits a 64-bit integer (5, 5.0 and 5f all are).</summary>
    public bool IsIntegerValued =>
        m_NumberType == JsonNumberType.Integer
        || (m_Kind == JsonKind.Number && double.IsFinite(m_Double) && System.Math.Floor(m_Double) == m_Double && FitsLong(m_Double));

    // ---- lenient reads ----

    /// <summary>
    /// The value as a 32-bit integer: integers as they are, fractions truncated toward zero, numeric strings
    /// ("12", "-3.5") read like numbers, true as 1; 0 for anything else, for values outside the range and for NaN.
    /// </summary>
    public int AsInt
    {
        get
        {
            long v = AsLong;
            return v is >= int.MinValue and <= int.MaxValue ? (int)v : 0;
        }
    }

    /// <summary>As <see cref="AsInt"/>, for 64-bit integers.</summary>
    public long AsLong
    {
        get
        {
            switch (m_Kind)
            {
                case JsonKind.Number:
                    return m_NumberType == JsonNumberType.Integer ? m_Long : DoubleToLong(m_Double);
                case JsonKind.Bool:
                    return m_Bool ? 1 : 0;
                case JsonKind.String:
                    if (long.TryParse(m_String, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l)) return l;
                    return TryParseNumber(m_String!, out double d) ? DoubleToLong(d) : 0;
                default:
                    return 0;
            }
        }
    }

    /// <summary>
    /// The value as a double. A float node reads as the double of its shortest text (0.1f reads 0.1, as it would
    /// after writing and parsing again). Numeric strings read like numbers, true as 1; 0 otherwise.
    /// </summary>
    public double AsDouble
    {
        get
        {
            switch (m_Kind)
            {
                case JsonKind.Number:
                    return m_NumberType switch
                    {
                        JsonNumberType.Integer => m_Long,
                        JsonNumberType.Float => FloatToDouble((float)m_Double),
                        _ => m_Double,
                    };
                case JsonKind.Bool:
                    return m_Bool ? 1 : 0;
                case JsonKind.String:
                    return TryParseNumber(m_String!, out double d) ? d : 0;
                default:
                    return 0;
            }
        }
    }

    /// <summary>The value as a float (doubles rounded to the nearest float); see <see cref="AsDouble"/>.</summary>
    public float AsFloat
    {
        get
        {
            if (m_Kind == JsonKind.Number)
            {
                return m_NumberType == JsonNumberType.Integer ? m_Long : (float)m_Double;
            }
            return (float)AsDouble;
        }
    }

    /// <summary>
    /// The value as a bool: bools as they are, numbers true when not 0, strings "true"/"false" (any case) or a
    /// numeric string not 0; false otherwise.
    /// </summary>
    public bool AsBool
    {
        get
        {
            switch (m_Kind)
            {
                case JsonKind.Bool: return m_Bool;
                case JsonKind.Number: return m_NumberType == JsonNumberType.Integer ? m_Long != 0 : m_Double != 0 && !double.IsNaN(m_Double);
                case JsonKind.String:
                    if (string.Equals(m_String, "true", StringComparison.OrdinalIgnoreCase)) return true;
                    if (string.Equals(m_String, "false", StringComparison.OrdinalIgnoreCase)) return false;
                    return TryParseNumber(m_String!, out double d) && d != 0;
                default: return false;
            }
        }
    }

    /// <summary>
    /// The value as text: strings as they are, numbers in their canonical JSON text, bools "true"/"false";
    /// "" for null, missing, objects and arrays.
    /// </summary>
    public string AsString => m_Kind switch
    {
        JsonKind.String => m_String!,
        JsonKind.Number => JsonWriter.FormatNumber(this),
        JsonKind.Bool => m_Bool ? "true" : "false",
        _ => "",
    };

    // ---- raw access for the writer ----

    internal long RawLong => m_Long;
    internal double RawDouble => m_Double;
    internal bool RawBool => m_Bool;
    internal string RawString => m_String ?? "";

    /// <summary>The key of an object's member at position index (the writer walks members without an iterator).</summary>
    internal string KeyAt(int index) => m_Keys![index];

    // ---- containers ----

    /// <summary>Members of an object or elements of an array; 0 for anything else.</summary>
    public int Count => m_Items?.Count ?? 0;

    /// <summary>The keys of an object in their order; empty for anything else.</summary>
    public IEnumerable<string> Keys => m_Keys is null ? Array.Empty<string>() : m_Keys;

    /// <summary>The members of an object in their order; empty for anything else.</summary>
    public IEnumerable<KeyValuePair<string, JsonNode>> Properties
    {
        get
        {
            if (m_Keys is null) yield break;
            for (int i = 0; i < m_Keys.Count; i++) yield return new KeyValuePair<string, JsonNode>(m_Keys[i], m_Items![i]);
        }
    }

    public bool ContainsKey(string key) => IndexOf(key) >= 0;

    /// <summary>The position of an object's key, or -1 (also for anything but an object).</summary>
    private int IndexOf(string key)
    {
        var keys = m_Keys;
        if (keys is null) return -1;
        if (m_Index is not null) return m_Index.TryGetValue(key, out int i) ? i : -1;
        for (int i = 0; i < keys.Count; i++)
        {
            if (string.Equals(keys[i], key, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    private void Reindex()
    {
        if (m_Keys!.Count < IndexedFrom)
        {
            m_Index = null;
            return;
        }
        m_Index ??= new Dictionary<string, int>(m_Keys.Count, StringComparer.Ordinal);
        m_Index.Clear();
        for (int i = 0; i < m_Keys.Count; i++) m_Index[m_Keys[i]] = i;
    }

    /// <summary>
    /// An object's member, or <see cref="Missing"/>. Setting adds the key at the end, or replaces its value in
    /// place; setting <see cref="Missing"/> removes the key; a null node is stored as JSON null.
    /// </summary>
    public JsonNode this[string key]
    {
        get
        {
            int i = IndexOf(key);
            return i >= 0 ? m_Items![i] : Missing;
        }
        set => Set(key, value);
    }

    /// <summary>
    /// An array element, or an object's value at that position; <see cref="Missing"/> out of range. Setting
    /// replaces an array element (an index equal to <see cref="Count"/> appends).
    /// </summary>
    public JsonNode this[int index]
    {
        get
        {
            if (m_Items is not null) return (uint)index < (uint)m_Items.Count ? m_Items[index] : Missing;
            return Missing;
        }
        set
        {
            var items = RequireArray();
            if ((uint)index > (uint)items.Count) throw new ArgumentOutOfRangeException(nameof(index), index, "JSON array index out of range");
            var v = Stored(value);
            if (index == items.Count) items.Add(v); else items[index] = v;
        }
    }

    /// <summary>Sets an object member (see the string indexer).</summary>
    public void Set(string key, JsonNode? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var keys = RequireObject();
        if (value is not null && value.IsMissing)
        {
            Remove(key);
            return;
        }
        int i = IndexOf(key);
        if (i >= 0)
        {
            m_Items![i] = Stored(value);
            return;
        }
        keys.Add(key);
        m_Items!.Add(Stored(value));
        if (m_Index is not null) m_Index[key] = keys.Count - 1;
        else if (keys.Count == IndexedFrom) Reindex();
    }

    /// <summary>Adds a member to an object (replacing the value of an existing key in place).</summary>
    public void Add(string key, JsonNode? value) => Set(key, value);

    /// <summary>Appends to an array (a null or missing node is stored as JSON null).</summary>
    public void Add(JsonNode? value) => RequireArray().Add(Stored(value));

    /// <summary>Inserts into an array at index (0..Count).</summary>
    public void Insert(int index, JsonNode? value)
    {
        var items = RequireArray();
        if ((uint)index > (uint)items.Count) throw new ArgumentOutOfRangeException(nameof(index), index, "JSON array index out of range");
        items.Insert(index, Stored(value));
    }

    /// <summary>Inserts a member into an object at position index (0..Count); an existing key is moved there.</summary>
    public void Insert(int index, string key, JsonNode? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var keys = RequireObject();
        if (ContainsKey(key)) Remove(key);
        if ((uint)index > (uint)keys.Count) throw new ArgumentOutOfRangeException(nameof(index), index, "JSON object index out of range");
        keys.Insert(index, key);
        m_Items!.Insert(index, Stored(value));
        Reindex();
    }

    /// <summary>Removes an object member; false when there was none (or this is not an object).</summary>
    public bool Remove(string key)
    {
        int i = IndexOf(key);
        if (i < 0) return false;
        RemoveAt(i);
        return true;
    }

    /// <summary>Removes the array element (or object member) at index; false when out of range.</summary>
    public bool RemoveAt(int index)
    {
        if (m_Items is null || (uint)index >= (uint)m_Items.Count) return false;
        m_Items.RemoveAt(index);
        if (m_Keys is not null)
        {
            m_Keys.RemoveAt(index);
            Reindex();
        }
        return true;
    }

    /// <summary>Removes the first array element that is this very node; false when not found.</summary>
    public bool Remove(JsonNode element)
    {
        if (m_Kind != JsonKind.Array) return false;
        int i = m_Items!.FindIndex(x => ReferenceEquals(x, element));
        if (i < 0) return false;
        m_Items.RemoveAt(i);
        return true;
    }

    /// <summary>Empties an object or array.</summary>
    public void Clear()
    {
        m_Items?.Clear();
        m_Keys?.Clear();
        m_Index = null;
    }

    /// <summary>An independent copy; scalars are immutable and returned as they are.</summary>
    public JsonNode DeepCopy()
    {
        switch (m_Kind)
        {
            case JsonKind.Array:
            {
                var a = NewArray();
                foreach (var item in m_Items!) a.m_Items!.Add(item.DeepCopy());
                return a;
            }
            case JsonKind.Object:
            {
                var o = NewObject(m_Keys!.Count);
                o.m_Keys!.AddRange(m_Keys);
                foreach (var item in m_Items!) o.m_Items!.Add(item.DeepCopy());
                o.Reindex();
                return o;
            }
            default:
                return this;
        }
    }

    /// <summary>
    /// Copies this container's content into target: object members are deep-copied into the target object
    /// (existing keys get the new value in place), array elements are deep-copied and appended.
    /// </summary>
    public void CopyInto(JsonNode target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (m_Kind == JsonKind.Object && target.IsObject)
        {
            var keys = m_Keys!.ToArray();
            var values = m_Items!.ToArray();
            for (int i = 0; i < keys.Length; i++) target.Set(keys[i], values[i].DeepCopy());
        }
        else if (m_Kind == JsonKind.Array && target.IsArray)
        {
            foreach (var item in m_Items!.ToArray()) target.m_Items!.Add(item.DeepCopy());
        }
        else
        {
            throw new InvalidOperationException($"Cannot copy a JSON {m_Kind} into a JSON {target.m_Kind}");
        }
    }

    /// <summary>The values of an array or object in order; nothing for anything else.</summary>
    public IEnumerator<JsonNode> GetEnumerator()
    {
        if (m_Items is not null) return m_Items.GetEnumerator();
        return Enumerable.Empty<JsonNode>().GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // ---- text ----

    /// <summary>The canonical compact JSON text (see <see cref="JsonWriter"/>).</summary>
    public override string ToString() => JsonWriter.Write(this);

    /// <summary>Parses a document; none when the text is not valid JSON or exceeds the default limits.</summary>
    public static JsonNode? Parse(string? text) => JsonParser.Parse(text, out _, JsonParser.DefaultMaxDepth, JsonParser.DefaultMaxLength);

    /// <summary>
    /// Parses a document without throwing: none plus the error for malformed text, nesting deeper than
    /// maxDepth containers, or text longer than maxLength characters (pass a tighter limit for documents
    /// from outside).
    /// </summary>
    public static JsonNode? Parse(string? text, out JsonParseError? error, int maxDepth = JsonParser.DefaultMaxDepth, int maxLength = JsonParser.DefaultMaxLength)
        => JsonParser.Parse(text, out error, maxDepth, maxLength);

    /// <summary>
    /// As <see cref="Parse(string?, out JsonParseError?, int, int)"/>, from UTF-8 bytes (refused when they are not
    /// UTF-8); positions and maxLength count bytes.
    /// </summary>
    public static JsonNode? ParseUtf8(ReadOnlySpan<byte> utf8, out JsonParseError? error, int maxDepth = JsonParser.DefaultMaxDepth, int maxLength = JsonParser.DefaultMaxLength)
        => JsonParser.Parse(utf8, out error, maxDepth, maxLength);

    // ---- helpers ----

    private List<JsonNode> RequireArray() =>
        m_Kind == JsonKind.Array ? m_Items! : throw new InvalidOperationException($"A JSON {m_Kind} has no elements to set");

    private List<string> RequireObject() =>
        m_Keys ?? throw new InvalidOperationException($"A JSON {m_Kind} has no keys to set");

    private static JsonNode Stored(JsonNode? value) => value is null || value.IsMissing ? Null : value;

    private static bool FitsLong(double d) => d >= -9.2233720368547758E18 && d < 9.2233720368547758E18;

    private static long DoubleToLong(double d) => double.IsFinite(d) && FitsLong(d) ? (long)d : 0;

    private static double FloatToDouble(float f) =>
        float.IsFinite(f) ? double.Parse(f.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture) : f;

    private static bool TryParseNumber(string s, out double d) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d) && double.IsFinite(d);
}
