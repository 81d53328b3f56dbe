using System.Text;
using Engine.Rendering;
using Quillon.Localization;

namespace Nimbrel.LevelObjects;

/// <summary>
/// A transposition puzzle: the characters of a localized sentence are dealt round-robin into four columns, and
/// the labels show the columns in the key's order. Reading one character of each column in turn, in the right
/// column order, gives the sentence back.
/// </summary>
public class AssignmentSortTexts : Component
{
    /// <summary>The column order the story's puzzle texts are written for.</summary>
    public List<int> m_AssignmentKey = new() { 3, 1, 4, 2 };
    public LocalizedLabelUI? m_LocalizedLabel;
    public List<List<char>> m_SortedTexts = new();
    public List<ScreenText> m_TextComponents = new();

    protected override void OnEnabled() => SetEncryptedTextToTextContainers();

    public void SetEncryptedTextToTextContainers()
    {
        SetReferences();
        if (m_LocalizedLabel is null) return;
        SortCharacters(FilterString(m_LocalizedLabel.Text));
        FillTextObjects(m_AssignmentKey);
    }

    public void SetReferences()
    {
        if (m_LocalizedLabel is not null && m_TextComponents.Count > 0) return;
        m_LocalizedLabel = GetComponent<LocalizedLabelUI>();
        m_TextComponents = GetComponentsInChildren<ScreenText>().ToList();
    }

    public static string FilterString(string input) => (input ?? "").Replace("-", "", StringComparison.Ordinal);

    public void SortCharacters(string input)
    {
        m_SortedTexts = new List<List<char>> { new(), new(), new(), new() };
        for (int i = 0; i < input.Length; i++) m_SortedTexts[i % 4].Add(input[i]);
    }

    public void FillTextObjects(List<int> key)
    {
        ArgumentNullException.ThrowIfNull(key);
        for (int i = 0; i < m_TextComponents.Count && i < key.Count; i++)
        {
            int column = key[i] - 1;
            m_TextComponents[i].Text = column >= 0 && column < m_SortedTexts.Count ? new StringBuilder().Append(m_SortedTexts[column].ToArray()).ToString() : "";
        }
    }
}
