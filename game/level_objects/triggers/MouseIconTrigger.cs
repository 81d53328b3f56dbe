using System.Numerics;
using Engine.Tweening;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>A floating mouse icon that shrinks away when the trigger acts.</summary>
public class MouseIconTrigger : BaseTrigger
{
    public Transform? m_MouseIcon;
    public float m_IconDissapearSpeed = 0.3f;
    private Vector3 m_IconScale = Vector3.One;

    protected override void OnStarted()
    {
        if (m_MouseIcon != null) m_IconScale = m_MouseIcon.LocalScale;
    }

    public override void Trigger(Character character, bool snap, int numCharactersOnNode)
    {
        var icon = m_MouseIcon;
        if (icon == null) return;
        icon.TweenScale(0f, m_IconDissapearSpeed).OnComplete(() => icon.GameObject.SetActive(false));
    }

    public override void PreReset()
    {
        base.PreReset();
        if (m_MouseIcon == null) return;
        m_MouseIcon.GameObject.SetActive(true);
        // Shown again at the size it started with; at zero scale it would stay invisible.
        m_MouseIcon.KillTweens();
        m_MouseIcon.LocalScale = m_IconScale;
    }
}
