using Engine.Runtime;

namespace Engine.Animation;

/// <summary>Steps the enabled animators in enabling order in the animators phase.</summary>
internal sealed class AnimatorSystem
{
    private readonly List<Animator> m_Animators = new();
    private Animator[] m_StepBuffer = Array.Empty<Animator>();

    public static AnimatorSystem Instance => World.Current.Service<AnimatorSystem>();

    public void Add(Animator a) { if (!m_Animators.Contains(a)) m_Animators.Add(a); }

    public void Remove(Animator a) => m_Animators.Remove(a);

    internal void Step()
    {
        float dt = Time.DeltaTime;
        // A copy, as events may add or remove animators, but into a kept buffer: this runs every frame.
        int count = m_Animators.Count;
        if (m_StepBuffer.Length < count) m_StepBuffer = new Animator[Math.Max(count, m_StepBuffer.Length * 2)];
        m_Animators.CopyTo(m_StepBuffer);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var a = m_StepBuffer[i];
                if (!a.IsActiveAndEnabled) continue;
                try { a.Evaluate(dt); }
                catch (Exception e) { Log.Error($"Animator on '{a.Name}' failed: {e}", a); }
            }
        }
        finally
        {
            Array.Clear(m_StepBuffer, 0, count);
        }
    }
}
