/*
 * Shows a value as a fill element whose width is a percentage of the bar, with a title inserted
 * after it. The setters for value and bounds all end in Update, which recomputes that width.
 */
namespace Engine.UI;

/// <summary>A bar filled by value between low and high, with a title.</summary>
public class ProgressBar : VisualElement
{
    private float m_Value, m_Low, m_High = 100;
    private readonly VisualElement m_Progress;
    private readonly Label m_Title;

    public ProgressBar()
    {
        m_Progress = new VisualElement { Name = "progress", PickingMode = PickingMode.Ignore };
        m_Progress.AddToClassList("progress-bar-progress");
        m_Progress.Style.Position = Engine.UI.Position.Absolute;
        // Three edges are pinned, leaving Width as the one thing Update has to change.
        m_Progress.Style.Left = 0; m_Progress.Style.Top = 0; m_Progress.Style.Bottom = 0;
        m_Title = new Label { Name = "title", PickingMode = PickingMode.Ignore };
        m_Title.AddToClassList("progress-bar-title");
        HierarchyInsert(0, m_Progress);
        HierarchyInsert(1, m_Title);
        Update();
    }

    public VisualElement ProgressElement => m_Progress;
    public float LowValue { get => m_Low; set { m_Low = value; Update(); } }
    public float HighValue { get => m_High; set { m_High = value; Update(); } }
    /// <summary>
    /// Stored unclamped, so a later change of bounds can bring it into range.
    /// </summary>
    public float Value { get => m_Value; set { m_Value = float.IsFinite(value) ? value : m_Low; Update(); } }
    public string Title { get => m_Title.Text; set => m_Title.Text = value; }

    private void Update()
    {
        float range = m_High - m_Low;
        // Low 50, high 150 and value 75 give 0.25, so 25%. An empty range shows an empty bar.
        float t = range == 0 ? 0 : Math.Clamp((m_Value - m_Low) / range, 0, 1);
        m_Progress.Style.Width = Length.Percent(t * 100f);
    }
}
