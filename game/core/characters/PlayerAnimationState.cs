/*
 * Holds a trigger name that stays writable through its public field, while AnimationName only
 * reads it.
 */
namespace Nimbrel.Core;

/// <summary>Names one animation trigger.</summary>
public class PlayerAnimationState
{
    public string m_AnimationName = "";

    public PlayerAnimationState() { }

    public PlayerAnimationState(string animationName) { m_AnimationName = animationName; }

    public string AnimationName => m_AnimationName;
}
