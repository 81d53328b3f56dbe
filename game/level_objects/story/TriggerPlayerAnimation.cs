/*
 * Fires the animator trigger named exactly like the chosen enum member, such as "Wave", so
 * renaming a member breaks the match; without a player or animator nothing happens.
 */
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Plays one of the player's animations.</summary>
public class TriggerPlayerAnimation : Component
{
    public PlayerAnimations m_TriggerAnimation = PlayerAnimations.Wave;

    public void OnEventTriggerPlayerAnimation()
    {
        var player = Player.Instance;
        var animator = player is null ? null : player.Animator;
        if (animator is not null) animator.SetTrigger(m_TriggerAnimation.ToString());
    }
}
