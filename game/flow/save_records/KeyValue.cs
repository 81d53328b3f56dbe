using System.Globalization;
using System.Text;

namespace Nimbrel.Flow;

/// <summary>One named text of the key-value store.</summary>
public sealed class KeyValue
{
    private readonly string m_Key;
    private string m_Value;

    public KeyValue(string key, string value)
    {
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
