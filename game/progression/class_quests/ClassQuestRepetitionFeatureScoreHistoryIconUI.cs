using System.Numerics;
using Engine.Tweening;

namespace Nimbrel.Progression;

/// <summary>The mark over one answered statement: right or wrong, popping in with a punch of its scale.</summary>
public class ClassQuestRepetitionFeatureScoreHistoryIconUI : Component
{
    public Transform? m_IconAnimationParent;
    public GameObject? m_CorrectSceneObject;
    public GameObject? m_IncorrectSceneObject;
    public Vector3 m_PunchTweenScaleTo = new(0.5f, 0.5f, 0.5f);
    public float m_PunchTweenScaleDuration = 1f;

    public void Activate(bool right)
    {
        m_CorrectSceneObject?.SetActive(right);
        m_IncorrectSceneObject?.SetActive(!right);
        m_IconAnimationParent?.PunchScale(m_PunchTweenScaleTo, m_PunchTweenScaleDuration, 10, 1f);
    }

    public void Deactivate()
    {
        m_CorrectSceneObject?.SetActive(false);
        m_IncorrectSceneObject?.SetActive(false);
    }
}
