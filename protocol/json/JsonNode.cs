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
    // A string's text; or, for a string of a small parsed UTF-8 document not read yet, that document's bytes (the
    // run's start and length in m_Bits): a reply is parsed whole but most of its strings are read once or never.
    private object? m_Text;
    // An array's elements, or an object's values in key order beside m_Keys, in the first m_Count places of arrays
    // that grow as lists do (no list objects: a parsed reply is mostly small containers). Small objects find a key
    // by a scan; past IndexedFrom members an index by key is made (a parsed reply has a handful of keys, a record dozens).
    private JsonNode[]? m_Items;
    private string[]? m_Keys;
    private int m_Count;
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
        if (kind is JsonKind.Array or JsonKind.Object) m_Items = capacity == 0 ? Array.Empty<JsonNode>() : new JsonNode[capacity];
        if (kind == JsonKind.Object) m_Keys = capacity == 0 ? Array.Empty<string>() : new string[capacity];
    }

    private JsonNode(bool value) { m_KindValue = (byte)JsonKind.Bool; m_Bits = value ? 1 : 0; }
    private JsonNode(string value) { m_KindValue = (byte)JsonKind.String; m_Text = value; }

    private JsonNode(byte[] utf8, int start, int length)
    {
        m_KindValue = (byte)JsonKind.String;
        m_Text = utf8;
        m_Bits = ((long)length << 32) | (uint)start;
    }

    /// <summary>A string node for a run of valid UTF-8 without escapes, read into text when first asked.</summary>
    internal static JsonNode Utf8String(byte[] document, int start, int length) => new(document, start, length);

    private string? m_String
    {
        get
        {
            var text = m_Text;
            if (text is byte[] utf8)
            {
                // Two threads reading at once make the same text: either may stay.
                text = System.Text.Encoding.UTF8.GetString(utf8, (int)m_Bits, (int)(m_Bits >> 32));
                m_Text = text;
            }
            return (string?)text;
        }
    }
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

    /// <summary>The element or member value at position index (0..Count-1), for the writer.</summary>
    internal JsonNode ItemAt(int index) => m_Items![index];

    // ---- containers ----

    /// <summary>Members of an object or elements of an array; 0 for anything else.</summary>
    public int Count => m_Count;

    /// <summary>The keys of an object in their order; empty for anything else.</summary>
    public IEnumerable<string> Keys => m_Keys is null || m_Count == 0 ? Array.Empty<string>() : new ArraySegment<string>(m_Keys, 0, m_Count);

    /// <summary>The members of an object in their order; empty for anything else.</summary>
    public IEnumerable<KeyValuePair<string, JsonNode>> Properties
    {
        get
        {
            if (m_Keys is null) yield break;
            for (int i = 0; i < m_Count; i++) yield return new KeyValuePair<string, JsonNode>(m_Keys[i], m_Items![i]);
        }
    }

    public bool ContainsKey(string key) => IndexOf(key) >= 0;

    /// <summary>The position of an object's key, or -1 (also for anything but an object).</summary>
    private int IndexOf(string key)
    {
        var keys = m_Keys;
        if (keys is null) return -1;
        if (m_Index is not null) return m_Index.TryGetValue(key, out int i) ? i : -1;
        for (int i = 0; i < m_Count; i++)
        {
            if (string.Equals(keys[i], key, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    private void Reindex()
    {
        if (m_Count < IndexedFrom)
        {
            m_Index = null;
            return;
        }
        m_Index ??= new Dictionary<string, int>(m_Count, StringComparer.Ordinal);
        m_Index.Clear();
        for (int i = 0; i < m_Count; i++) m_Index[m_Keys![i]] = i;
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
            return (uint)index < (uint)m_Count ? m_Items![index] : Missing;
        }
        set
        {
            RequireArray();
            if ((uint)index > (uint)m_Count) throw new ArgumentOutOfRangeException(nameof(index), index, "JSON array index out of range");
            var v = Stored(value);
            if (index == m_Count) InsertItem(index, null, v); else m_Items![index] = v;
        }
    }

    /// <summary>Sets an object member (see the string indexer).</summary>
    public void Set(string key, JsonNode? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        RequireObject();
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
        InsertItem(m_Count, key, Stored(value));
        if (m_Index is not null) m_Index[key] = m_Count - 1;
        else if (m_Count == IndexedFrom) Reindex();
    }

    /// <summary>Puts a value (and for an object its key) at position index, moving the later ones up; grows as a list does.</summary>
    private void InsertItem(int index, string? key, JsonNode value)
    {
        if (m_Count == m_Items!.Length)
        {
            int size = m_Count == 0 ? 4 : m_Count * 2;
            Array.Resize(ref m_Items, size);
            if (m_Keys is not null) Array.Resize(ref m_Keys, size);
        }
        if (index < m_Count)
        {
            Array.Copy(m_Items, index, m_Items, index + 1, m_Count - index);
            if (m_Keys is not null) Array.Copy(m_Keys, index, m_Keys, index + 1, m_Count - index);
        }
        m_Items[index] = value;
        if (m_Keys is not null) m_Keys[index] = key!;
        m_Count++;
    }

    /// <summary>An object made by the parser from its members in order (a repeated key keeps its first place and takes the last value).</summary>
    internal static JsonNode ObjectOf(List<KeyValuePair<string, JsonNode>> members)
    {
        var o = new JsonNode(JsonKind.Object, members.Count);
        foreach (var (key, value) in members)
        {
            int i = o.IndexOf(key);
            if (i >= 0)
            {
                o.m_Items![i] = value;
                continue;
            }
            o.m_Keys![o.m_Count] = key;
            o.m_Items![o.m_Count++] = value;
            if (o.m_Index is not null) o.m_Index[key] = o.m_Count - 1;
            else if (o.m_Count == IndexedFrom) o.Reindex();
        }
        return o;
    }

    /// <summary>An array made by the parser from its elements in order.</summary>
    internal static JsonNode ArrayOf(List<JsonNode> elements)
    {
        var a = new JsonNode(JsonKind.Array, elements.Count);
        elements.CopyTo(a.m_Items!);
        a.m_Count = elements.Count;
        return a;
    }

    /// <summary>Adds a member to an object (replacing the value of an existing key in place).</summary>
    public void Add(string key, JsonNode? value) => Set(key, value);

    /// <summary>Appends to an array (a null or missing node is stored as JSON null).</summary>
    public void Add(JsonNode? value)
    {
        RequireArray();
        InsertItem(m_Count, null, Stored(value));
    }

    /// <summary>Inserts into an array at index (0..Count).</summary>
    public void Insert(int index, JsonNode? value)
    {
        RequireArray();
        if ((uint)index > (uint)m_Count) throw new ArgumentOutOfRangeException(nameof(index), index, "JSON array index out of range");
        InsertItem(index, null, Stored(value));
    }

    /// <summary>Inserts a member into an object at position index (0..Count); an existing key is moved there.</summary>
    public void Insert(int index, string key, JsonNode? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        RequireObject();
        if (ContainsKey(key)) Remove(key);
        if ((uint)index > (uint)m_Count) throw new ArgumentOutOfRangeException(nameof(index), index, "JSON object index out of range");
        InsertItem(index, key, Stored(value));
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
        if (m_Items is null || (uint)index >= (uint)m_Count) return false;
        m_Count--;
        Array.Copy(m_Items, index + 1, m_Items, index, m_Count - index);
        m_Items[m_Count] = null!;
        if (m_Keys is not null)
        {
            Array.Copy(m_Keys, index + 1, m_Keys, index, m_Count - index);
            m_Keys[m_Count] = null!;
            Reindex();
        }
        return true;
    }

    /// <summary>Removes the first array element that is this very node; false when not found.</summary>
    public bool Remove(JsonNode element)
    {
        if (m_Kind != JsonKind.Array) return false;
        for (int i = 0; i < m_Count; i++)
        {
            if (ReferenceEquals(m_Items![i], element)) return RemoveAt(i);
        }
        return false;
    }

    /// <summary>Empties an object or array.</summary>
    public void Clear()
    {
        if (m_Items is not null) Array.Clear(m_Items, 0, m_Count);
        if (m_Keys is not null) Array.Clear(m_Keys, 0, m_Count);
        m_Count = 0;
        m_Index = null;
    }

    /// <summary>An independent copy; scalars are immutable and returned as they are.</summary>
    public JsonNode DeepCopy()
    {
        switch (m_Kind)
        {
            case JsonKind.Array:
            {
                var a = NewArray(m_Count);
                for (int i = 0; i < m_Count; i++) a.m_Items![i] = m_Items![i].DeepCopy();
                a.m_Count = m_Count;
                return a;
            }
            case JsonKind.Object:
            {
                var o = NewObject(m_Count);
                Array.Copy(m_Keys!, o.m_Keys!, m_Count);
                for (int i = 0; i < m_Count; i++) o.m_Items![i] = m_Items![i].DeepCopy();
                o.m_Count = m_Count;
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
            var keys = m_Keys.AsSpan(0, m_Count).ToArray();
            var values = m_Items.AsSpan(0, m_Count).ToArray();
            for (int i = 0; i < keys.Length; i++) target.Set(keys[i], values[i].DeepCopy());
        }
        else if (m_Kind == JsonKind.Array && target.IsArray)
        {
            foreach (var item in m_Items.AsSpan(0, m_Count).ToArray()) target.InsertItem(target.m_Count, null, item.DeepCopy());
        }
        else
        {
            throw new InvalidOperationException($"Cannot copy a JSON {m_Kind} into a JSON {target.m_Kind}");
        }
    }

    /// <summary>The values of an array or object in order; nothing for anything else.</summary>
    public IEnumerator<JsonNode> GetEnumerator()
    {
        for (int i = 0; i < m_Count; i++) yield return m_Items![i];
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

    private void RequireArray()
    {
        if (m_Kind != JsonKind.Array) throw new InvalidOperationException($"A JSON {m_Kind} has no elements to set");
    }

    private void RequireObject()
    {
        if (m_Keys is null) throw new InvalidOperationException($"A JSON {m_Kind} has no keys to set");
    }

    private static JsonNode Stored(JsonNode? value) => value is null || value.IsMissing ? Null : value;

    private static bool FitsLong(double d) => d >= -9.2233720368547758E18 && d < 9.2233720368547758E18;

    private static long DoubleToLong(double d) => double.IsFinite(d) && FitsLong(d) ? (long)d : 0;

    private static double FloatToDouble(float f) =>
        float.IsFinite(f) ? double.Parse(f.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture) : f;

    private static bool TryParseNumber(string s, out double d) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d) && double.IsFinite(d);
}
