using System.Globalization;

namespace Protocol.Validation;

/// <summary>
/// Integer fields of route bodies, written by the game and read by the server: an optional "-" and ASCII digits,
/// nothing else ("+4", " 4", "4.0" and "٤" are not integers here).
/// </summary>
public static class IntegerField
{
    public static string Format(long value) => value.ToString(CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out long value)
    {
        value = 0;
        if (string.IsNullOrEmpty(text)) return false;
        bool negative = text[0] == '-';
        int start = negative ? 1 : 0;
        if (start == text.Length) return false;
        ulong magnitude = 0;
        for (int i = start; i < text.Length; i++)
        {
            uint digit = (uint)(text[i] - '0');
            if (digit > 9) return false;
            // Past this a 64-bit value cannot hold it.
            if (magnitude > (ulong.MaxValue - digit) / 10) return false;
            magnitude = magnitude * 10 + digit;
        }
        if (negative ? magnitude > (ulong)long.MaxValue + 1 : magnitude > long.MaxValue) return false;
        value = negative ? (long)(0 - magnitude) : (long)magnitude;
        return true;
    }

    /// <summary>An integer within [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static bool TryParse(string? text, long min, long max, out long value)
    {
        if (TryParse(text, out value) && value >= min && value <= max) return true;
        value = 0;
        return false;
    }

    /// <summary>An integer within [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static bool TryParse(string? text, int min, int max, out int value)
    {
        bool ok = TryParse(text, min, (long)max, out long wide);
        value = (int)wide;
        return ok;
    }
}
