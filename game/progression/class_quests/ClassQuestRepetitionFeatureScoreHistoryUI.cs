/*
 * Builds a row of score marks for a true-or-false quiz and updates it as answers arrive.
 * Initialize clones a dot and an icon per statement and hands back a callback; calling that with a
 * result and a statement index lights the icon at the same position in the shared list. A level
 * reset hides the marks without rebuilding the row.
 */
using System.Numerics;
using Nimbrel.Core;

namespace Nimbrel.Progression;

/// <summary>A row of open dots, one per statement, with the right or wrong icon over each answered one.</summary>
public class ClassQuestRepetitionFeatureScoreHistoryUI : Component
{
    public GameObject? m_AnswerUnknownDotTemplate;
    public ClassQuestRepetitionFeatureScoreHistoryIconUI? m_AnswerGivenTemplate;
    public Transform? m_AnswerDotsParent;
    public Transform? m_AnswerGivenParent;
    public float m_IconScale = 1f;
    /// <summary>
    /// Filled in statement order, so a position here equals the index AnswerGiven receives; a
    /// second Initialize would append and break that match.
    /// </summary>
    public List<ClassQuestRepetitionFeatureScoreHistoryIconUI> m_AnswerObjects = new();

    private LevelDirector? m_Director;

    public void Initialize(int count, out Action<bool, int> answerGiven)
    {
        for (int i = 0; i < count; i++)
        {
            if (m_AnswerUnknownDotTemplate != null)
            {
                var dot = GameObject.Instantiate(m_AnswerUnknownDotTemplate, m_AnswerDotsParent);
                dot.SetActive(true);
                // Clones start at position 1, so a child already first under the parent stays
                // ahead of them.
                dot.Transform.SetSiblingIndex(i + 1);
                dot.Transform.LocalScale = new Vector3(m_IconScale);
            }
            if (m_AnswerGivenTemplate != null)
            {
                var icon = GameObject.Instantiate(m_AnswerGivenTemplate, m_AnswerGivenParent);
                icon.GameObject.SetActive(true);
                icon.Transform.SetSiblingIndex(i + 1);
                icon.Transform.LocalScale = new Vector3(m_IconScale);
                // The clone itself stays active; only its right and wrong marks are hidden until
                // Activate picks one.
                icon.Deactivate();
                m_AnswerObjects.Add(icon);
            }
        }
        answerGiven = AnswerGiven;
    }

    public void AnswerGiven(bool right, int index)
    {
        // Without an icon template the list is empty and the answer is ignored.
        if (index >= 0 && index < m_AnswerObjects.Count) m_AnswerObjects[index].Activate(right);
    }

    protected override void OnStarted()
    {
        m_Director = LevelDirector.Instance;
        if (m_Director != null) m_Director.LevelResetEvent += OnLevelReset;
    }

    protected override void OnDestroyed()
    {
        if (m_Director != null && IsAlive(m_Director)) m_Director.LevelResetEvent -= OnLevelReset;
        m_Director = null;
    }

    // The open dots stay; the answers are forgotten.
    private void OnLevelReset()
    {
        foreach (var icon in m_AnswerObjects) icon.Deactivate();
    }
}
