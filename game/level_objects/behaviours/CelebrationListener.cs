/*
 * Listens on the Celebrate channel from creation to destruction and answers each raise by counting
 * it, playing confetti 2.5 units above the player, then playing two sounds.
 */
using System.Numerics;
using Engine.Rendering;
using Nimbrel.Audio;
using Nimbrel.Core;
using static Nimbrel.LevelObjects.PlaceableTemplates;

namespace Nimbrel.LevelObjects;

/// <summary>The level scene's answer to the confetti star: confetti over the player, the confetti sound and a jingle.</summary>
public sealed class CelebrationListener : Component
{
    public ParticleSystem? m_Confetti;
    private EventChannel? m_Channel;

    public int CelebrationCount { get; private set; }

    protected override void OnCreated()
    {
        // A particle system assigned beforehand is kept. The one built here has PlayOnAwake off,
        // so it stays quiet until Celebrate plays it.
        if (m_Confetti == null)
        {
            var burst = new GameObject("Confetti", Transform);
            m_Confetti = burst.AddComponent<ParticleSystem>();
            m_Confetti.PlayOnAwake = false;
            m_Confetti.StartColor = Engine.UI.Palette.Sun;
            m_Confetti.EndColor = Engine.UI.Palette.Berry;
        }
        m_Channel = LevelMakerEvents.Celebrate;
        m_Channel.Add(Celebrate, this);
    }

    /// <summary>
    /// Removes from the stored channel, the same one the handler was added to.
    /// </summary>
    protected override void OnDestroyed() => m_Channel?.Remove(Celebrate);

    public void Celebrate()
    {
        CelebrationCount++;
        if (m_Confetti != null)
        {
            var player = Player.Instance;
            if (player != null) m_Confetti.Transform.Position = player.Transform.Position + new Vector3(0, 2.5f, 0);
            m_Confetti.Play();
        }
        // Only the sounds depend on an audio player; the count and the confetti are already done.
        if (AudioPlayer.Instance == null) return;
        Sound("confetti")?.Play();
        Sound("jingle_victory")?.Play();
    }
}
