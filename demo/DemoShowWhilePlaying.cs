using Engine.Rendering;

namespace Nimbrel.Demo;

/// <summary>Shows the object's children only while its particle system plays (the stomp rim of a tile).</summary>
public sealed class DemoShowWhilePlaying : Component
{
    private int m_Shown = -1;

    protected override void OnLateUpdate()
    {
        var p = GameObject.GetComponent<ParticleSystem>();
        int show = p != null && p.IsPlaying ? 1 : 0;
        if (show == m_Shown) return;
        m_Shown = show;
        foreach (var child in Transform.Children.ToArray()) child.GameObject.SetActive(show == 1);
    }
}
