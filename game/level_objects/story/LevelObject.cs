using System.Numerics;
using Engine.Mathematics;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>
/// A story level object on a node: it runs its trigger actions of the kind of each interaction (enter, leave,
/// stomp, use, execute) whose conditions hold.
/// </summary>
public class LevelObject : Component, IEventTargetFinder
{
    /// <summary>The side of the node the object faces; Center means all sides.</summary>
    public Direction m_OrientationOnNode = Direction.Center;
    public List<LevelObjectTriggerData> m_AllTriggerActions = new();
    public LevelObjectStateManager? m_StateManager;
    public Node? m_Node;
    private IResetableEvents[] m_ResetableEvents = Array.Empty<IResetableEvents>();
    public bool m_ActiveOnReset = true;
    public List<GameObject> m_EventTargets = new();
    public List<LevelObject> m_ExternalTriggers = new();

    public Direction NodeOrientation => m_OrientationOnNode;
    public Direction OrientationOnNode => m_OrientationOnNode;
    public IReadOnlyList<LevelObjectTriggerData> AllTriggerActions => m_AllTriggerActions;
    public LevelObjectStateManager? StateManager => m_StateManager;
    public Node? Node => m_Node;
    public IReadOnlyList<GameObject> EventTargets => m_EventTargets;
    public IReadOnlyList<LevelObject> ExternalTriggers => m_ExternalTriggers;

    protected override void OnCreated()
    {
        foreach (var action in m_AllTriggerActions) action.m_LevelObject ??= this;
        SetResetableEvents();
    }

    /// <summary>Adds a trigger action owned by this object.</summary>
    public LevelObjectTriggerData AddTriggerAction(LevelObjectTriggerData action)
    {
        action.m_LevelObject = this;
        m_AllTriggerActions.Add(action);
        return action;
    }

    public void ExecuteAction(LevelObjectInteractionType interactionType, LevelObjectActionConditionData? conditions)
    {
        if (!GameObject.ActiveInHierarchy) return;
        foreach (var action in m_AllTriggerActions.ToArray())
        {
            if (action.m_Type != interactionType) continue;
            action.m_LevelObject ??= this;
            action.Trigger(conditions);
        }
    }

    public virtual void OnCharacterEnter(LevelObjectActionConditionData? conditions, Character? character)
        => ExecuteAction(LevelObjectInteractionType.OnEnterNode, conditions);

    public virtual void OnCharacterLeave(LevelObjectActionConditionData? conditions, Character? character)
        => ExecuteAction(LevelObjectInteractionType.OnLeaveNode, conditions);

    private static LevelObjectActionConditionData NoFacts() => new(Direction.None, null, null);

    /// <summary>Scene bindings and dialogue tasks use the object without a character's facts.</summary>
    public void OnEventUseLevelObject() => ExecuteAction(LevelObjectInteractionType.OnUse, NoFacts());

    public void OnEventExecute() => ExecuteAction(LevelObjectInteractionType.OnExecute, NoFacts());

    /// <summary>Turns the first character on the node to face the object's side.</summary>
    public void OnEventRotateCharacter()
    {
        var character = EngineObject.IsAlive(m_Node) ? m_Node!.Characters.FirstOrDefault(c => EngineObject.IsAlive(c)) : null;
        if (character == null)
        {
            Log.Info("No character found!", this);
            return;
        }
        character.LookAt(m_OrientationOnNode);
    }

    public void SetNode(Node? node) => m_Node = node;

    public void SetNodeOrientation(Direction direction)
    {
        m_OrientationOnNode = direction;
        SetVisualDirection(direction);
    }

    public virtual void OnReset()
    {
        GameObject.SetActive(m_ActiveOnReset);
        // A level object that is itself resettable runs its own reset in its override.
        foreach (var r in m_ResetableEvents) if (!ReferenceEquals(r, this)) r.OnReset();
    }

    public void SetResetableEvents()
    {
        m_ResetableEvents = GameObject.GetComponentsInChildren<IResetableEvents>(includeInactive: true);
    }

    /// <summary>Turns the object to its side's yaw, turning its local position by the change of angle.</summary>
    public void SetVisualDirection(Direction direction)
    {
        if (direction == Direction.Center) return;
        float target = DirectionUtilities.GetDirectionToAngle(direction);
        float current = Transform.LocalEulerAngles.Y;
        float delta = Maths.DeltaAngle(current, target);
        var turn = Rotation.Euler(0, delta, 0);
        Transform.LocalPosition = Vector3.Transform(Transform.LocalPosition, turn);
        Transform.LocalRotation = turn * Transform.LocalRotation;
    }

    public List<GameObject> GetAllEventTargetObjects()
    {
        var list = new List<GameObject>();
        foreach (var action in m_AllTriggerActions)
        {
            foreach (var response in action.m_Responses)
            {
                foreach (var target in response.m_ResponseEvent.GetPersistentTargets())
                {
                    if (target is GameObject go) list.Add(go);
                }
            }
        }
        return list;
    }

    public List<Transform>? GetAllEventTargetTransforms() => null;
}
