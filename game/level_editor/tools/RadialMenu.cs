/*
 * Spreads the active children around a circle that fits inside the menu's own rectangle.
 * CalculateChilds gathers the requests of a frame into one pass, and CalculateNow measures the
 * circle, walks through the angles and hands each to SetChildPos. That method is the hook for
 * subclasses: here it places the child at once, while an override may keep the angle and call
 * Place later.
 */
using System.Collections;
using System.Numerics;
using Engine.UI;

/// <summary>A layout that puts its active children on an arc around its centre.</summary>
public class RadialMenu : Component
{
    public bool m_ChildForceDivideEvenly = true;
    public float m_Spacing = 50f;
    public bool m_ClockWise = true;
    public float m_MinAngle;
    public float m_MaxAngle = 360f;
    public float m_StartAngle;
    protected float m_CircleRadius;
    protected Routine? m_CalculateRoutine;

    public float CircleRadius => m_CircleRadius;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Schedules one layout pass for the end of the frame.</summary>
    public void CalculateChilds()
    {
        if (m_CalculateRoutine != null || !IsActiveAndEnabled)
        {
            // Only an active menu gets the end-of-frame routine; an inactive one is laid out at
            // once.
            if (!IsActiveAndEnabled) CalculateNow();
            return;
        }
        m_CalculateRoutine = StartRoutine(CalculateAtEndOfFrame());
    }

    private IEnumerator CalculateAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        // Cleared before the pass, so a request made during it can schedule another.
        m_CalculateRoutine = null;
        CalculateNow();
    }

    protected static bool IsValid(Transform child) => child.GameObject.ActiveInHierarchy;

    public virtual void CalculateNow()
    {
        var children = Transform.Children;
        if (children.Count == 0) return;
        int n = children.Count(IsValid);
        if (n == 0) return;
        // Dividing by n, not n - 1, keeps the last child off the first on a full circle: four
        // children over 360 degrees get 90 each, or 50 with even division off and the default
        // spacing. The limits give only the span; the first child sits at m_StartAngle.
        float step = (m_MaxAngle - m_MinAngle) / n;
        if (!m_ChildForceDivideEvenly) step = MathF.Min(step, m_Spacing);
        float angle = m_StartAngle;
        var size = RectTransform.Size;
        m_CircleRadius = MathF.Min(size.X, size.Y) / 2f;
        for (int i = 0; i < children.Count; i++)
        {
            if (!IsValid(children[i])) continue;
            if (children[i].GameObject.GetComponent<RectTransform>() is { } rect)
            {
                rect.Pivot = new Vector2(0.5f, 0.5f);
                rect.AnchorMin = new Vector2(0.5f, 0.5f);
                rect.AnchorMax = new Vector2(0.5f, 0.5f);
            }
            // The index counts inactive children too, as GetChild expects.
            SetChildPos(i, angle);
            angle += m_ClockWise ? -step : step;
        }
    }

    public virtual void SetChildPos(int childIndex, float angle) => Place(childIndex, angle);

    protected void Place(int childIndex, float angle)
    {
        var child = Transform.GetChild(childIndex);
        float a = angle * MathF.PI / 180f;
        var p = new Vector2(MathF.Cos(a) * m_CircleRadius, MathF.Sin(a) * m_CircleRadius);
        child.LocalPosition = new Vector3(p, 0f);
        if (child.GameObject.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = p;
    }

    /// <summary>The angle a child sits at, in degrees.</summary>
    public float AngleOf(int childIndex)
    {
        var p = Transform.GetChild(childIndex).LocalPosition;
        float r = m_CircleRadius > 0f ? m_CircleRadius : 1f;
        // Atan2 answers from -180 to 180, so a child placed at 270 reads as -90.
        return MathF.Atan2(p.Y / r, p.X / r) * 180f / MathF.PI;
    }
}
