namespace Engine.UI;

/// <summary>
/// A canvas choice among text options: the caption shows the chosen one and a click moves to the next, wrapping
/// (enough for developer menus; no pop-up list).
/// </summary>
public sealed class CanvasDropdown : Selectable
{
    private readonly List<string> m_Options = new();
    private int m_Value;

    public CanvasText? CaptionText { get; set; }

    public IReadOnlyList<string> Options => m_Options;

    public UIEvent<int> OnValueChanged { get; private set; } = new();

    private protected override void OwnListeners() => OnValueChanged = new();

    /// <summary>The chosen option's index; 0 with no options.</summary>
    public int Value
    {
        get => m_Value;
        set
        {
            int v = m_Options.Count == 0 ? 0 : Math.Clamp(value, 0, m_Options.Count - 1);
            if (v == m_Value) return;
            m_Value = v;
            RefreshShownValue();
            OnValueChanged.Invoke(v);
        }
    }

    public void ClearOptions()
    {
        m_Options.Clear();
        m_Value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        m_Options.AddRange(options);
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (CaptionText != null) CaptionText.Text = m_Options.Count == 0 ? "" : m_Options[m_Value];
    }

    protected override void HandleClick()
    {
        if (m_Options.Count > 0) Value = (m_Value + 1) % m_Options.Count;
    }
}
