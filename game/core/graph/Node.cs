using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Nimbrel.LevelObjects;

namespace Nimbrel.Core;

/// <summary>
/// A tile of the level graph: four links by compass direction, the characters on it, its level objects with their
/// sides and the blockers that close some of its sides. It can move along a tween, carrying its characters.
/// </summary>
// Components compare by reference; IComparable only orders tiles for the path search, so no operators.
#pragma warning disable CA1036
public class Node : Component, IComparable, IResetable
#pragma warning restore CA1036
{
    public delegate void NodeDelegate();
    public delegate void CharacterDelegate(Character character);

    // Written through SetNeighbour (or followed by FixNeighbours): the path search keeps a copy of the links.
    public Node?[] m_Neighbours = new Node?[4];
    protected List<Character> m_Characters = new();
    protected Transform m_Transform = null!;
    public Node?[] m_NeighboursReset = new Node?[4];
    protected Vector3 m_PositionReset;
    // The tile whose creation took m_PositionReset. A tile hidden before it was ever active has had no creation
    // (a copy holds its source's place, a fresh one none) and rests where it was placed.
    private int m_PositionResetOf;
    protected Vector3 m_MoveDirection;
    public CharacterActionListener[] m_CharacterActionListeners = Array.Empty<CharacterActionListener>();
    protected bool m_HasStompTriggerAction;
    public bool m_StompableNeighbour;
    protected bool m_HasUseTriggerAction;
    public bool m_StartsEnabled = true;
    public NodeStateManager? m_NodeStateManager;
    public NodeVisuals? m_NodeVisuals;
    public List<LevelObject>? m_LevelObjects = new();
    // Made on the first blocker: most tiles never get one.
    protected List<DirectionBlocker>? m_DirectionBlocker;
    private Engine.Tweening.Tween? m_MoveTween;

    // The path search's flat copy of this tile's links and facts, once a search or a link has reached it.
    internal NodeGraph? m_Graph;
    internal int m_GraphSlot;

    public event Action? OnResetEvent;
    public event NodeDelegate? NodeStartMoveEvent;
    public event NodeDelegate? NodeEndMoveEvent;
    public event NodeDelegate? NodePlayerActionEvent;
    // Kept as lists: the characters on a node change at every step, and re-combining delegates would allocate each time.
    // Made on the first subscription: most tiles of a level have none, and each clone copied two empty lists.
    private List<CharacterDelegate>? m_CharacterEnterHandlers;
    private List<CharacterDelegate>? m_CharacterLeaveHandlers;

    public event CharacterDelegate? CharacterEnterEvent
    {
        add { if (value != null) (m_CharacterEnterHandlers ??= new()).Add(value); }
        remove { RemoveHandler(m_CharacterEnterHandlers, value); }
    }

    public event CharacterDelegate? CharacterLeaveEvent
    {
        add { if (value != null) (m_CharacterLeaveHandlers ??= new()).Add(value); }
        remove { RemoveHandler(m_CharacterLeaveHandlers, value); }
    }

    // As an event's remove: the last equal subscription goes.
    private static void RemoveHandler(List<CharacterDelegate>? handlers, CharacterDelegate? handler)
    {
        if (handler == null || handlers == null) return;
        for (int i = handlers.Count - 1; i >= 0; i--)
        {
            if (handlers[i].Equals(handler))
            {
                handlers.RemoveAt(i);
                return;
            }
        }
    }

    private static void RaiseCharacterEvent(List<CharacterDelegate>? handlers, Character character)
    {
        if (handlers is not { Count: > 0 }) return;
        using var snapshot = new PooledSnapshot<CharacterDelegate>(handlers);
        foreach (var h in snapshot) h(character);
    }

    public Node?[] Neighbours => m_Neighbours;
    public List<Character> Characters => m_Characters;
    public Vector3 MoveDirection => m_MoveDirection;
    public bool HasStompTriggerAction => m_HasStompTriggerAction;
    public bool StompableNeighbour => m_StompableNeighbour;
    public bool HasUseTriggerAction => m_HasUseTriggerAction;
    public NodeVisuals? NodeVisuals => m_NodeVisuals;
    public List<LevelObject>? LevelObjects => m_LevelObjects;
    public IReadOnlyList<DirectionBlocker> DirectionBlockers => (IReadOnlyList<DirectionBlocker>?)m_DirectionBlocker ?? Array.Empty<DirectionBlocker>();
    public bool CharacterIsOnMe => m_Characters.Count > 0;

    public static Direction FlipDirection(Direction direction) => direction.InverseDirection();

    protected override void OnCreated()
    {
        if (m_Neighbours == null || m_Neighbours.Length < 4)
        {
            Log.Error("Node requires 4 items. Check the template if the m_Neighbours array has 4 elements!", this);
            var fixedLinks = new Node?[4];
            if (m_Neighbours != null) Array.Copy(m_Neighbours, fixedLinks, m_Neighbours.Length);
            m_Neighbours = fixedLinks;
        }
        m_Transform = Transform;
        // A clone starts with its own copy of the template's list, empty unless copied from a live tile.
        if (m_Characters.Count > 0) m_Characters = new List<Character>();
        m_PositionReset = m_Transform.Position;
        m_PositionResetOf = InstanceId;
        SetNeighboursForReset();
        SetAllLevelObjectNode();
        m_CharacterActionListeners = GetComponentsInChildren<CharacterActionListener>();
        RefreshTriggerFlags();
        if (m_NodeStateManager is null) m_NodeStateManager = GetComponent<NodeStateManager>();
        if (m_NodeVisuals is null) m_NodeVisuals = GetComponent<NodeVisuals>();
        GraphLinksChanged();
    }

    protected override void OnDestroyed()
    {
        if (GraphSlot(out var graph, out int slot)) graph.Dying(slot);
    }

    // ---- the search's copy ----

    /// <summary>The tile's slot in the search's graph when it has one of its own (a clone copies its source's).</summary>
    private bool GraphSlot(out NodeGraph graph, out int slot)
    {
        graph = m_Graph!;
        slot = m_GraphSlot;
        return graph != null && (uint)slot < (uint)graph.Count && ReferenceEquals(graph.Nodes[slot], this);
    }

    /// <summary>Tells the search's graph that the blockers or characters here changed.</summary>
    private protected void GraphFactsChanged()
    {
        if (GraphSlot(out var graph, out int slot)) graph.RefreshFacts(this, slot);
    }

    private void GraphLinksChanged()
    {
        if (!GraphSlot(out var graph, out int slot)) return;
        graph.ReadLinks(this, slot);
        graph.RefreshFacts(this, slot);
    }

    // ---- links ----

    public Node? GetNeighbour(Direction direction)
    {
        int i = (int)direction;
        if (i < 0 || i >= m_Neighbours.Length) return null;
        var n = m_Neighbours[i];
        return EngineObject.IsAlive(n) ? n : null;
    }

    public void SetNeighbour(Direction direction, Node? node)
    {
        int i = (int)direction;
        if (i < 0 || i >= m_Neighbours.Length || ReferenceEquals(node, this)) return;
        m_Neighbours[i] = node;
        if (i < 4 && GraphSlot(out var graph, out int slot)) graph.SetLink(slot, i, node);
    }

    public void SetNeighboursForReset()
    {
        // The tile's own array is refilled: a level stores every tile's links twice while it is built.
        if (m_NeighboursReset is not { Length: 4 } || ReferenceEquals(m_NeighboursReset, m_Neighbours)) m_NeighboursReset = new Node?[4];
        else Array.Clear(m_NeighboursReset);
        for (int i = 0; i < 4 && i < m_Neighbours.Length; i++) m_NeighboursReset[i] = m_Neighbours[i];
    }

    /// <summary>Drops links to nodes whose objects are switched off, then lets the visuals redo their direction mesh.</summary>
    public void FixNeighbours()
    {
        for (int i = 0; i < m_Neighbours.Length; i++)
        {
            var n = m_Neighbours[i];
            if (n is not null && (!EngineObject.IsAlive(n) || !n.GameObject.ActiveSelf)) m_Neighbours[i] = null;
        }
        GraphLinksChanged();
        if (m_NodeVisuals != null) m_NodeVisuals.AssignDirectionMesh();
    }

    public int GetAmountOfNeighbours()
    {
        int count = 0;
        for (int i = 0; i < 4; i++) if (GetNeighbour((Direction)i) is not null) count++;
        return count;
    }

    /// <summary>Up to three linked directions in compass order, the rest None (with four links West is left out).</summary>
    public Direction[] GetNeighbourDirections()
    {
        var result = new[] { Direction.None, Direction.None, Direction.None };
        int k = 0;
        for (int i = 0; i < 4 && k < 3; i++)
        {
            if (GetNeighbour((Direction)i) is not null) result[k++] = (Direction)i;
        }
        return result;
    }

    // ---- passage ----

    /// <summary>Whether a character on this node may go in the direction (None: staying is always allowed).</summary>
    public bool CanEnter(Direction direction)
    {
        if (direction == Direction.None) return true;
        var neighbour = GetNeighbour(direction);
        if (neighbour is null) return false;
        if (HasCharacterBlockers(direction)) return false;
        return !neighbour.HasCharacterBlockers(direction.InverseDirection());
    }

    public bool CanLeave(Direction direction) => CanEnter(direction);

    /// <summary>
    /// False only when <see cref="HasCharacterBlockers"/> is false for every side: no blocker was ever set here, no
    /// character stands here, and the kind has no blockers of its own. The path search skips the checks then.
    /// </summary>
    internal bool MayBlockCharacters => m_DirectionBlocker != null || m_Characters.Count > 0 || (m_KindBlocks && HasOwnBlockers);

    /// <summary>For a kind with blockers of its own: whether this tile may have one now (true unless the kind knows better).</summary>
    private protected virtual bool HasOwnBlockers => true;

    // Whether the kind overrides HasCharacterBlockers; found once per kind.
    private readonly bool m_KindBlocks;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> s_KindBlocks = new();

    public Node()
    {
        m_KindBlocks = GetType() != typeof(Node) && s_KindBlocks.GetOrAdd(GetType(),
            static t => t.GetMethod(nameof(HasCharacterBlockers), [typeof(Direction)])!.DeclaringType != typeof(Node));
    }

    public virtual bool HasCharacterBlockers(Direction direction)
    {
        if (m_DirectionBlocker != null)
        foreach (var b in m_DirectionBlocker)
        {
            if (b.Direction == direction || b.Direction == Direction.Center) return true;
        }
        foreach (var c in m_Characters)
        {
            if (EngineObject.IsAlive(c) && c.BlocksNode) return true;
        }
        return false;
    }

    public void AddDirectionBlocker(DirectionBlocker blocker)
    {
        if (blocker == null) return;
        m_DirectionBlocker ??= new List<DirectionBlocker>();
        if (m_DirectionBlocker.Any(b => ReferenceEquals(b.Blocker, blocker.Blocker))) return;
        m_DirectionBlocker.Add(blocker);
        GraphFactsChanged();
    }

    public void RemoveDirectionBlocker(DirectionBlocker blocker)
    {
        if (blocker == null || m_DirectionBlocker == null) return;
        int i = m_DirectionBlocker.FindIndex(b => ReferenceEquals(b.Blocker, blocker.Blocker));
        if (i >= 0) m_DirectionBlocker.RemoveAt(i);
        GraphFactsChanged();
    }

    // ---- characters ----

    /// <summary>A character arrives, having moved in <paramref name="direction"/>.</summary>
    public virtual void OnCharacterEnter(Character character, Direction direction, bool snap)
    {
        if (m_Characters.Contains(character)) return;
        m_Characters.Add(character);
        GraphFactsChanged();
        var side = direction.InverseDirection();
        RaiseCharacterEvent(m_CharacterEnterHandlers, character);
        using (var others = new PooledSnapshot<Character>(m_Characters))
        {
            foreach (var other in others)
            {
                if (!ReferenceEquals(other, character) && EngineObject.IsAlive(other)) character.OnCharacterEnterCurrentNode(other);
            }
        }
        if (m_LevelObjects == null) return;
        if (m_NodeStateManager != null) m_NodeStateManager.SetCharacterStepOnState();
        if (m_LevelObjects.Count > 0)
        {
            var conditions = GetLevelObjectActionConditions(side, character.Faction, character.Inventory);
            using var objects = new PooledSnapshot<LevelObject>(m_LevelObjects);
            foreach (var lo in objects)
            {
                if (EngineObject.IsAlive(lo)) lo.OnCharacterEnter(conditions, character);
            }
        }
        RefreshTriggerFlags();
    }

    /// <summary>A character leaves in <paramref name="direction"/>.</summary>
    public virtual void OnCharacterLeave(Character character, Direction direction)
    {
        if (!m_Characters.Remove(character)) return;
        GraphFactsChanged();
        RaiseCharacterEvent(m_CharacterLeaveHandlers, character);
        if (m_LevelObjects == null) return;
        if (m_LevelObjects.Count > 0)
        {
            var conditions = GetLevelObjectActionConditions(direction, character.Faction, character.Inventory);
            using var objects = new PooledSnapshot<LevelObject>(m_LevelObjects);
            foreach (var lo in objects)
            {
                if (EngineObject.IsAlive(lo)) lo.OnCharacterLeave(conditions, character);
            }
        }
        if (m_NodeStateManager != null) m_NodeStateManager.SetCharacterLeaveState();
        RefreshTriggerFlags();
    }

    /// <summary>A character uses the node facing <paramref name="direction"/>: objects on that side or the centre answer.</summary>
    public virtual bool OnCharacterUse(Character character, Direction direction)
    {
        if (m_LevelObjects == null) return false;
        var conditions = GetLevelObjectActionConditions(direction, character.Faction, character.Inventory);
        foreach (var lo in m_LevelObjects.ToArray())
        {
            if (!EngineObject.IsAlive(lo)) continue;
            if (lo.m_OrientationOnNode == Direction.Center || lo.m_OrientationOnNode == direction)
                lo.ExecuteAction(LevelObjectInteractionType.OnUse, conditions);
        }
        RefreshTriggerFlags();
        return false;
    }

    public void OnCharacterStomp(Character character)
    {
        if (m_LevelObjects == null) return;
        var conditions = GetLevelObjectActionConditions(Direction.Center, character.Faction, character.Inventory);
        foreach (var lo in m_LevelObjects.ToArray())
        {
            if (EngineObject.IsAlive(lo)) lo.ExecuteAction(LevelObjectInteractionType.OnStompNode, conditions);
        }
    }

    public bool ContainsCharacter(Character character) => m_Characters.Contains(character);

    public bool PlayerIsOnMe()
    {
        foreach (var c in m_Characters) if (c is Player && EngineObject.IsAlive(c)) return true;
        return false;
    }

    /// <summary>Level-maker placement: no tests, no events, objects told with Center conditions.</summary>
    public void EditorAddCharacter(Character character)
    {
        m_Characters.Add(character);
        GraphFactsChanged();
        if (m_LevelObjects == null) return;
        var conditions = GetLevelObjectActionConditions(Direction.Center, character.Faction, character.Inventory);
        foreach (var lo in m_LevelObjects.ToArray()) if (EngineObject.IsAlive(lo)) lo.OnCharacterEnter(conditions, character);
    }

    public void EditorRemoveCharacter(Character character)
    {
        m_Characters.Remove(character);
        GraphFactsChanged();
        if (m_LevelObjects == null) return;
        var conditions = GetLevelObjectActionConditions(Direction.Center, character.Faction, character.Inventory);
        foreach (var lo in m_LevelObjects.ToArray()) if (EngineObject.IsAlive(lo)) lo.OnCharacterLeave(conditions, character);
    }

    /// <summary>The player's jump landed here: this node, then each neighbour in compass order.</summary>
    public void RegisterPlayerAction(int neighbourCount)
    {
        ExecutePlayerAction(true);
        for (int i = 0; i < 4; i++) GetNeighbour((Direction)i)?.ExecutePlayerAction(false);
    }

    public void ExecutePlayerAction(bool onMe)
    {
        if (m_NodeStateManager != null) m_NodeStateManager.SetPlayerPostStompState(onMe);
        if (onMe && m_NodeVisuals != null) m_NodeVisuals.PlayerJumpLandAnimation();
        foreach (var l in m_CharacterActionListeners)
        {
            if (EngineObject.IsAlive(l)) l.OnCharacterActionPerformed(onMe);
        }
        foreach (var c in m_Characters.ToArray())
        {
            if (!EngineObject.IsAlive(c)) continue;
            var listener = c.GetComponent<CharacterActionListener>();
            if (listener != null) listener.OnCharacterActionPerformed(onMe);
        }
        if (onMe)
        {
            NodePlayerActionEvent?.Invoke();
            var player = Player.Instance;
            if (player != null) OnCharacterStomp(player);
        }
    }

    public void PlayerStartJumpAnimation() { if (m_NodeVisuals != null) m_NodeVisuals.PlayerJumpStartAnimation(); }

    public bool ShouldTweenCharacterWithNode() => m_NodeVisuals != null && m_NodeVisuals.NodeShouldPlayAnimation();

    // ---- level objects ----

    public void AddLevelObject(LevelObject levelObject)
    {
        if (levelObject is null) return;
        foreach (var c in m_Characters.ToArray()) levelObject.OnCharacterEnter(null, null);
        (m_LevelObjects ??= new List<LevelObject>()).Add(levelObject);
        levelObject.m_Node = this;
    }

    public void RemoveLevelObject(LevelObject levelObject)
    {
        if (levelObject is null) return;
        foreach (var c in m_Characters.ToArray()) levelObject.OnCharacterLeave(null, null);
        m_LevelObjects?.Remove(levelObject);
    }

    public LevelObject? GetLevelObject(LevelObject levelObject)
        => m_LevelObjects?.FirstOrDefault(l => ReferenceEquals(l, levelObject));

    public bool ContainsLevelObject(LevelObject levelObject) => m_LevelObjects?.Contains(levelObject) == true;

    public bool ContainsLevelObject(LevelObject levelObject, out Direction side)
    {
        side = Direction.None;
        var found = GetLevelObject(levelObject);
        if (found is null) return false;
        side = found.m_OrientationOnNode;
        return true;
    }

    public bool ContainsLevelObject(LevelObject levelObject, Direction side)
        => ContainsLevelObject(levelObject, out var d) && d == side;

    public virtual bool ContainsLevelObjectInDirection(Direction direction, bool isTileMover)
    {
        if (m_LevelObjects != null)
        {
            foreach (var lo in m_LevelObjects)
            {
                if (!EngineObject.IsAlive(lo)) continue;
                if (lo.m_OrientationOnNode == direction && (lo.GetComponent<LevelObjectTileMover>() != null) == isTileMover) return true;
            }
        }
        if (direction is Direction.None or Direction.Center) return false;
        var neighbour = GetNeighbour(direction);
        if (neighbour?.m_LevelObjects == null) return false;
        var opposite = direction.InverseDirection();
        return neighbour.m_LevelObjects.Any(lo => EngineObject.IsAlive(lo) && lo.m_OrientationOnNode == opposite);
    }

    public bool HasLevelObjectOfType<T>() => m_LevelObjects?.Any(l => l is T) == true;

    public bool HasTriggerAction(LevelObjectInteractionType kind)
    {
        if (m_LevelObjects == null) return false;
        foreach (var lo in m_LevelObjects)
        {
            if (!EngineObject.IsAlive(lo) || !lo.GameObject.ActiveSelf) continue;
            foreach (var a in lo.m_AllTriggerActions) if (a.m_Type == kind) return true;
        }
        return false;
    }

    /// <summary>The first level object's name, with " +" and the count of the others when there are more.</summary>
    public string GetLevelObjectName()
    {
        if (m_LevelObjects == null || m_LevelObjects.Count == 0) return "";
        var first = m_LevelObjects[0];
        if (!EngineObject.IsAlive(first) || ReferenceEquals(first.GameObject, GameObject)) return "";
        string name = first.GameObject.Name;
        if (m_LevelObjects.Count >= 2) name += " +" + (m_LevelObjects.Count - 1);
        return name;
    }

    public void SetAllLevelObjectNode()
    {
        if (m_LevelObjects == null) return;
        foreach (var lo in m_LevelObjects) if (EngineObject.IsAlive(lo)) lo.m_Node = this;
    }

    public virtual void UpdateLevelObjects()
    {
        bool hideNode = false;
        if (m_LevelObjects != null)
        {
            foreach (var lo in m_LevelObjects)
            {
                if (!EngineObject.IsAlive(lo)) continue;
                lo.m_Node = this;
                lo.SetVisualDirection(lo.m_OrientationOnNode);
                foreach (var v in lo.GetComponentsInChildren<LevelObjectVisual>(includeInactive: true))
                {
                    if (v.HideNode && v.GameObject.ActiveInHierarchy) hideNode = true;
                }
            }
        }
        if (m_NodeVisuals != null && m_NodeVisuals.HasTheme) m_NodeVisuals.ShowVisuals(!hideNode);
    }

    /// <summary>Finds the level objects at and beneath the node: kept ones stay in order, new ones follow.</summary>
    public virtual void DetectLevelObjects()
    {
        var found = GetComponentsInChildren<LevelObject>(includeInactive: true);
        var result = new List<LevelObject>();
        if (m_LevelObjects != null)
        {
            foreach (var lo in m_LevelObjects)
            {
                if (EngineObject.IsAlive(lo) && found.Contains(lo) && !result.Contains(lo)) result.Add(lo);
            }
        }
        foreach (var lo in found) if (!result.Contains(lo)) result.Add(lo);
        m_LevelObjects = result;
    }

    public void SetLevelObjectMaterial(Material? material, LevelMakerObject levelMakerObject)
        => levelMakerObject?.SetMaterials(material, null);

    public LevelObjectActionConditionData GetLevelObjectActionConditions(Direction direction, FactionTypeDefinition? faction, Inventory? inventory)
        => new(direction, faction, inventory);

    public bool SuccesfullyInvokeLevelObjectEvent(LevelObject levelObject, LevelObjectInteractionType kind, LevelObjectActionConditionData conditions)
    {
        levelObject.ExecuteAction(kind, conditions);
        return false;
    }

    private void RefreshTriggerFlags()
    {
        m_HasStompTriggerAction = HasTriggerAction(LevelObjectInteractionType.OnStompNode);
        m_HasUseTriggerAction = HasTriggerAction(LevelObjectInteractionType.OnUse);
    }

    // ---- position and movement ----

    /// <summary>The world position; during a level reset the position the node returns to.</summary>
    public Vector3 GetPosition() => PathPosition(LevelIsResetting());

    internal static bool LevelIsResetting() => LevelDirector.Instance is { IsLevelResetting: true };

    /// <summary><see cref="GetPosition"/> with the reset state asked once by the caller (a search reads many positions).</summary>
    internal Vector3 PathPosition(bool levelResetting)
    {
        if (levelResetting) return PositionOnReset;
        // The transform cached at creation spares a hop through the game object.
        return (m_Transform ?? Transform).Position;
    }

    private Vector3 PositionOnReset => m_PositionResetOf == InstanceId ? m_PositionReset : Transform.Position;

    public void SetPosition(Vector3 position) => MovePosition(position, 0f);

    /// <summary>Moves the node along a linear tween; its characters ride along. A running move ends first.</summary>
    public void MovePosition(Vector3 newPosition, float time)
    {
        if (IsMoving())
        {
            m_MoveTween?.Kill(false);
            m_MoveTween = null;
            OnMoveComplete();
        }
        var from = Transform.Position;
        m_MoveTween = CoreTweens.MovePosition(Transform, newPosition, time, OnMoveTweenComplete);
        var delta = newPosition - from;
        m_MoveDirection = delta.Length() > 1e-5f ? Vector3.Normalize(delta) : Vector3.Zero;
        foreach (var c in m_Characters.ToArray()) if (EngineObject.IsAlive(c)) c.MoveWithTransform(Transform);
        NodeStartMoveEvent?.Invoke();
    }

    private void OnMoveTweenComplete()
    {
        m_MoveTween = null;
        OnMoveComplete();
    }

    public bool IsMoving() => m_MoveDirection.LengthSquared() >= 1e-10f;

    public void OnMoveComplete()
    {
        m_MoveDirection = Vector3.Zero;
        foreach (var c in m_Characters.ToArray()) if (EngineObject.IsAlive(c)) c.StopMoveWithTransform();
        NodeEndMoveEvent?.Invoke();
    }

    /// <summary>A moving node stops half a cell short of any other node in its way (nodes moving along with it excepted).</summary>
    protected override void OnFixedUpdate() => CheckMoveCollision();

    internal void CheckMoveCollision()
    {
        if (!IsMoving()) return;
        float half = NodeUtility.s_DefaultNodeGridSize * 0.5f;
        var hits = Physics.RaycastAll(Transform.Position, m_MoveDirection, half);
        foreach (var hit in hits)
        {
            if (ReferenceEquals(hit.GameObject, GameObject)) continue;
            var other = hit.GameObject.GetComponentInChildren<Node>(includeInactive: true);
            if (other is null || ReferenceEquals(other, this)) continue;
            if (other.IsMoving() && Vector3.DistanceSquared(other.m_MoveDirection, m_MoveDirection) < 1e-10f) continue;
            Transform.Position -= m_MoveDirection * (half - hit.Distance);
            m_MoveTween?.Kill(false);
            m_MoveTween = null;
            OnMoveComplete();
            return;
        }
    }

    public void AssignLevelTheme(NodeThemeDefinition? theme) { if (m_NodeVisuals != null) m_NodeVisuals.SetNodeTheme(theme); }

    // ---- reset ----

    public virtual void PreReset() { }

    public virtual void Reset()
    {
        if (IsMoving())
        {
            var tween = m_MoveTween;
            m_MoveTween = null;
            if (tween != null && tween.IsActive) tween.Kill(true); // runs OnMoveComplete through its completion
            else OnMoveComplete();
            if (IsMoving()) OnMoveComplete();
        }
        Transform.Position = PositionOnReset;
        for (int i = 0; i < 4 && i < m_Neighbours.Length; i++) m_Neighbours[i] = m_NeighboursReset[i];
        GraphLinksChanged();
        OnResetEvent?.Invoke();
        if (m_LevelObjects != null) foreach (var lo in m_LevelObjects.ToArray()) if (EngineObject.IsAlive(lo)) lo.OnReset();
        if (m_NodeVisuals != null) m_NodeVisuals.Reset();
        GameObject.SetActive(m_StartsEnabled);
    }

    public virtual void PostReset()
    {
        if (m_NodeVisuals == null) return;
        m_NodeVisuals.AssignDirectionMesh();
        m_NodeVisuals.ResetNodePosition();
    }

    public bool SetEnabledOnReset(bool enabled)
    {
        m_StartsEnabled = enabled;
        return enabled;
    }

    // ---- order ----

    /// <summary>Row by row from south to north, within a row from west to east.</summary>
    public virtual int CompareTo(object? obj)
    {
        if (obj is not Node other) return 1;
        var a = Transform.Position;
        var b = other.Transform.Position;
        if (a.Z < b.Z) return -1;
        if (a.Z > b.Z) return 1;
        if (a.X < b.X) return -1;
        if (a.X > b.X) return 1;
        return 0;
    }
}
