namespace Engine.Input;

public static class KeyNames
{
    public const int Count = (int)Key.F12 + 1;

    /// <summary>The control name of a key as asset paths spell it.</summary>
    public static string ControlName(Key key)
    {
        if (key >= Key.Digit1 && key <= Key.Digit0)
            return key == Key.Digit0 ? "0" : ((int)(key - Key.Digit1) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string n = key.ToString();
        return char.ToLowerInvariant(n[0]) + n.Substring(1);
    }
}
