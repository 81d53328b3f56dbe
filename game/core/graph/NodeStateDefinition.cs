using Nimbrel.Audio;

namespace Nimbrel.Core;

/// <summary>One look of a tile: a sound when entered, and optionally a duration after which it falls back.</summary>
public class NodeStateDefinition
{
    public string m_Name = "";
    public SoundEffectTypeDefinition? m_OnStateStartSound;
    public NodeStateTransition m_StateTransition = NodeStateTransition.None;
    public float m_StateDuration = 0.1f;

    public NodeStateDefinition() { }

    public NodeStateDefinition(string name, NodeStateTransition transition = NodeStateTransition.None, float duration = 0.1f)
    {
        m_Name = name;
        m_StateTransition = transition;
        m_StateDuration = duration;
    }

    public string Name => m_Name;
    public NodeStateTransition StateTransition => m_StateTransition;
    public float StateDuration => m_StateDuration;

    public void OnStateStart() => m_OnStateStartSound?.Play();

    public override string ToString() => m_Name;
}
