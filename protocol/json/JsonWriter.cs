using System.Globalization;
using System.Text;

namespace Protocol.Json;

/// <summary>
/// The canonical compact text of a document. It feeds the save check digest, so game and server must
/// produce the same bytes for the same value:
/// <list type="bullet">
/// <item>no whitespace; object members in their order;</item>
/// <item>strings escape only <c>"</c>, <c>\</c> and control characters below U+0020 (as \b \t \n \f \r, the
/// rest as \u00xx in lower-case hex); everything else, non-ASCII included, is written as is;</item>
/// <item>integers in plain decimal; floats and doubles with the shortest digits that read back to the same
/// value in their own width (0.1f and 0.1 both write 0.1), in plain decimal for 1e-6 &lt;= |v| &lt; 1e21 (the
/// layout ECMAScript prints numbers in), otherwise as d.ddde+n / d.ddde-n (1e+21, 1.5e-7);
/// whole values without a fraction (5.0 writes 5); -0 writes 0;</item>
/// <item>NaN and infinities write null; a missing value writes null.</item>
/// </list>
/// </summary>
public static class JsonWriter
{
    public static string Write(JsonNode node)
    {
        var sb = new StringBuilder();
        Write(node, sb);
        return sb.ToString();
    }

    public static void Write(JsonNode node, StringBuilder sb)
    {
        var sink = new TextSink(sb);
        Walk(node, ref sink);
    }

    /// <summary>
    /// The canonical text as UTF-8 bytes, the same bytes as <see cref="Write(JsonNode)"/> encoded, into a buffer
    /// rented from the shared pool: the caller disposes it when done (its content is cleared then).
    /// </summary>
    public static PooledUtf8 WriteUtf8(JsonNode node)
    {
        var sink = new Utf8Sink(256);
        Walk(node, ref sink);
        return sink.ToPooled();
    }

    /// <summary>
    /// At most <paramref name="maxChars"/> characters of the canonical text, then "..." when there was more; the walk
    /// stops once the limit is passed, so a quote of a huge value costs no more than a short one.
    /// </summary>
    public static string Quote(JsonNode node, int maxChars)
    {
        ArgumentNullException.ThrowIfNull(node);
        var sb = new StringBuilder(Math.Min(maxChars, 256) + 8);
        if (WriteUpTo(node, sb, maxChars) && sb.Length <= maxChars) return sb.ToString();
        sb.Length = Math.Min(sb.Length, maxChars);
        return sb.Append("...").ToString();
    }

    // False once the text is longer than the limit.
    private static bool WriteUpTo(JsonNode node, StringBuilder sb, int limit)
    {
        switch (node.Kind)
        {
            case JsonKind.String:
                string value = node.RawString;
                WriteString(value.Length > limit ? value[..(limit + 1)] : value, sb);
                break;
            case JsonKind.Array:
            case JsonKind.Object:
                bool isObject = node.Kind == JsonKind.Object;
                sb.Append(isObject ? '{' : '[');
                int count = node.Count;
                for (int i = 0; i < count; i++)
                {
                    if (i > 0) sb.Append(',');
                    if (isObject)
                    {
                        WriteString(node.KeyAt(i), sb);
                        sb.Append(':');
                    }
                    if (sb.Length > limit || !WriteUpTo(node[i], sb, limit)) return false;
                }
                sb.Append(isObject ? '}' : ']');
                break;
            default:
                Write(node, sb);
                break;
        }
        return sb.Length <= limit;
    }

    /// <summary>A string in quotes with the canonical escapes.</summary>
    public static void WriteString(string value, StringBuilder sb)
    {
        var sink = new TextSink(sb);
        WalkString(value, ref sink);
    }

    private static void Walk<TSink>(JsonNode node, ref TSink sink) where TSink : struct, IJsonSink
    {
        ArgumentNullException.ThrowIfNull(node);
        switch (node.Kind)
        {
            case JsonKind.Missing:
            case JsonKind.Null:
                sink.Append("null");
                break;
            case JsonKind.Bool:
                sink.Append(node.RawBool ? "true" : "false");
                break;
            case JsonKind.Number:
            {
                // Numbers go straight into the output through a stack buffer: a snapshot writes thousands of them.
                Span<char> buffer = stackalloc char[MaxNumberLength];
                sink.Append(buffer[..FormatNumber(node, buffer)]);
                break;
            }
            case JsonKind.String:
                WalkString(node.RawString, ref sink);
                break;
            case JsonKind.Array:
            {
                sink.Append('[');
                int count = node.Count;
                for (int i = 0; i < count; i++)
                {
                    if (i > 0) sink.Append(',');
                    Walk(node[i], ref sink);
                }
                sink.Append(']');
                break;
            }
            case JsonKind.Object:
            {
                sink.Append('{');
                int count = node.Count;
                for (int i = 0; i < count; i++)
                {
                    if (i > 0) sink.Append(',');
                    WalkString(node.KeyAt(i), ref sink);
                    sink.Append(':');
                    Walk(node[i], ref sink);
                }
                sink.Append('}');
                break;
            }
        }
    }

    private static void WalkString<TSink>(string value, ref TSink sink) where TSink : struct, IJsonSink
    {
        sink.Append('"');
        int runStart = 0;
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (c >= 0x20 && c != '"' && c != '\\') continue;
            sink.Append(value.AsSpan(runStart, i - runStart));
            runStart = i + 1;
            switch (c)
            {
                case '"': sink.Append("\\\""); break;
                case '\\': sink.Append("\\\\"); break;
                case '\n': sink.Append("\\n"); break;
                case '\r': sink.Append("\\r"); break;
                case '\t': sink.Append("\\t"); break;
                case '\b': sink.Append("\\b"); break;
                case '\f': sink.Append("\\f"); break;
                default:
                    sink.Append("\\u00");
                    sink.Append(HexLower[c >> 4]);
                    sink.Append(HexLower[c & 0xF]);
                    break;
            }
        }
        sink.Append(value.AsSpan(runStart, value.Length - runStart));
        sink.Append('"');
    }

    /// <summary>Where the walk writes: UTF-16 text or UTF-8 bytes. Runs never split a surrogate pair (they end at ASCII).</summary>
    private interface IJsonSink
    {
        void Append(char c);
        void Append(ReadOnlySpan<char> text);
    }

    private readonly struct TextSink(StringBuilder sb) : IJsonSink
    {
        public void Append(char c) => sb.Append(c);
        public void Append(ReadOnlySpan<char> text) => sb.Append(text);
    }

    private struct Utf8Sink(int capacity) : IJsonSink
    {
        private byte[] m_Buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(capacity);
        private int m_Length;

        public void Append(char c)
        {
            if (c < 0x80)
            {
                if (m_Length == m_Buffer.Length) Grow(1);
                m_Buffer[m_Length++] = (byte)c;
            }
            else
            {
                Append(new ReadOnlySpan<char>(in c));
            }
        }

        public void Append(ReadOnlySpan<char> text)
        {
            if (text.IsEmpty) return;
            int max = text.Length * 3;
            if (m_Buffer.Length - m_Length < max) Grow(max);
            m_Length += Encoding.UTF8.GetBytes(text, m_Buffer.AsSpan(m_Length));
        }

        private void Grow(int needed)
        {
            var bigger = System.Buffers.ArrayPool<byte>.Shared.Rent(System.Math.Max(m_Buffer.Length * 2, m_Length + needed));
            m_Buffer.AsSpan(0, m_Length).CopyTo(bigger);
            System.Buffers.ArrayPool<byte>.Shared.Return(m_Buffer, clearArray: true);
            m_Buffer = bigger;
        }

        public readonly PooledUtf8 ToPooled() => new(m_Buffer, m_Length);
    }

    private const string HexLower = "0123456789abcdef";

    /// <summary>The canonical text of a number node ("null" for NaN and infinities).</summary>
    public static string FormatNumber(JsonNode number)
    {
        ArgumentNullException.ThrowIfNull(number);
        Span<char> buffer = stackalloc char[MaxNumberLength];
        return new string(buffer[..FormatNumber(number, buffer)]);
    }

    public static string FormatDouble(double value)
    {
        Span<char> buffer = stackalloc char[MaxNumberLength];
        return new string(buffer[..FormatDouble(value, buffer)]);
    }

    public static string FormatFloat(float value)
    {
        Span<char> buffer = stackalloc char[MaxNumberLength];
        return new string(buffer[..FormatFloat(value, buffer)]);
    }

    // "-1.7976931348623157e+308" and "-9223372036854775808" fit with room to spare.
    private const int MaxNumberLength = 32;

    private static int FormatNumber(JsonNode node, Span<char> output)
    {
        switch (node.NumberType)
        {
            case JsonNumberType.Integer:
                node.RawLong.TryFormat(output, out int written, default, CultureInfo.InvariantCulture);
                return written;
            case JsonNumberType.Float:
                return FormatFloat((float)node.RawDouble, output);
            default:
                return FormatDouble(node.RawDouble, output);
        }
    }

    private static int FormatDouble(double value, Span<char> output)
    {
        if (!double.IsFinite(value)) return Null(output);
        Span<char> r = stackalloc char[MaxNumberLength];
        value.TryFormat(r, out int n, "R", CultureInfo.InvariantCulture);
        return FromRoundTrip(r[..n], output);
    }

    private static int FormatFloat(float value, Span<char> output)
    {
        if (!float.IsFinite(value)) return Null(output);
        Span<char> r = stackalloc char[MaxNumberLength];
        value.TryFormat(r, out int n, "R", CultureInfo.InvariantCulture);
        return FromRoundTrip(r[..n], output);
    }

    private static int Null(Span<char> output)
    {
        "null".AsSpan().CopyTo(output);
        return 4;
    }

    /// <summary>
    /// Re-lays the shortest round-trip text .NET gives ("1E+16", "1.5E-05", "0.1") in the fixed layout above,
    /// keeping its digits: value = 0.d1d2..dk × 10^n. Returns the length written.
    /// </summary>
    private static int FromRoundTrip(ReadOnlySpan<char> r, Span<char> output)
    {
        bool negative = r.Length > 0 && r[0] == '-';
        if (negative) r = r[1..];
        int exp = 0;
        int e = r.IndexOfAny('E', 'e');
        if (e >= 0)
        {
            exp = int.Parse(r[(e + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            r = r[..e];
        }
        int dot = r.IndexOf('.');
        var intPart = dot >= 0 ? r[..dot] : r;
        var fracPart = dot >= 0 ? r[(dot + 1)..] : ReadOnlySpan<char>.Empty;
        Span<char> all = stackalloc char[MaxNumberLength];
        intPart.CopyTo(all);
        fracPart.CopyTo(all[intPart.Length..]);
        ReadOnlySpan<char> digits = all[..(intPart.Length + fracPart.Length)];
        int n = intPart.Length + exp;
        // Strip leading zeros (each moves the point left by one) and trailing zeros.
        int lead = 0;
        while (lead < digits.Length - 1 && digits[lead] == '0') lead++;
        digits = digits[lead..];
        n -= lead;
        digits = digits.TrimEnd('0');
        if (digits.Length == 0) // zero, including -0
        {
            output[0] = '0';
            return 1;
        }
        int k = digits.Length;

        int at = 0;
        if (negative) output[at++] = '-';
        if (k <= n && n <= 21)
        {
            digits.CopyTo(output[at..]);
            at += k;
            output.Slice(at, n - k).Fill('0');
            at += n - k;
        }
        else if (0 < n && n <= 21)
        {
            digits[..n].CopyTo(output[at..]);
            at += n;
            output[at++] = '.';
            digits[n..].CopyTo(output[at..]);
            at += k - n;
        }
        else if (-6 < n && n <= 0)
        {
            output[at++] = '0';
            output[at++] = '.';
            output.Slice(at, -n).Fill('0');
            at += -n;
            digits.CopyTo(output[at..]);
            at += k;
        }
        else
        {
            output[at++] = digits[0];
            if (k > 1)
            {
                output[at++] = '.';
                digits[1..].CopyTo(output[at..]);
                at += k - 1;
            }
            int shown = n - 1;
            output[at++] = 'e';
            output[at++] = shown < 0 ? '-' : '+';
            System.Math.Abs(shown).TryFormat(output[at..], out int written, default, CultureInfo.InvariantCulture);
            at += written;
        }
        return at;
    }
}

/// <summary>UTF-8 bytes in a buffer rented from the shared pool; disposing clears it and gives it back.</summary>
public sealed class PooledUtf8 : IDisposable
{
    private byte[]? m_Buffer;
    private readonly int m_Length;

    internal PooledUtf8(byte[] buffer, int length)
    {
        m_Buffer = buffer;
        m_Length = length;
    }

    public ReadOnlySpan<byte> Span => m_Buffer is null ? throw new ObjectDisposedException(nameof(PooledUtf8)) : m_Buffer.AsSpan(0, m_Length);

    public int Length => m_Length;

    public void Dispose()
    {
        // The text may hold a token or a password: nothing of it stays behind in the pool.
        if (m_Buffer is not null) System.Buffers.ArrayPool<byte>.Shared.Return(m_Buffer, clearArray: true);
        m_Buffer = null;
    }
}
