/*
 * Adds the current increment to a count at each tap, shows the count and may raise the increment.
 * IncreaseCounter drives this: UpdateCounter writes and animates the label and asks
 * VariableRatioChedule for a reward, PlayRandomParticles picks the effect and adds its bonus, and
 * ShowBonus floats the amount; the targets are checked last. A bonus comes after the addition, so
 * it counts from the next tap. OnReset goes back to the count held when the component was last
 * enabled.
 */
using System.Globalization;
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>
/// A button that counts taps; from a count of 3 on a variable-ratio schedule hands out bonuses that make every
/// later tap count more, and target events fire once per attempt when the count reaches them.
/// </summary>
public class ClickerButton : Component, IResetableEvents
{
    public CanvasText? m_TextLabel_Count;
    public CanvasText? m_TextLabel_Increment;
    public List<CounterTargetReachedEvent> m_TargetReachedEvents = new();
    private Vector3 m_IncrementStartPosition;
    public int m_Counter;
    private int m_StartCounter;
    public int m_IncrementAmount = 1;
    public Color m_Color0 = Color.White;
    public Color m_Color1 = Color.Yellow;
    public Color m_Color2 = Color.Red;
    public bool m_RandomizeIncreaseAmount = true;
    public ParticleSystem? m_SprayParticle;
    public List<ParticleSystem> m_FireWorkParticles = new();
    public SoundEffectTypeDefinition? m_SFX_MoneyParticles;
    public SoundEffectTypeDefinition? m_SFX_Confetti;
    /// <summary>
    /// Seeded from a fixed text, so a new button draws the same sequence each time unless UseRandom
    /// swaps the generator.
    /// </summary>
    private RandomSource m_Random = new(unchecked((int)TextHash.Fnv1a("ClickerButton")));
    private int m_LastBonus;

    public int Counter => m_Counter;
    public int IncrementAmount => m_IncrementAmount;
    /// <summary>The bonus the last reward gave ("+n"), 0 before any.</summary>
    public int LastBonus => m_LastBonus;

    /// <summary>Replaces the generator of the reward schedule (tests seed their own).</summary>
    public void UseRandom(RandomSource random) => m_Random = random;

    protected override void OnEnabled() => m_StartCounter = m_Counter;

    protected override void OnStarted()
    {
        if (m_TextLabel_Increment is not null) m_IncrementStartPosition = m_TextLabel_Increment.Transform.Position;
        if (m_TextLabel_Count is not null) m_TextLabel_Count.Text = m_Counter.ToString(CultureInfo.InvariantCulture);
    }

    public void IncreaseCounter()
    {
        m_Counter += m_IncrementAmount;
        UpdateCounter(true);
        // Targets fire at or above their value, since a grown increment can jump over one: 9 + 3 =
        // 12 still fires a target of 10.
        foreach (var target in m_TargetReachedEvents) target.TriggerIfTargetReached(m_Counter, m_SFX_MoneyParticles);
    }

    // Without a count label there is no pulse, and no reward either.
    private void UpdateCounter(bool mayReward)
    {
        var label = m_TextLabel_Count;
        if (label is null) return;
        label.Text = m_Counter.ToString(CultureInfo.InvariantCulture);
        var t = label.Transform;
        // Colour tweens hang on the label and scale tweens on its transform, so both are killed;
        // otherwise quick taps would leave old and new pulses fighting over the same values.
        Tween.KillTweensOf(label);
        t.KillTweens();
        var colours = Tween.Sequence().SetTarget(label);
        colours.Append(Tween.To(() => label.Color, c => label.Color = c, m_Color1, 0.3f));
        colours.Append(Tween.To(() => label.Color, c => label.Color = c, m_Color2, 0.2f));
        colours.Append(Tween.To(() => label.Color, c => label.Color = c, m_Color0, 0.1f));
        var pulse = Tween.Sequence().SetTarget(t);
        pulse.Append(t.TweenScale(3f, 0.1f));
        pulse.Append(t.TweenScale(1f, 0.2f));
        pulse.Append(t.TweenScale(2f, 0.1f));
        pulse.Append(t.TweenScale(1f, 0.3f));
        if (mayReward && VariableRatioChedule() && m_RandomizeIncreaseAmount) PlayRandomParticles(-1);
    }

    /// <summary>
    /// Below 3 it returns without drawing. From there a draw under 4 wins, or under 6 while the
    /// count is 10 to 19: a draw of 5 wins at 12 but not at 20.
    /// </summary>
    public bool VariableRatioChedule()
    {
        if (m_Counter < 3) return false;
        int draw = m_Random.Range(0, 10);
        return m_Counter is >= 10 and <= 19 ? draw < 6 : draw < 4;
    }

    public void PlayRandomParticles(int index)
    {
        if (m_SFX_Confetti != null) m_SFX_Confetti.Play();
        // -1 asks for a random effect; 0 to 2 select one directly, and other values play the sound
        // but give no bonus.
        if (index == -1) index = m_Random.Range(0, 3);
        int bonus;
        switch (index)
        {
            case 0:
                if (m_SprayParticle is not null) m_SprayParticle.GameObject.SetActive(true);
                bonus = 1;
                break;
            case 1:
                if (m_FireWorkParticles.Count == 0) return;
                m_FireWorkParticles[0].GameObject.SetActive(true);
                bonus = 2;
                break;
            case 2:
                foreach (var p in m_FireWorkParticles) p.GameObject.SetActive(true);
                bonus = 3;
                break;
            default:
                return;
        }
        m_IncrementAmount += bonus;
        m_LastBonus = bonus;
        ShowBonus(bonus);
    }

    private void ShowBonus(int bonus)
    {
        var label = m_TextLabel_Increment;
        if (label is null) return;
        label.Text = "+" + bonus.ToString(CultureInfo.InvariantCulture);
        var t = label.Transform;
        Tween.KillTweensOf(label);
        t.KillTweens();
        // The previous bonus left the label moved and faded, so position and alpha go back before
        // it rises again.
        t.Position = m_IncrementStartPosition;
        label.Color = new Color(label.Color.R, label.Color.G, label.Color.B, 1f);
        label.GameObject.SetActive(true);
        t.TweenLocalPositionY(8f, 2f);
        Tween.To(() => label.Color.A, a => label.Color = new Color(label.Color.R, label.Color.G, label.Color.B, a), 0f, 2.2f).SetTarget(label);
    }

    public virtual void OnReset()
    {
        m_IncrementAmount = 1;
        // Restored before UpdateCounter so that the label shows the start count; the targets are
        // only re-armed here, and one already met fires at the next tap.
        m_Counter = m_StartCounter;
        m_LastBonus = 0;
        UpdateCounter(true);
        foreach (var target in m_TargetReachedEvents) target.Reset();
    }
}
