/*
 * Sums its counters into one badge text and toggles the "off" class on the badge element.
 * Initialize finds the badge, optionally starts the pulse and subscribes UpdateCount to each
 * counter; OnDestroyed undoes both. The pulse is two tweens that start each other on completion,
 * with m_Pulse holding the current one.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Nimbrel.UI;

/// <summary>A badge on a menu element showing the sum of its counters, optionally pulsing.</summary>
public class UINotificationIcon : UIBase_Component
{
    public bool m_ExtraAttention;
    public bool m_useNumbers = true;
    public List<NotificationSO> m_NotificationCounters = new();

    protected VisualElement? m_NotifationIcon;
    protected Label? m_Label;
    private Tween? m_Pulse;
    private bool m_Subscribed;

    public VisualElement? NotificationElement => m_NotifationIcon;
    public Label? Label => m_Label;

    public override void Initialize(UIController parent)
    {
        base.Initialize(parent);
        m_NotifationIcon = m_FullComponent?.Q("VE_Notification");
        if (m_NotifationIcon == null) return;
        if (m_ExtraAttention) ExtraAttentionIn();
        m_Label = m_NotifationIcon.Q<Label>();
        // Guards against a second Initialize, which would otherwise attach UpdateCount to each
        // counter twice.
        if (m_Subscribed) return;
        m_Subscribed = true;
        foreach (var counter in m_NotificationCounters) counter.OnCountUpdated += UpdateCount;
    }

    /// <summary>Refreshes the badge; the argument only matches the counter event.</summary>
    public void UpdateCount(int uselessParam)
    {
        int total = 0;
        foreach (var counter in m_NotificationCounters) total += counter.NotifyCount;
        // A total of 99 shows "99" and 100 shows "99+"; without numbers the text is "!" whatever
        // the total.
        if (m_Label != null) m_Label.Text = !m_useNumbers ? "!" : total >= 100 ? "99+" : total.ToString(System.Globalization.CultureInfo.InvariantCulture);
        m_NotifationIcon?.EnableInClassList("off", total <= 0);
    }

    public void ExtraAttentionIn()
    {
        m_Pulse = Tween.Value(1f, 0.75f, 0.5f, SetScale).SetEase(Ease.InCubic).OnComplete(ExtraAttentionOut);
    }

    public void ExtraAttentionOut()
    {
        m_Pulse = Tween.Value(0.75f, 1f, 1f, SetScale).SetEase(Ease.OutElastic).OnComplete(ExtraAttentionIn);
    }

    private void SetScale(float value)
    {
        // The pulse starts before the label is looked up, so the field is read on each step and
        // may be null.
        if (m_Label != null) m_Label.Style.Scale = new Vector2(value, value);
    }

    protected override void OnDestroyed()
    {
        foreach (var counter in m_NotificationCounters) counter.OnCountUpdated -= UpdateCount;
        // The two tweens restart each other endlessly, so only killing the current one ends the
        // pulse.
        m_Pulse?.Kill();
        m_Pulse = null;
    }
}
