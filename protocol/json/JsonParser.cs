using System.Globalization;
using System.Text;

namespace Protocol.Json;

/// <summary>
/// Strict JSON (RFC 8259) reader that never throws: the first fault ends the parse with its position.
/// Integer literals that fit 64 bits become integers; every other number a double; numbers outside the
/// double range are refused. A duplicate key keeps its first position and takes the last value.
/// </summary>
internal sealed class JsonParser
{
    public const int DefaultMaxDepth = 64;
    public const int DefaultMaxLength = 64 * 1024 * 1024;

    private readonly string m_Text;
    private readonly int m_MaxDepth;
    private int m_Pos;
    private int m_Depth;
    private JsonParseError? m_Error;
    // Members and elements gather here, one list per depth, so each container is made at its final size.
    private readonly List<List<KeyValuePair<string, JsonNode>>> m_Members = new();
    private readonly List<List<JsonNode>> m_Elements = new();

    private JsonParser(string text, int maxDepth)
    {
        m_Text = text;
        m_MaxDepth = maxDepth;
    }

    public static JsonNode? Parse(string? text, out JsonParseError? error, int maxDepth, int maxLength)
    {
        if (text is null)
        {
            error = new JsonParseError(0, 1, 1, "No text");
            return null;
        }
        var p = new JsonParser(text, maxDepth);
        if (text.Length > maxLength)
        {
            error = p.MakeError(maxLength, $"Document longer than {maxLength} characters");
            return null;
        }
        try
        {
            var node = p.ParseDocument();
            error = p.m_Error;
            return error is null ? node : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Should not happen; a parse must never throw at its caller.
            error = p.MakeError(p.m_Pos, "Unreadable document: " + e.Message);
            return null;
        }
    }

    private JsonNode? ParseDocument()
    {
        if (m_Text.Length > 0 && m_Text[0] == '\uFEFF') m_Pos = 1;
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
        char c = m_Text[m_Pos];
        switch (c)
        {
            case '{': return ParseObject();
            case '[': return ParseArray();
            case '"':
            {
                var s = ParseString();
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
        if (string.CompareOrdinal(m_Text, m_Pos, word, 0, word.Length) != 0) return Fail("Invalid literal");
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
        var members = Scratch(m_Members);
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
            char c = Peek();
            if (c == ',') { m_Pos++; continue; }
            if (c == '}') { m_Pos++; break; }
            return Fail(m_Pos >= m_Text.Length ? "Unexpected end of document" : "Expected ',' or '}'");
        }
        m_Depth--;
        var obj = JsonNode.NewObject(members.Count);
        foreach (var (key, value) in members) obj.Set(key, value);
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
        var elements = Scratch(m_Elements);
        while (true)
        {
            SkipWhitespace();
            var value = ParseValue();
            if (value is null) return null;
            elements.Add(value);
            SkipWhitespace();
            char c = Peek();
            if (c == ',') { m_Pos++; continue; }
            if (c == ']') { m_Pos++; break; }
            return Fail(m_Pos >= m_Text.Length ? "Unexpected end of document" : "Expected ',' or ']'");
        }
        m_Depth--;
        var arr = JsonNode.NewArray(elements.Count);
        foreach (var value in elements) arr.Add(value);
        elements.Clear();
        return arr;
    }

    private string? ParseString(bool isKey = false)
    {
        m_Pos++; // opening quote
        int start = m_Pos;
        // Fast path: no escapes.
        while (m_Pos < m_Text.Length)
        {
            char c = m_Text[m_Pos];
            if (c == '"')
            {
                string s = isKey ? Key(m_Text.AsSpan(start, m_Pos - start)) : m_Text.Substring(start, m_Pos - start);
                m_Pos++;
                return s;
            }
            if (c == '\\') break;
            if (c < 0x20) { FailAt(m_Pos, "Control character in a string"); return null; }
            m_Pos++;
        }
        var sb = new StringBuilder();
        sb.Append(m_Text, start, m_Pos - start);
        while (m_Pos < m_Text.Length)
        {
            char c = m_Text[m_Pos];
            if (c == '"')
            {
                m_Pos++;
                return sb.ToString();
            }
            if (c < 0x20) { FailAt(m_Pos, "Control character in a string"); return null; }
            if (c != '\\')
            {
                sb.Append(c);
                m_Pos++;
                continue;
            }
            if (m_Pos + 1 >= m_Text.Length) break;
            char e = m_Text[m_Pos + 1];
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
                    if (m_Pos + 6 > m_Text.Length
                        || !ushort.TryParse(m_Text.AsSpan(m_Pos + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code))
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
        var span = m_Text.AsSpan(start, m_Pos - start);
        // Up to 18 digits cannot overflow: summed by hand, the rest by the library.
        int digits = span.Length - (span[0] == '-' ? 1 : 0);
        if (isInteger && digits <= 18)
        {
            long value = 0;
            for (int i = span.Length - digits; i < span.Length; i++) value = value * 10 + (span[i] - '0');
            return JsonNode.From(span[0] == '-' ? -value : value);
        }
        if (isInteger && long.TryParse(span, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l))
        {
            return JsonNode.From(l);
        }
        if (!double.TryParse(span, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || !double.IsFinite(d))
        {
            FailAt(start, "Number out of range");
            return null;
        }
        return JsonNode.From(d);
    }

    // A list of objects repeats the same keys: each short key's text is made once per document.
    private const int MaxKeptKeyLength = 32;
    private Dictionary<string, string>? m_KeptKeys;

    private string Key(ReadOnlySpan<char> text)
    {
        if (text.Length > MaxKeptKeyLength) return text.ToString();
        m_KeptKeys ??= new Dictionary<string, string>(StringComparer.Ordinal);
        var lookup = m_KeptKeys.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(text, out string? kept)) return kept;
        string key = text.ToString();
        m_KeptKeys[key] = key;
        return key;
    }

    /// <summary>The empty gathering list of the current depth (a container's children gather one depth below it).</summary>
    private List<T> Scratch<T>(List<List<T>> perDepth)
    {
        while (perDepth.Count < m_Depth) perDepth.Add(new List<T>());
        var list = perDepth[m_Depth - 1];
        list.Clear();
        return list;
    }

    private static bool IsDigit(char c) => c >= '0' && c <= '9';

    private char Peek() => m_Pos < m_Text.Length ? m_Text[m_Pos] : '\0';

    private void SkipWhitespace()
    {
        while (m_Pos < m_Text.Length)
        {
            char c = m_Text[m_Pos];
            if (c != ' ' && c != '\t' && c != '\n' && c != '\r') return;
            m_Pos++;
        }
    }

    private JsonNode? Fail(string message)
    {
        FailAt(m_Pos, message);
        return null;
    }

    private void FailAt(int position, string message) => m_Error ??= MakeError(position, message);

    private JsonParseError MakeError(int position, string message)
    {
        int line = 1, lineStart = 0;
        int end = System.Math.Min(position, m_Text.Length);
        for (int i = 0; i < end; i++)
        {
            if (m_Text[i] == '\n')
            {
                line++;
                lineStart = i + 1;
            }
        }
        return new JsonParseError(position, line, position - lineStart + 1, message);
    }

    private static string Printable(char c) => c < 0x20 ? $"\\u{(int)c:x4}" : c.ToString();
}
