using System.Numerics;
using Engine.Rendering;
using Engine.Tweening;
using Color = Engine.Mathematics.Color;

namespace Nimbrel.Progression;

/// <summary>
/// The level's decorations around the repetition game: fireworks and a blend to the right colour after a right
/// answer, a shake and a blend to the wrong colour after a wrong one, and back to their own colours on the next
/// trigger.
/// </summary>
public class ClassQuestRepetitionResponse : Component
{
    /// <summary>A particle effect made on demand under its parent.</summary>
    public sealed class ParticleEffect
    {
        public Transform? m_SpawnParent;
        public GameObject? m_ParticleSystemTemplate;
    }

    public const float ShakeDuration = 1f;
    public const float ShakeStrength = 0.5f;
    public const int ShakeVibrato = 10;
    public const float ShakeRandomness = 90f;

    public Transform[] m_Decoration = Array.Empty<Transform>();
    public ParticleEffect[] m_FireworkBurstParticles = Array.Empty<ParticleEffect>();
    public ParticleEffect[] m_FireworkFountainParticles = Array.Empty<ParticleEffect>();
    public float m_AnimationDuration = 1f;
    public MeshRenderer[] m_SpriteRenderers = Array.Empty<MeshRenderer>();
    public Color[] m_StartColours = Array.Empty<Color>();
    public Color m_Correct = Engine.UI.Palette.Blue;
    public Color m_Incorrect = Engine.UI.Palette.Orange;

    protected override void OnStarted()
    {
        m_StartColours = m_SpriteRenderers.Select(r => r.GetDrawColor()).ToArray();
    }

    public void OnTrueResponse()
    {
        Spawn(m_FireworkBurstParticles);
        ChangeColours(_ => m_Correct);
    }

    public void OnFalseResponse()
    {
        ShakeDecoration();
        ChangeColours(_ => m_Incorrect);
    }

    public void ResetToStartState() => ChangeColours(i => i < m_StartColours.Length ? m_StartColours[i] : m_SpriteRenderers[i].GetDrawColor());

    public void ReactToAnswerOfResponse(bool right)
    {
        if (right) OnTrueResponse();
        else OnFalseResponse();
    }

    public void ShakeDecoration()
    {
        foreach (var decoration in m_Decoration)
            decoration?.ShakePosition(ShakeDuration, new Vector3(ShakeStrength), ShakeVibrato, ShakeRandomness, fadeOut: true);
    }

    public void OnTriggerQuestionCorrectFireworkParticles() => Spawn(m_FireworkBurstParticles);

    public void OnTriggerAllFireworkParticles()
    {
        Spawn(m_FireworkBurstParticles);
        Spawn(m_FireworkFountainParticles);
    }

    private static void Spawn(ParticleEffect[] effects)
    {
        foreach (var effect in effects)
        {
            if (effect?.m_ParticleSystemTemplate == null) continue;
            GameObject.Instantiate(effect.m_ParticleSystemTemplate, effect.m_SpawnParent).SetActive(true);
        }
    }

    // Each update blends every renderer's colour towards its target; the last one lands on the target.
    private void ChangeColours(Func<int, Color> target)
    {
        var renderers = m_SpriteRenderers;
        var to = Enumerable.Range(0, renderers.Length).Select(target).ToArray();
        Tween.KillTweensOf(this);
        Tween.Value(0f, 1f, m_AnimationDuration, t =>
        {
            float k = Math.Clamp(t, 0f, 1f);
            for (int i = 0; i < renderers.Length; i++)
                if (renderers[i] != null && IsAlive(renderers[i])) renderers[i].InstanceColor = Color.Lerp(renderers[i].GetDrawColor(), to[i], k);
        }).SetTarget(this);
    }
}
