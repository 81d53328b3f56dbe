/*
 * Each enable or story event draws a new index and writes that entry to the label, either as it
 * stands or as a key looked up in the localization. The current and previous indices carry the
 * memory between draws.
 */
using Quillon.Localization;

namespace Nimbrel.LevelObjects;

/// <summary>Shows a text drawn from a list, never the one shown now nor the one before it (when there are more than two).</summary>
public class GetRandomText : Component
{
    public bool m_IsLocalizedText;
    public List<string> m_Texts = new();
    public List<string> m_LocalizedTexts = new();
    public ITextLabel? m_TextLabel;
    public int m_CurrentTextIndex;
    public int m_PreviousTextIndex;
    private RandomSource m_Random = RandomSource.Shared;

    public void UseRandom(RandomSource random) => m_Random = random;

    private List<string> InUse => m_IsLocalizedText ? m_LocalizedTexts : m_Texts;

    /// <summary>
    /// The clamp keeps an index valid when the list in use is shorter than the one it was drawn
    /// for.
    /// </summary>
    public string RandomText => InUse.Count == 0 ? "" : InUse[Math.Clamp(m_CurrentTextIndex, 0, InUse.Count - 1)];

    protected override void OnEnabled() => OnEventSetRandomText();

    public void OnEventSetRandomText()
    {
        if (!ValidateTextLabel()) return;
        if (InUse.Count == 0)
        {
            Log.Warning("GetRandomText on " + Name + " has no texts to choose from", this);
            m_TextLabel!.Text = "";
            return;
        }
        SetRandomTextIndex();
        m_TextLabel!.Text = m_IsLocalizedText ? LocalizationManager.GetText(RandomText) : RandomText;
    }

    public void SetRandomTextIndex()
    {
        int n = InUse.Count;
        if (n < 2) return;
        int draw;
        if (n == 2)
        {
            draw = m_Random.Range(0, 2);
            // With two texts a repeat is flipped, so they simply alternate: from 0, a draw of 0 or
            // 1 gives 1.
            if (draw == m_CurrentTextIndex) draw = 1 - draw;
        }
        else
        {
            // At most two of three or more indices are barred, so one is left and the loop can
            // end.
            do draw = m_Random.Range(0, n);
            while (draw == m_CurrentTextIndex || draw == m_PreviousTextIndex);
        }
        m_PreviousTextIndex = m_CurrentTextIndex;
        m_CurrentTextIndex = draw;
    }

    public bool ValidateTextLabel() => m_TextLabel is not null;
}
