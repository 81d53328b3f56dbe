/*
 * Moves an object vertically each frame along a sine of game time. OnStarted records the resting
 * height and randomizes strength and speed before the first update uses them.
 */
using Engine.Rendering;
using Engine.UI;

namespace Nimbrel.LevelObjects;

/// <summary>Bobs its object up and down on a sine of game time (canvas elements in screen units).</summary>
public class BobObject : Component
{
    public float m_Strength = 1f;
    public float m_StrengthRandomization;
    public float m_Duration = 1f;
    public float m_DurationRandomization;
    public bool useScreenHeightForScale;
    public float m_OriginalY;
    public bool m_is2D;
    public RectTransform? rectTransform;
    public float m_ScreenSizeModifier = 1f;
    private RandomSource m_Random = RandomSource.Shared;

    public void UseRandom(RandomSource random) => m_Random = random;

    protected override void OnStarted()
    {
        SetOriginY();
        SetRandomValues();
    }

    public void SetOriginY()
    {
        rectTransform = GetComponent<RectTransform>();
        m_is2D = rectTransform is not null;
        m_OriginalY = Transform.LocalPosition.Y;
    }

    /// <summary>
    /// Varies both values in proportion to themselves: a duration of 2 with randomization 0.25 ends
    /// between 1.5 and 2.5. Results overwrite the fields, so another call varies the already varied
    /// values.
    /// </summary>
    public void SetRandomValues()
    {
        m_Duration += m_Random.Range(-1f, 1f) * m_Duration * m_DurationRandomization;
        m_Strength += m_Random.Range(-1f, 1f) * m_Strength * m_StrengthRandomization;
        if (useScreenHeightForScale) m_ScreenSizeModifier = Screen.Height;
    }

    protected override void OnUpdate() => MoveUpAndDown();

    public void MoveUpAndDown()
    {
        // The duration multiplies time, so a larger value bobs faster; at 1 a full cycle takes
        // about 6.28 seconds.
        float s = MathF.Sin((float)(Engine.Runtime.Time.GameTime * m_Duration));
        // Canvas elements are moved in world position, others relative to their parent.
        if (m_is2D)
        {
            var p = Transform.Position;
            p.Y = m_ScreenSizeModifier * (m_OriginalY + s) * m_Strength;
            Transform.Position = p;
        }
        else
        {
            var p = Transform.LocalPosition;
            p.Y = (m_OriginalY + s) * m_Strength;
            Transform.LocalPosition = p;
        }
    }
}
