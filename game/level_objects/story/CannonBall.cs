using Engine.Physics;

namespace Nimbrel.LevelObjects;

/// <summary>One pooled cannon ball with its body, its vanish cloud and how long it has flown.</summary>
public class CannonBall
{
    private readonly GameObject? m_Ball;
    private readonly Rigidbody? m_RigidBody;
    private readonly GameObject? m_DisappearParticle;
    public float m_LifeTimer;

    public CannonBall(GameObject? ball, GameObject? disappearParticle)
    {
        m_Ball = ball;
        m_RigidBody = ball is null ? null : ball.GetComponent<Rigidbody>();
        m_DisappearParticle = disappearParticle;
    }

    public GameObject? Ball => m_Ball;
    public Rigidbody? Rigidbody => m_RigidBody;
    public GameObject? DisappearParticle => m_DisappearParticle;
}
