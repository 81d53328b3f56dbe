/*
 * Holds one section of a level as arrays of components found beneath its scene object, and drives
 * them through start, reset, enemy turns, clearing and saving. StartSector fills the arrays,
 * schedules enemy initialisation for the end of the frame and resets at once; StopSector ends the
 * enemies' part. Once initialised, the enemies act whenever the turn manager raises its enemy-turn
 * event. Edits swap in a new array and raise added or removed events, while detection swaps
 * silently. Array positions serve as ids, so they hold only until the next change.
 */
using System.Collections;
using System.Text;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Protocol.Json;

namespace Nimbrel.Core;

/// <summary>
/// A part of a level under one scene object: it finds and owns its nodes, level objects, level-maker objects,
/// enemies and resettable components, starts, resets and stops them, runs its enemies' turn and writes its record.
/// </summary>
public class LevelSector : Component
{
    public delegate void OnNodeAdded(Node node);
    public delegate void OnNodeRemoved(Node node);
    public delegate void OnLevelObjectAdded(LevelObject levelObject);
    public delegate void OnLevelObjectRemoved(LevelObject levelObject);
    public delegate void OnLevelMakerObjectAdded(LevelMakerObject levelMakerObject);
    public delegate void OnLevelMakerObjectRemoved(LevelMakerObject levelMakerObject);
    public delegate void OnEnemyAdded(Enemy enemy);
    public delegate void OnEnemyRemoved(Enemy enemy);

    /// <summary>
    /// Adding and removing the input blocker must use this same key together with the same sector.
    /// </summary>
    public const string EnemyTurnBlockerKey = "Enemy Turn Routine";

    /// <summary>
    /// Written as "name" in the sector record.
    /// </summary>
    public string m_SaveGameVariable = "";
    /// <summary>
    /// Null until detection or the first addition; the private helpers treat null as empty. The
    /// array may still list destroyed nodes, so loops test IsAlive before using an entry.
    /// </summary>
    protected Node[]? m_Nodes;
    protected LevelObject[]? m_LevelObjects;
    protected Enemy[]? m_Enemies;
    /// <summary>
    /// Filled only by DetectResetableObjects; the add and remove methods do not touch it.
    /// </summary>
    protected IResetableEvents[]? m_ResetableObjects;
    protected LevelMakerObject[]? m_LevelMakerObjects;
    /// <summary>
    /// Set when initialisation is scheduled, not when it is done: for the rest of that frame it is
    /// true while the enemies are still waiting.
    /// </summary>
    protected bool m_AreEnemiesInitialized;
    /// <summary>
    /// Guards against a second enemy turn starting while one is running.
    /// </summary>
    protected bool m_IsTurnInProgress;
    /// <summary>
    /// The manager that holds this sector's handler, kept so that OnDestroyed can unsubscribe from
    /// that very one without asking for the current instance.
    /// </summary>
    private LevelTurnManager? m_SubscribedTurnManager;

    /// <summary>
    /// Added events come after the array has changed. Removed events do too, except in the Set
    /// methods, where they are raised while the old array is still in place.
    /// </summary>
    public event OnNodeAdded? OnNodeAddedEvent;
    public event OnNodeRemoved? OnNodeRemovedEvent;
    public event OnLevelObjectAdded? OnLevelObjectAddedEvent;
    public event OnLevelObjectRemoved? OnLevelObjectRemovedEvent;
    public event OnLevelMakerObjectAdded? OnLevelMakerObjectAddedEvent;
    public event OnLevelMakerObjectRemoved? OnLevelMakerObjectRemovedEvent;
    public event OnEnemyAdded? OnEnemyAddedEvent;
    public event OnEnemyRemoved? OnEnemyRemovedEvent;

    /// <summary>
    /// Hands out the array itself, not a copy; callers must not write to it, because running passes
    /// rely on its staying unchanged.
    /// </summary>
    public Node[]? Nodes => m_Nodes;
    public LevelObject[]? LevelObjects => m_LevelObjects;
    public Enemy[]? Enemies => m_Enemies;
    public LevelMakerObject[]? LevelMakerObjects => m_LevelMakerObjects;
    public IResetableEvents[]? ResetableObjects => m_ResetableObjects;
    public bool AreEnemiesInitialized => m_AreEnemiesInitialized;
    public bool IsTurnInProgress => m_IsTurnInProgress;

    public void Initialize(string saveGameVariable) => m_SaveGameVariable = saveGameVariable;

    public void StartSector()
    {
        // Detection has to come first: InitializeEnemies does nothing while the enemy array is
        // null, and the reset walks the arrays found here.
        DetectAll();
        InitializeEnemies();
        // Runs before the scheduled enemy initialisation, so on a first start the enemy passes
        // skip enemies that are not yet initialised.
        ResetLevelSector();
    }

    /// <summary>
    /// Arrays and scene objects stay as they are, so StartSector can be called again.
    /// </summary>
    public void StopSector() => DeinitializeEnemies();

    protected override void OnDestroyed()
    {
        // Without this the manager would keep a reference to the destroyed sector and go on
        // calling it.
        if (m_SubscribedTurnManager is not null) m_SubscribedTurnManager.EnemyTurnEvent -= OnEnemyTurnStart;
        m_SubscribedTurnManager = null;
    }

    // ---- reset ----

    /// <summary>The fixed passes: pre-reset, reset and post-reset over nodes, objects and initialised enemies.</summary>
    public void ResetLevelSector()
    {
        // Each pass finishes for the whole sector before the next begins, so a later pass can
        // count on the earlier one having reached all the tiles.
        foreach (var n in Each(m_Nodes)) if (EngineObject.IsAlive(n)) n.PreReset();
        foreach (var o in Each(m_LevelMakerObjects)) if (EngineObject.IsAlive(o)) o.PreReset();
        foreach (var e in Each(m_Enemies)) if (IsInitialized(e)) e.PreReset();
        // Tiles go first: Node.Reset restores position, links and active state, so objects and
        // enemies reset onto tiles already back in place. It also calls OnReset on the tile's own
        // level objects, so one listed in both places hears it from both passes.
        foreach (var n in Each(m_Nodes)) if (EngineObject.IsAlive(n)) n.Reset();
        foreach (var o in Each(m_LevelObjects)) if (EngineObject.IsAlive(o)) o.OnReset();
        foreach (var o in Each(m_LevelMakerObjects)) if (EngineObject.IsAlive(o)) o.Reset();
        foreach (var r in Each(m_ResetableObjects))
        {
            // The array is typed by interface, so the alive test applies only to entries that are
            // engine objects.
            if (r is EngineObject eo && !EngineObject.IsAlive(eo)) continue;
            r.OnReset();
        }
        foreach (var e in Each(m_Enemies)) if (IsInitialized(e)) e.Reset();
        // Direction meshes are chosen here, once the links of all the tiles are restored.
        foreach (var n in Each(m_Nodes)) if (EngineObject.IsAlive(n)) n.PostReset();
        foreach (var o in Each(m_LevelMakerObjects)) if (EngineObject.IsAlive(o)) o.PostReset();
        foreach (var e in Each(m_Enemies)) if (IsInitialized(e)) e.PostReset();
        // Lets OnEnemyTurnStart begin a new turn after the reset.
        m_IsTurnInProgress = false;
    }

    // The sector's arrays are replaced, never changed in place, by additions and removals: a pass over the array
    // it started with needs no copy.
    private static T[] Each<T>(T[]? array) => array ?? Array.Empty<T>();

    private static bool IsInitialized(Enemy e) => EngineObject.IsAlive(e) && e.m_IsInitialized;

    // ---- enemies ----

    public void InitializeEnemies()
    {
        // The flag is set before the routine starts, so a repeated call cannot schedule a second
        // one.
        if (m_Enemies == null || m_AreEnemiesInitialized) return;
        m_AreEnemiesInitialized = true;
        StartRoutine(InitializeEnemiesRoutine());
    }

    private IEnumerator InitializeEnemiesRoutine()
    {
        yield return new WaitForEndOfFrame();
        // DeinitializeEnemies may have run during the wait; its cleared flag cancels the rest.
        if (!m_AreEnemiesInitialized) yield break;
        // The array is read only now, so enemies added since the call are initialised as well.
        foreach (var e in Each(m_Enemies)) if (EngineObject.IsAlive(e)) e.Initialize();
        yield return new WaitForEndOfFrame();
        var tm = LevelTurnManager.Instance;
        if (tm != null)
        {
            // Removing a handler that is not there does nothing, so removing before adding leaves
            // one subscription however often this runs.
            tm.EnemyTurnEvent -= OnEnemyTurnStart;
            tm.EnemyTurnEvent += OnEnemyTurnStart;
            m_SubscribedTurnManager = tm;
        }
    }

    public void DeinitializeEnemies()
    {
        // Needs the enemy array, so callers that drop it must call this first.
        if (m_Enemies == null || !m_AreEnemiesInitialized) return;
        foreach (var e in Each(m_Enemies)) if (EngineObject.IsAlive(e)) e.Deinitialize();
        // Also cancels a routine still in its first wait, and allows a later InitializeEnemies.
        m_AreEnemiesInitialized = false;
        var tm = LevelTurnManager.Instance;
        if (tm != null) tm.EnemyTurnEvent -= OnEnemyTurnStart;
        m_SubscribedTurnManager = null;
    }

    public void OnEnemyTurnStart()
    {
        if (m_IsTurnInProgress) return;
        RunEnemyTurn();
    }

    /// <summary>Every enemy's turn, in array order, in one frame, behind the player-input blocker.</summary>
    private void RunEnemyTurn()
    {
        // Read once, so the blocker is taken off the same manager it was put on, even if the
        // instance changes during the turns.
        var tm = LevelTurnManager.Instance;
        tm?.PlayerInputBlocker.Add(EnemyTurnBlockerKey, this);
        m_IsTurnInProgress = true;
        // Alive is tested just before each turn, so an enemy destroyed by an earlier one's turn is
        // skipped.
        foreach (var e in Each(m_Enemies)) if (EngineObject.IsAlive(e)) e.DoEnemyTurn();
        m_IsTurnInProgress = false;
        tm?.PlayerInputBlocker.Remove(EnemyTurnBlockerKey, this);
    }

    // ---- detection ----

    public void DetectAll()
    {
        // Each call replaces its array without raising events, and ids may change with it.
        DetectNodes();
        DetectLevelObjects();
        DetectLevelMakerObjects();
        DetectEnemies();
        DetectResetableObjects();
    }

    /// <summary>
    /// Inactive tiles count too: Node.Reset can switch them back on only if the sector knows them.
    /// </summary>
    public void DetectNodes() => m_Nodes = GetComponentsInChildren<Node>(includeInactive: true);
    public void DetectLevelObjects() => m_LevelObjects = GetComponentsInChildren<LevelObject>(includeInactive: true);
    public void DetectLevelMakerObjects() => m_LevelMakerObjects = GetComponentsInChildren<LevelMakerObject>(includeInactive: true);
    public void DetectEnemies() => m_Enemies = GetComponentsInChildren<Enemy>(includeInactive: true);
    public void DetectResetableObjects() => m_ResetableObjects = GetComponentsInChildren<IResetableEvents>(includeInactive: true);

    // ---- queries ----

    private static T? At<T>(T[]? array, int id) where T : class => array != null && id >= 0 && id < array.Length ? array[id] : null;

    /// <summary>
    /// The id is an index into the current array, with null outside its range. Removing entry 2
    /// makes the former entry 3 answer to 2. A destroyed entry is returned as it stands.
    /// </summary>
    public Node? GetNode(int id) => At(m_Nodes, id);
    public LevelObject? GetLevelObject(int id) => At(m_LevelObjects, id);
    public LevelMakerObject? GetLevelMakerObject(int id) => At(m_LevelMakerObjects, id);
    public Enemy? GetEnemy(int id) => At(m_Enemies, id);

    /// <summary>
    /// Counts destroyed entries still in the array; 0 before detection.
    /// </summary>
    public int GetNumberOfNodes() => m_Nodes?.Length ?? 0;
    public int GetNumberOfLevelObjects() => m_LevelObjects?.Length ?? 0;
    public int GetNumberOfEnemies() => m_Enemies?.Length ?? 0;

    public List<NodeDirectionPair> GetNodesWithLevelObject(LevelObject levelObject)
    {
        // One pair per tile that lists the object, with the side taken from the object's
        // orientation; empty when no tile has it.
        var result = new List<NodeDirectionPair>();
        foreach (var n in Each(m_Nodes))
        {
            if (EngineObject.IsAlive(n) && n.ContainsLevelObject(levelObject, out var side)) result.Add(new NodeDirectionPair(n, side));
        }
        return result;
    }

    public List<NodeDirectionPair> GetNodesWithLevelMakerObject(LevelMakerObject levelMakerObject)
    {
        var result = new List<NodeDirectionPair>();
        foreach (var n in Each(m_Nodes))
        {
            // Only level-maker tiles can hold these objects, so other nodes are passed over.
            if (EngineObject.IsAlive(n) && n is LevelMakerNode tile && tile.ContainsLevelObject(levelMakerObject, out var side)) result.Add(new NodeDirectionPair(n, side));
        }
        return result;
    }

    // ---- changes ----

    private static T[] Append<T>(T[]? array, T item) => array == null ? new[] { item } : array.Append(item).ToArray();

    private static T[]? RemoveFirst<T>(T[]? array, T item) where T : class
    {
        if (array == null) return null;
        // Matches by reference and takes the first hit: removing A from A, B, A leaves B, A.
        int i = Array.FindIndex(array, x => ReferenceEquals(x, item));
        // An unknown item gives back the same array; removing the last item gives an empty array,
        // not null.
        if (i < 0) return array;
        var list = array.ToList();
        list.RemoveAt(i);
        return list.ToArray();
    }

    public void AddNode(Node node)
    {
        m_Nodes = Append(m_Nodes, node);
        // Node.Reset sets the active state from this flag, so an added tile is switched on at the
        // next reset.
        node.m_StartsEnabled = true;
        OnNodeAddedEvent?.Invoke(node);
    }

    /// <summary>
    /// Duplicates are not checked: adding an object twice lists it twice.
    /// </summary>
    public void AddLevelObject(LevelObject levelObject) { m_LevelObjects = Append(m_LevelObjects, levelObject); OnLevelObjectAddedEvent?.Invoke(levelObject); }
    public void AddLevelMakerObject(LevelMakerObject levelMakerObject) { m_LevelMakerObjects = Append(m_LevelMakerObjects, levelMakerObject); OnLevelMakerObjectAddedEvent?.Invoke(levelMakerObject); }
    public void AddEnemy(Enemy enemy) { m_Enemies = Append(m_Enemies, enemy); OnEnemyAddedEvent?.Invoke(enemy); }

    /// <summary>
    /// Only takes the node off the list; its scene object lives on, unlike in ClearNodes.
    /// </summary>
    public void RemoveNode(Node node) { m_Nodes = RemoveFirst(m_Nodes, node); OnNodeRemovedEvent?.Invoke(node); }
    public void RemoveLevelObject(LevelObject levelObject) { m_LevelObjects = RemoveFirst(m_LevelObjects, levelObject); OnLevelObjectRemovedEvent?.Invoke(levelObject); }
    public void RemoveLevelMakerObject(LevelMakerObject levelMakerObject) { m_LevelMakerObjects = RemoveFirst(m_LevelMakerObjects, levelMakerObject); OnLevelMakerObjectRemovedEvent?.Invoke(levelMakerObject); }
    public void RemoveEnemy(Enemy enemy) { m_Enemies = RemoveFirst(m_Enemies, enemy); OnEnemyRemovedEvent?.Invoke(enemy); }

    public void SetNodes(Node[] nodes)
    {
        // Listeners hear of the old nodes while they are still listed, and of the new ones after
        // the swap. Null is accepted and leaves the sector without an array.
        if (m_Nodes != null) foreach (var n in m_Nodes) OnNodeRemovedEvent?.Invoke(n);
        // The caller's array is kept without copying, so it must not be changed afterwards.
        m_Nodes = nodes;
        if (nodes != null) foreach (var n in nodes) OnNodeAddedEvent?.Invoke(n);
    }

    public void SetLevelObjects(LevelObject[] levelObjects)
    {
        if (m_LevelObjects != null) foreach (var o in m_LevelObjects) OnLevelObjectRemovedEvent?.Invoke(o);
        m_LevelObjects = levelObjects;
        if (levelObjects != null) foreach (var o in levelObjects) OnLevelObjectAddedEvent?.Invoke(o);
    }

    public void SetLevelMakerObjects(LevelMakerObject[] levelMakerObjects)
    {
        if (m_LevelMakerObjects != null) foreach (var o in m_LevelMakerObjects) OnLevelMakerObjectRemovedEvent?.Invoke(o);
        m_LevelMakerObjects = levelMakerObjects;
        if (levelMakerObjects != null) foreach (var o in levelMakerObjects) OnLevelMakerObjectAddedEvent?.Invoke(o);
    }

    public void SetEnemies(Enemy[] enemies)
    {
        // Only the list is swapped; neither Initialize nor Deinitialize is called here.
        if (m_Enemies != null) foreach (var e in m_Enemies) OnEnemyRemovedEvent?.Invoke(e);
        m_Enemies = enemies;
        if (enemies != null) foreach (var e in enemies) OnEnemyAddedEvent?.Invoke(e);
    }

    public void ClearEnemies()
    {
        if (m_Enemies == null) return;
        // Must come before the array is dropped, since DeinitializeEnemies returns early on null.
        DeinitializeEnemies();
        // One removed event each, without copying the array per element (a large level would go quadratic).
        var enemies = m_Enemies;
        // Dropped before the events, so a listener that looks at the sector finds it already
        // empty.
        m_Enemies = null;
        foreach (var e in enemies)
        {
            // Enemies already destroyed go without an event.
            if (!EngineObject.IsAlive(e)) continue;
            OnEnemyRemovedEvent?.Invoke(e);
            GameObject.Destroy(e.GameObject);
        }
    }

    public void ClearLevelObjects()
    {
        var levelObjects = m_LevelObjects;
        m_LevelObjects = null;
        if (levelObjects == null) return;
        foreach (var o in levelObjects)
        {
            if (!EngineObject.IsAlive(o)) continue;
            OnLevelObjectRemovedEvent?.Invoke(o);
            GameObject.Destroy(o.GameObject);
        }
    }

    public void ClearNodes()
    {
        var nodes = m_Nodes;
        m_Nodes = null;
        if (nodes == null) return;
        foreach (var n in nodes)
        {
            if (!EngineObject.IsAlive(n)) continue;
            OnNodeRemovedEvent?.Invoke(n);
            GameObject.Destroy(n.GameObject);
        }
    }

    public void ClearLevelSector()
    {
        // Nodes go last, because level objects can sit beneath them and one that is already dead
        // gets no removed event.
        ClearEnemies();
        ClearLevelObjects();
        ClearNodes();
    }

    // ---- the sector record ----

    public bool SaveJSON(JsonNode sectorNode, List<LevelSector> allSectors, List<Node> allNodes, List<LevelMakerObject> allLevelObjects,
        List<Enemy> allEnemies, LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
    {
        // Returns false at the first tile, object or enemy that fails to save. The record then
        // keeps what was written up to and including the failed entry, and later sections are
        // missing.
        sectorNode.Set("name", JsonNode.From(m_SaveGameVariable));
        var pos = Transform.Position;
        // Left out within about 0.00001 of the origin, so a missing position stands for zero: an
        // offset of 0.000001 has a squared length of 1e-12 and is not written. Rotation follows
        // the same rule.
        if (pos.LengthSquared() >= 1e-10f) sectorNode.Set("position", JsonNode.ArrayOf(pos.X, pos.Y, pos.Z));
        var rot = Transform.EulerAngles;
        if (rot.LengthSquared() >= 1e-10f) sectorNode.Set("rotation", JsonNode.ArrayOf(rot.X, rot.Y, rot.Z));

        var nodes = JsonNode.NewArray();
        foreach (var n in Each(m_Nodes).Where(EngineObject.IsAlive))
        {
            // Other kinds of node have no record and are skipped without an error.
            if (n is not LevelMakerNode tile) continue;
            var record = JsonNode.NewObject();
            if (!tile.SaveJSON(record, allNodes, allLevelObjects, levelEditorSettings, ref errorStringBuilder))
            {
                nodes.Add(record);
                if (nodes.Count > 0) sectorNode.Set("nodes", nodes);
                return false;
            }
            nodes.Add(record);
        }
        // Empty lists are left out of the record, here and below.
        if (nodes.Count > 0) sectorNode.Set("nodes", nodes);

        var objects = JsonNode.NewArray();
        foreach (var o in Each(m_LevelMakerObjects).Where(EngineObject.IsAlive))
        {
            var record = JsonNode.NewObject();
            bool ok = o.SaveJSON(record, allSectors, allNodes, allLevelObjects, levelEditorSettings, ref errorStringBuilder);
            // Added before the result is checked, so a failed object's partial record is kept too.
            objects.Add(record);
            if (!ok) { sectorNode.Set("levelobjects", objects); return false; }
        }
        if (objects.Count > 0) sectorNode.Set("levelobjects", objects);

        var enemies = JsonNode.NewArray();
        foreach (var e in Each(m_Enemies).Where(EngineObject.IsAlive))
        {
            var record = JsonNode.NewObject();
            bool ok = e.SaveJSON(record, allNodes, levelEditorSettings, ref errorStringBuilder);
            enemies.Add(record);
            if (!ok) { sectorNode.Set("enemies", enemies); return false; }
        }
        if (enemies.Count > 0) sectorNode.Set("enemies", enemies);
        return true;
    }
}
