/*
 * Builds a pool of inactive balls once in OnCreated and reuses them, so a shot instantiates
 * nothing. FireCannon takes the first inactive ball, Fire places and launches it, and OnUpdate
 * ages it and switches it off, which makes it free again. Being active in the hierarchy is thus
 * the mark of a ball in use. Beside this, shots are counted against a random threshold; on a match
 * BozeDaziTween runs 0.7 s later and starts the count again.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Tweening;
using Nimbrel.Audio;

namespace Nimbrel.LevelObjects;

/// <summary>
/// Fires balls from a fixed pool; a ball vanishes in a cloud after its life time and can be fired again. Now and
/// then an angry Dazi pops up after a shot.
/// </summary>
public class Cannon : Component
{
    public GameObject? m_CannonBallPrefab;
    public Transform? m_PoolParent;
    public Transform? m_FiringPoint;
    public int m_CannonBallPoolAmount = 12;
    public float m_ShootingForce = 10f;
    public float m_CannonBallLifeTime = 10f;
    public GameObject? m_Model;
    public GameObject? m_CloudParticles;
    public PlaySFX? m_PlaySFX;
    private readonly List<CannonBall> m_CannonBallPool = new();
    public GameObject? m_AngryDaziSprite;
    private int m_TimesFired;
    /// <summary>
    /// The shot count that brings up the sprite: drawn on enable and again each time it is met.
    /// </summary>
    private int m_RandomTimesFired;
    private RandomSource m_Random = RandomSource.Shared;
    private static readonly float[] s_WobbleAngles = { 10f, -10f, 10f, -10f, 10f, -10f, 10f };

    public IReadOnlyList<CannonBall> CannonBallPool => m_CannonBallPool;
    public int TimesFired => m_TimesFired;
    public int RandomTimesFired => m_RandomTimesFired;

    public void UseRandom(RandomSource random) => m_Random = random;

    protected override void OnCreated()
    {
        if (m_CannonBallPrefab is null) return;
        for (int i = 0; i < m_CannonBallPoolAmount; i++)
        {
            var ball = GameObject.Instantiate(m_CannonBallPrefab, m_PoolParent ?? Transform);
            ball.SetActive(false);
            GameObject? cloud = null;
            if (m_CloudParticles is not null)
            {
                // Each ball gets a cloud of its own, so balls that expire close together do not
                // cut off each other's effect.
                cloud = GameObject.Instantiate(m_CloudParticles, Transform);
                cloud.SetActive(false);
                cloud.Transform.Position = Vector3.Zero;
            }
            m_CannonBallPool.Add(new CannonBall(ball, cloud));
        }
    }

    protected override void OnEnabled()
    {
        m_TimesFired = 0;
        m_RandomTimesFired = m_Random.Range(2, 5);
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        foreach (var ball in m_CannonBallPool)
        {
            var go = ball.Ball;
            if (go is null || !go.ActiveInHierarchy) continue;
            ball.m_LifeTimer += dt;
            if (ball.m_LifeTimer <= m_CannonBallLifeTime) continue;
            // Clearing the timer and the velocity here hands the ball back fresh: Fire resets
            // neither, and a leftover speed would add to the next impulse.
            ball.m_LifeTimer = 0f;
            go.SetActive(false);
            if (ball.Rigidbody is not null) ball.Rigidbody.Velocity = Vector3.Zero;
            var cloud = ball.DisappearParticle;
            if (cloud is not null)
            {
                cloud.Transform.Position = go.Transform.Position;
                Restart(cloud);
            }
        }
    }

    public void FireCannon()
    {
        var ball = m_CannonBallPool.FirstOrDefault(b => b.Ball is not null && !b.Ball.ActiveInHierarchy);
        // A shot with no free ball ends here, before the count, the sound and the effects.
        if (ball is null || ball.Ball is null || ball.Rigidbody is null) return;
        m_TimesFired++;
        Fire(ball);
        if (m_Model is not null)
        {
            m_Model.Transform.KillTweens(true);
            m_Model.Transform.PunchScale(new Vector3(0.2f, -0.2f, 0.2f), 0.2f, 10, 1f).SetEase(Ease.InOutBack);
        }
        // The object that the balls' clouds are copied from also serves as the cannon's own cloud
        // at each shot.
        if (m_CloudParticles is not null) Restart(m_CloudParticles);
        m_PlaySFX?.PlayAudio();
        if (m_TimesFired == m_RandomTimesFired && m_AngryDaziSprite is not null)
        {
            m_RandomTimesFired = m_Random.Range(3, 5);
            Timers.Schedule(0.7f, BozeDaziTween, this);
        }
    }

    private void Fire(CannonBall ball)
    {
        float up = m_Random.Range(0f, 10f);
        var point = m_FiringPoint ?? Transform;
        ball.Ball!.Transform.Position = point.Position;
        ball.Ball.SetActive(true);
        ball.Rigidbody!.AddForce(point.Forward * m_ShootingForce + new Vector3(0, up, 0), ForceMode.Impulse);
    }

    private static void Restart(GameObject go)
    {
        // Activating an active object changes nothing, so a running effect is switched off first
        // to start over.
        if (go.ActiveSelf) go.SetActive(false);
        go.SetActive(true);
    }

    public void BozeDaziTween()
    {
        m_TimesFired = 0;
        var dazi = m_AngryDaziSprite;
        if (dazi is null) return;
        var t = dazi.Transform;
        t.KillTweens();
        t.LocalPosition = new Vector3(0, -8, 0);
        t.LocalScale = Vector3.Zero;
        dazi.SetActive(true);
        t.TweenScale(1f, 0.5f);
        t.TweenLocalPositionY(0f, 0.5f);
        // Waits out the 0.5 s rise, then runs 7 × 0.07 + 0.17 + 1 + 0.25 = 1.91 s, so the sprite
        // has shrunk away about 2.4 s after the call.
        var wobble = Tween.Sequence().SetDelay(0.5f);
        foreach (float z in s_WobbleAngles)
            wobble.Append(t.TweenLocalRotation(new Vector3(0, 0, z), 0.07f));
        wobble.Append(t.TweenLocalRotation(Vector3.Zero, 0.17f));
        wobble.AppendInterval(1f);
        wobble.Append(t.TweenScale(0f, 0.25f));
        // Ties the sequence to the transform, so that KillTweens at the next pop-up stops it too.
        wobble.SetTarget(t);
    }
}
