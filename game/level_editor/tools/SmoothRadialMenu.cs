using System.Numerics;
using Engine.UI;

/// <summary>A radial menu whose children glide to their places, a share of the remaining angle each frame, the short way round.</summary>
public class SmoothRadialMenu : RadialMenu
{
    public float m_LerpSpeed = 0.1f;
    protected Dictionary<int, float> childTargetAngles = new(16);

    public bool IsMoving => childTargetAngles.Count > 0;

    public override void SetChildPos(int childIndex, float angle)
    {
        float target = angle % 360f;
        if (target < 0f) target += 360f;
        childTargetAngles[childIndex] = Math.Clamp(target, 0f, 360f);
    }

    protected override void OnUpdate()
    {
        foreach (var (index, target) in childTargetAngles.ToArray())
        {
            if (SetChildPosSmooth(index, target)) childTargetAngles.Remove(index);
        }
    }

    /// <summary>One step toward the target; true when the child has arrived.</summary>
    protected bool SetChildPosSmooth(int index, float target)
    {
        if (index >= Transform.ChildCount) return true;
        float current = AngleOf(index);
        current = Turn(current);
        target = Turn(target);
        if (MathF.Abs(current - target) > 180f)
        {
            if (current > target) current -= 360f;
            else target -= 360f;
        }
        if (MathF.Abs(current - target) <= 0.1f)
        {
            Place(index, target);
            return true;
        }
        Place(index, current + (target - current) * Math.Clamp(m_LerpSpeed, 0f, 1f));
        return false;
    }

    private static float Turn(float angle)
    {
        angle %= 360f;
        return angle < 0f ? angle + 360f : angle;
    }

    /// <summary>Every child back beside the centre; the layout runs again so they fly out.</summary>
    public void Replay()
    {
        foreach (var child in Transform.Children)
        {
            child.LocalPosition = new Vector3(0f, 1f, 0f);
            if (child.GameObject.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new Vector2(0f, 1f);
        }
        CalculateChilds();
    }
}
