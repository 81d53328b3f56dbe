using Engine.Runtime;
using Engine.UI;

namespace Nimbrel.LevelObjects;

/// <summary>
/// A story health bar: the health it shows and whether it is shown. (Only what the health-bar trigger needs so
/// far; the bar's slide between its two positions is not drawn yet.)
/// </summary>
public class Healthbar : Component
{
    public GameObject? m_Visuals;
    public RectTransform? m_Healthbar;
    public float m_MinPosition;
    public float m_MaxPosition;
    public int m_MaxHealth = 100;
    public int m_Health;

    public int Health => m_Health;

    protected override void OnStarted() => SetHealth(m_MaxHealth, true);

    public void SetHealth(int value, bool immediately) => m_Health = Math.Clamp(value, 0, Math.Max(0, m_MaxHealth));

    public void SetHealth(int value) => SetHealth(value, false);

    public void SetHealthImmediatly(int value) => SetHealth(value, true);

    public void ChangeHealth(int value, bool immediately) => SetHealth(m_Health + value, immediately);

    public void Show(bool visible)
    {
        if (m_Visuals != null) m_Visuals.SetActive(visible);
    }
}
