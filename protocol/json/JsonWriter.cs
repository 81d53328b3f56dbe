using System.Globalization;
using System.Text;

namespace Engine.Json;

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
        ArgumentNullException.ThrowIfNull(node);
        switch (node.Kind)
        {
            case JsonKind.Missing:
            case JsonKind.Null:
                sb.Append("null");
                break;
            case JsonKind.Bool:
                sb.Append(node.RawBool ? "true" : "false");
                break;
            case JsonKind.Number:
                AppendNumber(node, sb);
                break;
            case JsonKind.String:
                WriteString(node.RawString, sb);
                break;
            case JsonKind.Array:
            {
                sb.Append('[');
                bool first = true;
                foreach (var item in node)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    Write(item, sb);
                }
                sb.Append(']');
                break;
            }
            case JsonKind.Object:
            {
                sb.Append('{');
                bool first = true;
                foreach (var (key, value) in node.Properties)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    WriteString(key, sb);
                    sb.Append(':');
                    Write(value, sb);
                }
                sb.Append('}');
                break;
            }
        }
    }

    /// <summary>A string in quotes with the canonical escapes.</summary>
    public static void WriteString(string value, StringBuilder sb)
    {
        sb.Append('"');
        int runStart = 0;
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (c >= 0x20 && c != '"' && c != '\\') continue;
            sb.Append(value, runStart, i - runStart);
            runStart = i + 1;
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    sb.Append("\\u00");
                    sb.Append(HexLower[c >> 4]);
                    sb.Append(HexLower[c & 0xF]);
                    break;
            }
        }
        sb.Append(value, runStart, value.Length - runStart);
        sb.Append('"');
    }

    private const string HexLower = "0123456789abcdef";

    /// <summary>The canonical text of a number node ("null" for NaN and infinities).</summary>
    public static string FormatNumber(JsonNode number)
    {
        var sb = new StringBuilder();
        AppendNumber(number, sb);
        return sb.ToString();
    }

    public static string FormatDouble(double value)
    {
        if (!double.IsFinite(value)) return "null";
        return FromRoundTrip(value.ToString("R", CultureInfo.InvariantCulture));
    }

    public static string FormatFloat(float value)
    {
        if (!float.IsFinite(value)) return "null";
        return FromRoundTrip(value.ToString("R", CultureInfo.InvariantCulture));
    }

    private static void AppendNumber(JsonNode node, StringBuilder sb)
    {
        switch (node.NumberType)
        {
            case JsonNumberType.Integer:
                sb.Append(node.RawLong.ToString(CultureInfo.InvariantCulture));
                break;
            case JsonNumberType.Float:
                sb.Append(FormatFloat((float)node.RawDouble));
                break;
            default:
                sb.Append(FormatDouble(node.RawDouble));
                break;
        }
    }

    /// <summary>
    /// Re-lays the shortest round-trip text .NET gives ("1E+16", "1.5E-05", "0.1") in the fixed layout above,
    /// keeping its digits: value = 0.d1d2..dk × 10^n.
    /// </summary>
    private static string FromRoundTrip(string r)
    {
        bool negative = r.StartsWith('-');
        if (negative) r = r.Substring(1);
        int exp = 0;
        int e = r.IndexOfAny(['E', 'e']);
        if (e >= 0)
        {
            exp = int.Parse(r.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            r = r.Substring(0, e);
        }
        int dot = r.IndexOf('.');
        string intPart = dot >= 0 ? r.Substring(0, dot) : r;
        string fracPart = dot >= 0 ? r.Substring(dot + 1) : "";
        string digits = intPart + fracPart;
        int n = intPart.Length + exp;
        // Strip leading zeros (each moves the point left by one) and trailing zeros.
        int lead = 0;
        while (lead < digits.Length - 1 && digits[lead] == '0') lead++;
        digits = digits.Substring(lead);
        n -= lead;
        digits = digits.TrimEnd('0');
        if (digits.Length == 0) return "0"; // zero, including -0
        int k = digits.Length;

        var sb = new StringBuilder();
        if (negative) sb.Append('-');
        if (k <= n && n <= 21)
        {
            sb.Append(digits).Append('0', n - k);
        }
        else if (0 < n && n <= 21)
        {
            sb.Append(digits, 0, n).Append('.').Append(digits, n, k - n);
        }
        else if (-6 < n && n <= 0)
        {
            sb.Append("0.").Append('0', -n).Append(digits);
        }
        else
        {
            sb.Append(digits[0]);
            if (k > 1) sb.Append('.').Append(digits, 1, k - 1);
            int shown = n - 1;
            sb.Append('e').Append(shown < 0 ? '-' : '+').Append(System.Math.Abs(shown).ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
