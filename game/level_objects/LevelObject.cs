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

/// <summary>The condition data of one character action: the direction, faction and inventory of the actor.</summary>
public sealed class LevelObjectActionConditionData
{
    public LevelObjectActionConditionData(Direction direction, FactionTypeDefinition? faction, Inventory? inventory)
    {
        m_Direction = direction;
        m_Faction = faction;
        m_Inventory = inventory;
    }

    private readonly Direction m_Direction;
    private readonly FactionTypeDefinition? m_Faction;
    private readonly Inventory? m_Inventory;

    public Direction Direction => m_Direction;
    public FactionTypeDefinition? Faction => m_Faction;
    public Inventory? Inventory => m_Inventory;
}

/// <summary>
/// One trigger action of a level object. The actions themselves belong to the level objects; here an action is
/// a kind, the player's animation for a use, and the callback that runs it.
/// </summary>
public class LevelObjectTriggerData
{
    public LevelObjectInteractionType m_Type = LevelObjectInteractionType.NONE;
    public PlayerAnimationState? m_AnimationToTriggerOnUse;

    /// <summary>Runs the action with the acting character's conditions (none when the caller has none).</summary>
    public Action<LevelObjectActionConditionData?>? m_Action;

    public LevelObjectTriggerData() { }

    public LevelObjectTriggerData(LevelObjectInteractionType type, Action<LevelObjectActionConditionData?>? action = null)
    {
        m_Type = type;
        m_Action = action;
    }

    public virtual void Trigger(LevelObjectActionConditionData? conditions) => m_Action?.Invoke(conditions);
}

/// <summary>The component level object on a node.</summary>
public class LevelObject : Component
{
    /// <summary>The side of the tile it sits on, also the direction the player faces to use it.</summary>
    public Direction m_OrientationOnNode = Direction.Center;
    public Node? m_Node;
    public List<LevelObjectTriggerData> m_AllTriggerActions = new();
    public bool m_ActiveOnReset = true;
    private IResetableEvents[] m_ResetableEvents = Array.Empty<IResetableEvents>();

    public Direction OrientationOnNode => m_OrientationOnNode;

    public void ExecuteAction(LevelObjectInteractionType kind, LevelObjectActionConditionData? conditions)
    {
        if (!GameObject.ActiveInHierarchy) return;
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
        GameObject.SetActive(m_ActiveOnReset);
        foreach (var r in m_ResetableEvents) r.OnReset();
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
}

public static class LevelObjectUtility
{
    public static bool IsOnUse(LevelObject levelObject)
        => levelObject.m_AllTriggerActions.Any(a => a.m_Type == LevelObjectInteractionType.OnUse);
}

/// <summary>The level object that closes sides of its node.</summary>
public class LevelObjectNodeBlocker : LevelObject { }

/// <summary>An open blocker of a tile side; Center blocks all sides.</summary>
public sealed class DirectionBlocker
{
    private readonly Direction m_Direction;
    private readonly LevelObjectNodeBlocker? m_Blocker;

    public DirectionBlocker(Direction direction, LevelObjectNodeBlocker? blocker)
    {
        m_Direction = direction;
        m_Blocker = blocker;
    }

    public Direction Direction => m_Direction;
    public LevelObjectNodeBlocker? Blocker => m_Blocker;
}

/// <summary>A tile with a side.</summary>
public sealed class NodeDirectionPair
{
    public Node? m_Node;
    public Direction m_Direction = Direction.Center;

    public NodeDirectionPair() { }

    public NodeDirectionPair(Node? node, Direction direction)
    {
        m_Node = node;
        m_Direction = direction;
    }
}

/// <summary>Listens to the player's stomp on or next to its node.</summary>
public class CharacterActionListener : Component
{
    /// <summary>Invoked with onMe for each performed action.</summary>
    public event Action<bool>? ActionPerformed;

    public virtual void OnCharacterActionPerformed(bool onMe) => ActionPerformed?.Invoke(onMe);
}

/// <summary>The visual of a level object.</summary>
public class LevelObjectVisual : Component
{
    public bool m_HideNode;

    public bool HideNode => m_HideNode;

    public bool IsVisualActive => GameObject.ActiveInHierarchy;
}

/// <summary>Marker of tile-mover objects.</summary>
public sealed class LevelObjectTileMover : Component { }
