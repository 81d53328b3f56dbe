using System.Reflection;
using Engine.Runtime;

namespace Engine.Animation;

/// <summary>Steps the enabled animators in enabling order in the animators phase.</summary>
internal sealed class AnimatorSystem
{
    private readonly List<Animator> m_Animators = new();

    public static AnimatorSystem Instance => World.Current.Service<AnimatorSystem>();

    public void Add(Animator a) { if (!m_Animators.Contains(a)) m_Animators.Add(a); }

    public void Remove(Animator a) => m_Animators.Remove(a);

    internal void Step()
    {
        float dt = Time.DeltaTime;
        foreach (var a in m_Animators.ToArray())
        {
            if (!a.IsActiveAndEnabled) continue;
            try { a.Evaluate(dt); }
            catch (Exception e) { Log.Error($"Animator on '{a.Name}' failed: {e}", a); }
        }
    }
}
