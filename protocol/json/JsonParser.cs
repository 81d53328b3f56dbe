using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Unicode;

namespace Protocol.Json;

/// <summary>
/// Strict JSON (RFC 8259) reader that never throws: the first fault ends the parse with its position.
/// Integer literals that fit 64 bits become integers; every other number a double; numbers outside the
/// double range are refused. A duplicate key keeps its first position and takes the last value.
/// One reader serves UTF-16 text and UTF-8 bytes (a deciphered reply is parsed without becoming a string first);
/// positions count the input's own units.
/// </summary>
internal static class JsonParser
{
    public const int DefaultMaxDepth = 64;
    public const int DefaultMaxLength = 64 * 1024 * 1024;

    // The gathering lists and kept keys of a parse, reused by the next one on the same thread.
    [ThreadStatic] private static JsonParseScratch? t_Scratch;

    public static JsonNode? Parse(string? text, out JsonParseError? error, int maxDepth, int maxLength)
    {
        if (text is null)
        {
            error = new JsonParseError(0, 1, 1, "No text");
            return null;
        }
        if (text.Length > maxLength)
        {
            error = JsonReader<char>.MakeError(text, maxLength, $"Document longer than {maxLength} characters");
            return null;
        }
        return Run<char>(text, maxDepth, out error);
    }

    public static JsonNode? Parse(ReadOnlySpan<byte> utf8, out JsonParseError? error, int maxDepth, int maxLength)
    {
        if (utf8.Length > maxLength)
        {
            error = JsonReader<byte>.MakeError(utf8, maxLength, $"Document longer than {maxLength} bytes");
            return null;
        }
        if (!Utf8.IsValid(utf8))
        {
            error = JsonReader<byte>.MakeError(utf8, 0, "Not UTF-8 text");
            return null;
        }
        return Run(utf8, maxDepth, out error);
    }

    private static JsonNode? Run<T>(ReadOnlySpan<T> text, int maxDepth, out JsonParseError? error)
        where T : unmanaged, IBinaryInteger<T>
    {
        var scratch = t_Scratch ?? new JsonParseScratch();
        t_Scratch = null; // a parse started from inside a parse (never today) gets its own
        var reader = new JsonReader<T>(text, maxDepth, scratch);
        try
        {
            var node = reader.ParseDocument();
            error = reader.Error;
            return error is null ? node : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Should not happen; a parse must never throw at its caller.
            error = JsonReader<T>.MakeError(text, reader.Position, "Unreadable document: " + e.Message);
            return null;
        }
        finally
        {
            scratch.Reset();
            t_Scratch = scratch;
        }
    }
}

/// <summary>Reused storage of the parser: one gathering list per depth and the kept texts of short keys.</summary>
internal sealed class JsonParseScratch
{
    public readonly List<List<KeyValuePair<string, JsonNode>>> Members = new();
    public readonly List<List<JsonNode>> Elements = new();
    public readonly Dictionary<string, string> Keys = new(StringComparer.Ordinal);
    // Short UTF-8 keys by a hash of their length and end bytes: a reply's few keys are found by one byte compare,
    // without decoding them first. A slot holds the last key that hashed there.
    public readonly (byte[] Bytes, string Text)[] Utf8Keys = new (byte[], string)[256];

    public void Reset()
    {
        // Keys repeat across replies of one kind; a document of many distinct keys is not kept.
        if (Keys.Count > 1024) Keys.Clear();
        foreach (var list in Members) list.Clear();
        foreach (var list in Elements) list.Clear();
    }
}

/// <summary>The reader over UTF-16 (<see cref="char"/>) or UTF-8 (<see cref="byte"/>) units.</summary>
internal ref struct JsonReader<T> where T : unmanaged, IBinaryInteger<T>
{
    private readonly ReadOnlySpan<T> m_Text;
    private readonly int m_MaxDepth;
    private readonly JsonParseScratch m_Scratch;
    private int m_Pos;
    private int m_Depth;
    private JsonParseError? m_Error;
    // The document's bytes, copied at its first string when it is small enough to keep its strings unread.
    private byte[]? m_Copy;
    private const int LazyStringsUpTo = 4096;

    public JsonReader(ReadOnlySpan<T> text, int maxDepth, JsonParseScratch scratch)
    {
        m_Text = text;
        m_MaxDepth = maxDepth;
        m_Scratch = scratch;
    }

    public readonly JsonParseError? Error => m_Error;
    public readonly int Position => m_Pos;

    private static bool IsUtf8 => typeof(T) == typeof(byte);

    private static readonly T s_Quote = T.CreateTruncating('"');
    private static readonly T s_Backslash = T.CreateTruncating('\\');
    private static readonly T s_LastControl = T.CreateTruncating(0x1F);

    private static int Unit(T value) => int.CreateTruncating(value);

    public JsonNode? ParseDocument()
    {
        // A byte order mark: U+FEFF as one UTF-16 unit, EF BB BF in UTF-8.
        if (IsUtf8)
        {
            if (m_Text.Length >= 3 && Unit(m_Text[0]) == 0xEF && Unit(m_Text[1]) == 0xBB && Unit(m_Text[2]) == 0xBF) m_Pos = 3;
        }
        else if (m_Text.Length > 0 && Unit(m_Text[0]) == 0xFEFF)
        {
            m_Pos = 1;
        }
        SkipWhitespace();
        if (m_Pos >= m_Text.Length) return Fail("Empty document");
        var root = ParseValue();
        if (root is null) return null;
        SkipWhitespace();
        if (m_Pos < m_Text.Length) return Fail("Unexpected text after the document");
        return root;
    }

    private JsonNode? ParseValue()
    {
        if (m_Pos >= m_Text.Length) return Fail("Unexpected end of document");
        int c = Unit(m_Text[m_Pos]);
        switch (c)
        {
            case '{': return ParseObject();
            case '[': return ParseArray();
            case '"':
            {
                if (IsUtf8 && m_Text.Length <= LazyStringsUpTo && PlainUtf8String() is { } plain) return plain;
                var s = ParseString(isKey: false);
                return s is null ? null : JsonNode.From(s);
            }
            case 't': return Literal("true", JsonNode.True);
            case 'f': return Literal("false", JsonNode.False);
            case 'n': return Literal("null", JsonNode.Null);
            default:
                if (c == '-' || (c >= '0' && c <= '9')) return ParseNumber();
                return Fail($"Unexpected character '{Printable(c)}'");
        }
    }

    private JsonNode? Literal(string word, JsonNode value)
    {
        if (m_Pos + word.Length > m_Text.Length) return Fail("Invalid literal");
        for (int i = 0; i < word.Length; i++)
        {
            if (Unit(m_Text[m_Pos + i]) != word[i]) return Fail("Invalid literal");
        }
        m_Pos += word.Length;
        return value;
    }

    private JsonNode? ParseObject()
    {
        if (++m_Depth > m_MaxDepth) return Fail($"Nesting deeper than {m_MaxDepth}");
        m_Pos++; // '{'
        SkipWhitespace();
        if (Peek() == '}')
        {
            m_Pos++;
            m_Depth--;
            return JsonNode.NewObject();
        }
        var members = Scratch(m_Scratch.Members);
        while (true)
        {
            SkipWhitespace();
            if (Peek() != '"') return Fail("Expected a key in quotes");
            var key = ParseString(isKey: true);
            if (key is null) return null;
            SkipWhitespace();
            if (Peek() != ':') return Fail("Expected ':' after a key");
            m_Pos++;
            SkipWhitespace();
            var value = ParseValue();
            if (value is null) return null;
            members.Add(new(key, value));
            SkipWhitespace();
            int c = Peek();
            if (c == ',') { m_Pos++; continue; }
            if (c == '}') { m_Pos++; break; }
            return Fail(m_Pos >= m_Text.Length ? "Unexpected end of document" : "Expected ',' or '}'");
        }
        m_Depth--;
        var obj = JsonNode.ObjectOf(members);
        members.Clear();
        return obj;
    }

    private JsonNode? ParseArray()
    {
        if (++m_Depth > m_MaxDepth) return Fail($"Nesting deeper than {m_MaxDepth}");
        m_Pos++; // '['
        SkipWhitespace();
        if (Peek() == ']')
        {
            m_Pos++;
            m_Depth--;
            return JsonNode.NewArray();
        }
        var elements = Scratch(m_Scratch.Elements);
        while (true)
        {
            SkipWhitespace();
            var value = ParseValue();
            if (value is null) return null;
            elements.Add(value);
            SkipWhitespace();
            int c = Peek();
            if (c == ',') { m_Pos++; continue; }
            if (c == ']') { m_Pos++; break; }
            return Fail(m_Pos >= m_Text.Length ? "Unexpected end of document" : "Expected ',' or ']'");
        }
        m_Depth--;
        var arr = JsonNode.ArrayOf(elements);
        elements.Clear();
        return arr;
    }

    private string? ParseString(bool isKey)
    {
        m_Pos++; // opening quote
        int start = m_Pos;
        // Fast path: no escapes. The end of the run and any control character in it are found by vector searches.
        var rest = m_Text.Slice(start);
        int stop = rest.IndexOfAny(s_Quote, s_Backslash);
        var head = stop < 0 ? rest : rest.Slice(0, stop);
        int control = head.IndexOfAnyInRange(T.Zero, s_LastControl);
        if (control >= 0) { FailAt(start + control, "Control character in a string"); return null; }
        m_Pos = start + head.Length;
        if (stop >= 0 && Unit(rest[stop]) == '"')
        {
            string s = isKey ? Key(head) : Text(head);
            m_Pos++;
            return s;
        }
        var sb = new StringBuilder();
        AppendRun(sb, m_Text.Slice(start, m_Pos - start));
        while (m_Pos < m_Text.Length)
        {
            int c = Unit(m_Text[m_Pos]);
            if (c == '"')
            {
                m_Pos++;
                return sb.ToString();
            }
            if (c < 0x20) { FailAt(m_Pos, "Control character in a string"); return null; }
            if (c != '\\')
            {
                // Up to the next quote, escape or control character in one go (whole UTF-8 sequences).
                int runStart = m_Pos;
                while (m_Pos < m_Text.Length && Unit(m_Text[m_Pos]) is not ('"' or '\\') and >= 0x20) m_Pos++;
                AppendRun(sb, m_Text.Slice(runStart, m_Pos - runStart));
                continue;
            }
            if (m_Pos + 1 >= m_Text.Length) break;
            int e = Unit(m_Text[m_Pos + 1]);
            switch (e)
            {
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case '/': sb.Append('/'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    if (m_Pos + 6 > m_Text.Length || !TryHex(m_Text.Slice(m_Pos + 2, 4), out int code))
                    {
                        FailAt(m_Pos, "Invalid \\u escape");
                        return null;
                    }
                    sb.Append((char)code);
                    m_Pos += 6;
                    continue;
                default:
                    FailAt(m_Pos, "Invalid escape");
                    return null;
            }
            m_Pos += 2;
        }
        FailAt(m_Text.Length, "Unterminated string");
        return null;
    }

    /// <summary>
    /// A string value without escapes or control characters as a node over the document's bytes (checked as UTF-8
    /// before the parse); none for any other string, which <see cref="ParseString"/> then reads from the same place.
    /// </summary>
    private JsonNode? PlainUtf8String()
    {
        int start = m_Pos + 1;
        var rest = m_Text.Slice(start);
        int stop = rest.IndexOfAny(s_Quote, s_Backslash);
        if (stop < 0 || Unit(rest[stop]) != '"') return null;
        if (rest.Slice(0, stop).IndexOfAnyInRange(T.Zero, s_LastControl) >= 0) return null;
        m_Pos = start + stop + 1;
        if (stop == 0) return JsonNode.From("");
        m_Copy ??= System.Runtime.InteropServices.MemoryMarshal.Cast<T, byte>(m_Text).ToArray();
        return JsonNode.Utf8String(m_Copy, start, stop);
    }

    private static bool TryHex(ReadOnlySpan<T> digits, out int code)
    {
        code = 0;
        foreach (var unit in digits)
        {
            int c = Unit(unit);
            int v = c is >= '0' and <= '9' ? c - '0' : c is >= 'a' and <= 'f' ? c - 'a' + 10 : c is >= 'A' and <= 'F' ? c - 'A' + 10 : -1;
            if (v < 0) return false;
            code = code * 16 + v;
        }
        return true;
    }

    private static string Text(ReadOnlySpan<T> run)
    {
        if (run.IsEmpty) return "";
        if (IsUtf8) return Encoding.UTF8.GetString(System.Runtime.InteropServices.MemoryMarshal.Cast<T, byte>(run));
        return new string(System.Runtime.InteropServices.MemoryMarshal.Cast<T, char>(run));
    }

    private static void AppendRun(StringBuilder sb, ReadOnlySpan<T> run)
    {
        if (run.IsEmpty) return;
        if (!IsUtf8)
        {
            sb.Append(System.Runtime.InteropServices.MemoryMarshal.Cast<T, char>(run));
            return;
        }
        var bytes = System.Runtime.InteropServices.MemoryMarshal.Cast<T, byte>(run);
        Span<char> chars = bytes.Length <= 256 ? stackalloc char[bytes.Length] : new char[bytes.Length];
        int n = Encoding.UTF8.GetChars(bytes, chars);
        sb.Append(chars[..n]);
    }

    private JsonNode? ParseNumber()
    {
        int start = m_Pos;
        bool isInteger = true;
        if (Peek() == '-') m_Pos++;
        if (Peek() == '0')
        {
            m_Pos++;
        }
        else if (IsDigit(Peek()))
        {
            while (IsDigit(Peek())) m_Pos++;
        }
        else
        {
            return Fail("Invalid number");
        }
        if (Peek() == '.')
        {
            isInteger = false;
            m_Pos++;
            if (!IsDigit(Peek())) return Fail("Invalid number");
            while (IsDigit(Peek())) m_Pos++;
        }
        if (Peek() is 'e' or 'E')
        {
            isInteger = false;
            m_Pos++;
            if (Peek() is '+' or '-') m_Pos++;
            if (!IsDigit(Peek())) return Fail("Invalid number");
            while (IsDigit(Peek())) m_Pos++;
        }
        var span = m_Text.Slice(start, m_Pos - start);
        bool negative = Unit(span[0]) == '-';
        // Up to 18 digits cannot overflow: summed by hand, the rest by the library.
        int digits = span.Length - (negative ? 1 : 0);
        if (isInteger && digits <= 18)
        {
            long value = 0;
            for (int i = span.Length - digits; i < span.Length; i++) value = value * 10 + (Unit(span[i]) - '0');
            return JsonNode.From(negative ? -value : value);
        }
        // A number is ASCII: the library reads it from a char copy either way.
        Span<char> chars = span.Length <= 128 ? stackalloc char[span.Length] : new char[span.Length];
        for (int i = 0; i < span.Length; i++) chars[i] = (char)Unit(span[i]);
        if (isInteger && long.TryParse(chars, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l))
        {
            return JsonNode.From(l);
        }
        if (!double.TryParse(chars, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || !double.IsFinite(d))
        {
            FailAt(start, "Number out of range");
            return null;
        }
        return JsonNode.From(d);
    }

    // A list of objects repeats the same keys: each short key's text is made once per document.
    private const int MaxKeptKeyLength = 32;

    private readonly string Key(ReadOnlySpan<T> run)
    {
        if (run.Length > MaxKeptKeyLength) return Text(run);
        if (run.IsEmpty) return "";
        if (IsUtf8) return Utf8Key(System.Runtime.InteropServices.MemoryMarshal.Cast<T, byte>(run));
        Span<char> chars = stackalloc char[MaxKeptKeyLength];
        int n;
        if (IsUtf8) n = Encoding.UTF8.GetChars(System.Runtime.InteropServices.MemoryMarshal.Cast<T, byte>(run), chars);
        else
        {
            System.Runtime.InteropServices.MemoryMarshal.Cast<T, char>(run).CopyTo(chars);
            n = run.Length;
        }
        var text = chars[..n];
        var lookup = m_Scratch.Keys.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(text, out string? kept)) return kept;
        string key = text.ToString();
        m_Scratch.Keys[key] = key;
        return key;
    }

    private readonly string Utf8Key(ReadOnlySpan<byte> bytes)
    {
        int slot = (bytes.Length * 31 + bytes[0] * 7 + bytes[^1]) & 255;
        ref var kept = ref m_Scratch.Utf8Keys[slot];
        if (kept.Bytes is { } known && bytes.SequenceEqual(known)) return kept.Text;
        string key = Encoding.UTF8.GetString(bytes);
        kept = (bytes.ToArray(), key);
        return key;
    }

    /// <summary>The empty gathering list of the current depth (a container's children gather one depth below it).</summary>
    private readonly List<TItem> Scratch<TItem>(List<List<TItem>> perDepth)
    {
        while (perDepth.Count < m_Depth) perDepth.Add(new List<TItem>());
        var list = perDepth[m_Depth - 1];
        list.Clear();
        return list;
    }

    private static bool IsDigit(int c) => c >= '0' && c <= '9';

    private readonly int Peek() => m_Pos < m_Text.Length ? Unit(m_Text[m_Pos]) : 0;

    private void SkipWhitespace()
    {
        while (m_Pos < m_Text.Length)
        {
            int c = Unit(m_Text[m_Pos]);
            if (c != ' ' && c != '\t' && c != '\n' && c != '\r') return;
            m_Pos++;
        }
    }

    private JsonNode? Fail(string message)
    {
        FailAt(m_Pos, message);
        return null;
    }

    private void FailAt(int position, string message) => m_Error ??= MakeError(m_Text, position, message);

    public static JsonParseError MakeError(ReadOnlySpan<T> text, int position, string message)
    {
        int line = 1, lineStart = 0;
        int end = System.Math.Min(position, text.Length);
        for (int i = 0; i < end; i++)
        {
            if (Unit(text[i]) == '\n')
            {
                line++;
                lineStart = i + 1;
            }
        }
        return new JsonParseError(position, line, position - lineStart + 1, message);
    }

    private static string Printable(int c) => c < 0x20 ? $"\\u{c:x4}" : IsUtf8 && c >= 0x80 ? $"\\x{c:x2}" : ((char)c).ToString();
}
