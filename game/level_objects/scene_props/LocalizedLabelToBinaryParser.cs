using System.Globalization;
using Engine.Rendering;
using Quillon.Localization;

namespace Nimbrel.LevelObjects;

/// <summary>Shows one letter of a localized text as the letter, its place in the alphabet, or that place in binary.</summary>
public class LocalizedLabelToBinaryParser : Component
{
    public enum Type { binary = 0, number = 1, letter = 2 }

    public string m_LocalizedKey = "";
    public Type m_Type = Type.binary;
    public int m_LetterIndex;
    public ScreenText? m_TextLabel;

    protected override void OnEnabled() => SetText();

    public void SetText()
    {
        m_TextLabel = GetComponent<ScreenText>() ?? m_TextLabel;
        if (m_TextLabel is null) return;
        string text = LocalizationManager.GetText(m_LocalizedKey);
        if (m_LetterIndex < 0 || m_LetterIndex >= text.Length)
        {
            // The puzzle needs a letter inside its text; show nothing rather than fail.
            Log.Warning($"Letter index {m_LetterIndex} is outside the text of {m_LocalizedKey} on {Name}", this);
            m_TextLabel.Text = "";
            return;
        }
        char letter = GetLetterFromLabel(m_LetterIndex, text);
        switch (m_Type)
        {
            case Type.letter: m_TextLabel.Text = letter.ToString(); break;
            case Type.number: m_TextLabel.Text = GetIndexFromAlphabet(letter).ToString(CultureInfo.InvariantCulture); break;
            case Type.binary: m_TextLabel.Text = NumberToBinary(GetIndexFromAlphabet(letter)); break;
        }
    }

    public char GetLetterFromLabel(int index) => GetLetterFromLabel(index, LocalizationManager.GetText(m_LocalizedKey));

    private static char GetLetterFromLabel(int index, string text) => text[index];

    /// <summary>A = 1 to Z = 26: the upper-cased code minus 64 (other characters give other numbers, a space −32).</summary>
    public static int GetIndexFromAlphabet(char letter) => char.ToUpperInvariant(letter) - 64;

    /// <summary>Base 2 with at least five digits; a negative number is its 32-bit two's complement.</summary>
    public static string NumberToBinary(int number) => Convert.ToString(number, 2).PadLeft(5, '0');

    public string GetBinaryFromLabel() => NumberToBinary(GetIndexFromAlphabet(GetLetterFromLabel(m_LetterIndex)));
}
