/*
 * Runs a node object's trigger actions when characters enter or leave, and restores the object on
 * reset. The enter and leave handlers both go through ExecuteAction, which picks the actions whose
 * type matches the interaction. Resetting relies on a cached array of receivers, so
 * SetResetableEvents has to run before OnReset can reach them.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;
using Nimbrel.Avatar;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

public enum LevelObjectInteractionType
{
    NONE = -1,
    OnEnterNode = 0,
    OnLeaveNode = 1,
    OnStompNode = 2,
    OnUse = 3,
    OnExecute = 4,
}

/// <summary>The component level object on a node.</summary>
public class LevelObject : Component
{
    /// <summary>The side of the tile it sits on, also the direction the player faces to use it.</summary>
    public Direction m_OrientationOnNode = Direction.Center;
    public Node? m_Node;
    public List<LevelObjectTriggerData> m_AllTriggerActions = new();
    public bool m_ActiveOnReset = true;
    /// <summary>
    /// Empty until SetResetableEvents fills it; receivers added to the hierarchy later are missed
    /// until it is called again.
    /// </summary>
    private IResetableEvents[] m_ResetableEvents = Array.Empty<IResetableEvents>();

    public Direction OrientationOnNode => m_OrientationOnNode;

    public void ExecuteAction(LevelObjectInteractionType kind, LevelObjectActionConditionData? conditions)
    {
        if (!GameObject.ActiveInHierarchy) return;
        // Loops over a copy, so an action may add or remove triggers while it runs; the change
        // counts from the next call.
        foreach (var action in m_AllTriggerActions.ToArray())
        {
            if (action.m_Type == kind) action.Trigger(conditions);
        }
    }

    public virtual void OnCharacterEnter(LevelObjectActionConditionData? conditions, Character? character)
        => ExecuteAction(LevelObjectInteractionType.OnEnterNode, conditions);

    public virtual void OnCharacterLeave(LevelObjectActionConditionData? conditions, Character? character)
        => ExecuteAction(LevelObjectInteractionType.OnLeaveNode, conditions);

    public virtual void OnReset()
    {
        // The active state is restored first, so receivers run with the object already in its
        // reset state.
        GameObject.SetActive(m_ActiveOnReset);
        foreach (var r in m_ResetableEvents) r.OnReset();
    }

    public void SetResetableEvents()
    {
        // Inactive children are included, so receivers that were switched off during play are
        // reset too.
        m_ResetableEvents = GameObject.GetComponentsInChildren<IResetableEvents>(includeInactive: true);
    }

    /// <summary>Turns the object to its side's yaw, turning its local position by the change of angle.</summary>
    public void SetVisualDirection(Direction direction)
    {
        if (direction == Direction.Center) return;
        float target = DirectionUtilities.GetDirectionToAngle(direction);
        float current = Transform.LocalEulerAngles.Y;
        // Turning by the difference keeps repeated calls stable: from yaw 90 to a target of 180,
        // position and rotation both turn by 90, and a second call with the same direction turns
        // by 0.
        float delta = Maths.DeltaAngle(current, target);
        var turn = Rotation.Euler(0, delta, 0);
        Transform.LocalPosition = Vector3.Transform(Transform.LocalPosition, turn);
        Transform.LocalRotation = turn * Transform.LocalRotation;
    }
}
