/*
 * Enabling the object calls Activate, which lifts the egg by fallStartPosition and starts the
 * fall. OnUpdate lowers it and drives the circle until it is near its spot, then snaps it there
 * and punches its scale. The end of the punch triggers the burst and calls Activate again, so the
 * cycle repeats.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tweening;

namespace Nimbrel.LevelObjects;

/// <summary>An egg that falls onto its spot under a shrinking shadow circle, bursts with a killing collider, and falls again.</summary>
public class FallingExplodingEgg : Component
{
    public GameObject? egg;
    public GameObject? explosionParticles;
    public GameObject? killingCollider;
    public GameObject? circleUI;
    public MeshRenderer? circleSprite;
    public Vector3 fallStartPosition = new(0, 10, 0);
    public float fallSpeed = 3f;
    private Vector3 _eggFinalPosition;
    private bool _falling;

    public bool IsFalling => _falling;

    protected override void OnEnabled() => Activate();

    public void Activate()
    {
        if (egg is null) return;
        egg.SetActive(true);
        killingCollider?.SetActive(false);
        // The landing spot is read from the egg itself, so Activate needs the egg to be resting
        // there. The snap on landing ensures this for the next round.
        _eggFinalPosition = egg.Transform.Position;
        egg.Transform.Position = _eggFinalPosition + fallStartPosition;
        _falling = true;
    }

    protected override void OnUpdate()
    {
        if (!_falling || egg is null) return;
        float d = Vector3.Distance(egg.Transform.Position, _eggFinalPosition);
        if (d > 1f)
        {
            egg.Transform.Position = Vec3.MoveTowards(egg.Transform.Position, _eggFinalPosition, fallSpeed * Engine.Runtime.Time.DeltaTime);
            float d2 = Vector3.Distance(egg.Transform.Position, _eggFinalPosition);
            float height = fallStartPosition.Y;
            // With height 10 and 4 units left, the scale is 4 / 10 * 5 + 0.3 = 2.3 and the alpha
            // below is 0.6. A height of zero is skipped because both formulas divide by it.
            if (circleUI is not null && height != 0f) circleUI.Transform.LocalScale = new Vector3(d2 / height * 5f + 0.3f);
            if (circleSprite?.Material is { } m && height != 0f) { var c = m.BaseColor; m.BaseColor = new Color(c.R, c.G, c.B, 1f - d2 / height); }
            return;
        }
        // Cleared before the punch, so that later frames don't start a second one while it plays.
        _falling = false;
        egg.Transform.Position = _eggFinalPosition;
        egg.Transform.PunchScale(Vector3.One, 0.3f, 5, 0.5f).SetEase(Ease.OutBack).OnComplete(() =>
        {
            explosionParticles?.SetActive(true);
            egg.SetActive(false);
            killingCollider?.SetActive(true);
            Activate();
        });
    }
}
