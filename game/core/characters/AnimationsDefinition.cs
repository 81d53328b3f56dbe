namespace Nimbrel.Core;

/// <summary>A list of animation parameter names.</summary>
public class AnimationsDefinition
{
    public List<string> m_Animations = new();

    public List<string> AnimationParams => m_Animations;
}
