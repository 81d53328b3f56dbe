using Engine.Tweening;
using Engine.UI;

namespace Nimbrel.LevelObjects;

/// <summary>
/// A story health bar: the bar slides between its empty and full positions. The fill is the health out of 100,
/// whatever the maximum, as the story scenes were authored.
/// </summary>
public class Healthbar : Component
{
    public const float c_FillScale = 100f;

    public GameObject? m_Visuals;
    public RectTransform? m_Healthbar;
    public float m_MinPosition;
    public float m_MaxPosition;
    public int m_MaxHealth = 100;
    public int m_Health;

    public int Health => m_Health;

    /// <summary>Where the bar's anchored x ends for a health value.</summary>
    public float PositionFor(int health) => m_MinPosition + (m_MaxPosition - m_MinPosition) * Math.Clamp(health / c_FillScale, 0f, 1f);

    protected override void OnStarted() => SetHealth(m_MaxHealth, true);

    public void SetHealth(int value, bool immediately)
    {
        m_Health = Math.Clamp(value, 0, Math.Max(0, m_MaxHealth));
        if (m_Healthbar is null || !IsAlive(m_Healthbar)) return;
        var bar = m_Healthbar;
        Tween.KillTweensOf(bar);
        Tween.To(() => bar.AnchoredPosition.X, x => bar.AnchoredPosition = bar.AnchoredPosition with { X = x }, PositionFor(m_Health), immediately ? 0f : 0.5f).SetTarget(bar);
    }

    public void SetHealth(int value) => SetHealth(value, false);

    public void SetHealthImmediatly(int value) => SetHealth(value, true);

    public void ChangeHealth(int value, bool immediately) => SetHealth(m_Health + value, immediately);

    public void Show(bool visible)
    {
        if (m_Visuals != null) m_Visuals.SetActive(visible);
    }
}
