/*
 * The first overlap with an object tagged as the player starts a hop and a delayed shrink, and the
 * end of the shrink switches the listed objects off. This object itself is only scaled to zero;
 * HideObject is what deactivates it.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Tweening;

namespace Nimbrel.LevelObjects;

/// <summary>Hops up and shrinks away the first time the player touches it, then switches other objects off.</summary>
public class DisableOnPlayerCollision : Component, IPhysicsContactReceiver
{
    public const string PlayerTag = "Player";

    public float m_Delay = 0.3f;
    public List<GameObject> m_DisableSceneObjects = new();
    public bool _hidden;

    protected override void OnStarted()
    {
        // The touch is answered in OnTriggerEnter, so the collider has to be a trigger.
        if (GetComponent<BoxCollider>() is { } collider) collider.IsTrigger = true;
    }

    public void OnTriggerEnter(BoxCollider other)
    {
        if (_hidden || !other.GameObject.CompareTag(PlayerTag)) return;
        // Set before the tweens start, so another overlap during the hop can't start them twice.
        _hidden = true;
        Transform.LocalJump(Transform.LocalPosition + new Vector3(0, 3, 0), 1f, 1, 0.5f).SetEase(Ease.OutSine);
        Transform.TweenScale(Vector3.Zero, 0.2f).SetDelay(m_Delay).SetEase(Ease.InOutBounce).OnComplete(() =>
        {
            foreach (var go in m_DisableSceneObjects) if (IsAlive(go)) go.SetActive(false);
        });
    }

    public void HideObject() => GameObject.SetActive(false);
}
