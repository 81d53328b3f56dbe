namespace Nimbrel.UI;

/// <summary>
/// The character hook of postal-code inputs: it moves the caret past the gap after the four digits and reads the
/// digits as a number. A postal code is personal data: the log says only that a character was checked and how.
/// </summary>
public class ZipCodeValidator
{
    public char Validate(string text, ref int pos, char ch)
    {
        bool digit = char.IsDigit(ch);
        Log.Info("Postal code character checked: " + (digit ? "digit" : "not a digit"));
        if (!digit) pos++;
        else if ((text ?? "").Length < 4) { if (pos == 4) pos = 5; }
        else pos++;
        return ch;
    }

    /// <summary>The decimal digits of the text, in order, as one number.</summary>
    public static long ConvertToInt(string text)
    {
        long value = 0;
        foreach (char c in text ?? "")
        {
            if (c is < '0' or > '9') continue;
            value = unchecked(value * 10 + (c - '0'));
        }
        return value;
    }
}
