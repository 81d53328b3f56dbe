using System.Text;

namespace Nimbrel.UI;

/// <summary>Text helpers for code fields.</summary>
public static class UIUtilities
{
    /// <summary>ABCDEFGH with interval 4 gives ABCD-EFGH.</summary>
    public static string InsertDashes(string? input, int interval)
    {
        if (string.IsNullOrEmpty(input) || interval <= 0) return input ?? "";
        var sb = new StringBuilder(input.Length + input.Length / interval);
        for (int i = 0; i < input.Length; i++)
        {
            if (i > 0 && i % interval == 0) sb.Append('-');
            sb.Append(input[i]);
        }
        return sb.ToString();
    }

    public static bool IsNumeric(string? str)
    {
        if (string.IsNullOrEmpty(str)) return false;
        foreach (var c in str) if (c < '0' || c > '9') return false;
        return true;
    }

    /// <summary>The digits of the input as a number; 0 when none are left or the number does not fit.</summary>
    public static int SanitizeToInt(string? input)
    {
        if (string.IsNullOrEmpty(input)) return 0;
        var digits = new StringBuilder(input.Length);
        foreach (var c in input) if (c >= '0' && c <= '9') digits.Append(c);
        return int.TryParse(digits.ToString(), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;
    }
}
