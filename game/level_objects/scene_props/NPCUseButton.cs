/*
 * Starts a stomp animation and, after a delay, performs the stomp action on a button object.
 * ExecuteJumpOnButton is the entry for both modes: called directly, or by the enemy turn event
 * when the type is OnLevelPlayerUpdate. That subscription is made in OnStarted and undone in
 * OnDestroyed.
 */
using System.Collections;
using Engine.Animation;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>A figure that stomps a button level object, a short while after its stomp animation starts.</summary>
public class NPCUseButton : Component
{
    public const string StompTrigger = "Stomp";

    public Animator? m_Animator;
    public LevelObject? m_ButtonLevelObject;
    public float m_ButtonDelay = 0.35f;
    public NPCUseButtonTriggerType m_TriggerType = NPCUseButtonTriggerType.Manual;
    private LevelTurnManager? m_Turns;

    protected override void OnStarted()
    {
        if (m_TriggerType != NPCUseButtonTriggerType.OnLevelPlayerUpdate) return;
        m_Turns = LevelTurnManager.Instance;
        if (m_Turns is null)
        {
            Log.Error("Couldn't find LevelDirector Instance", this);
            return;
        }
        m_Turns.EnemyTurnEvent += ExecuteJumpOnButton;
    }

    protected override void OnDestroyed()
    {
        // In manual mode m_Turns stays null and there is nothing to undo; the alive check covers a
        // manager destroyed before this figure.
        if (m_Turns is not null && IsAlive(m_Turns)) m_Turns.EnemyTurnEvent -= ExecuteJumpOnButton;
        m_Turns = null;
    }

    public void ExecuteJumpOnButton()
    {
        m_Animator?.SetTrigger(StompTrigger);
        // Every call starts its own routine, so two calls within the delay lead to two presses.
        StartRoutine(ExecuteButtonOnDelay());
    }

    public IEnumerator ExecuteButtonOnDelay()
    {
        yield return new WaitForSeconds(m_ButtonDelay);
        // Checked after the wait, since the button may have been destroyed meanwhile.
        if (m_ButtonLevelObject is not null && IsAlive(m_ButtonLevelObject))
            m_ButtonLevelObject.ExecuteAction(LevelObjectInteractionType.OnStompNode, new LevelObjectActionConditionData(Direction.None, null, null));
    }
}
