/*
 * Implements a tile that carries placed objects, each paired with a slot: a side, the centre or
 * none. Character events first run through the base class and then go to the live objects, some of
 * them only when the slot matches the side crossed. The same list answers which sides block and
 * which slots are free, so the methods that change it end with GraphFactsChanged. For its record,
 * a tile is checked with CheckJSON, given its template by BuildJSON and linked by ConnectJSON once
 * all tiles and objects exist; SaveJSON writes the record back. Tiles linked between
 * BeginVisualsRefresh and EndVisualsRefresh share one routine for their visuals.
 */
using System.Collections;
using System.Text;
using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Protocol.Json;
using Protocol.Validation;
using Quillon.Utilities;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The tile of custom levels: it keeps the placed objects standing on it in slots, passes the characters' arrival,
/// departure and use on to them, answers which sides are blocked or taken, and owns its tile record.
/// </summary>
public class LevelMakerNode : Node
{
    protected List<LevelMakerObjectDirectionPair> m_LevelBuilderObjects = new();
    protected Node? m_OriginalTemplate;

    /// <summary>
    /// This is the tile's own list, not a copy: a change made through it skips the calls to the
    /// characters' handlers and GraphFactsChanged that AddLevelObject and RemoveLevelObject make.
    /// </summary>
    public List<LevelMakerObjectDirectionPair> LevelMakerObjects => m_LevelBuilderObjects;
    public Node? OriginalTemplate => m_OriginalTemplate;

    public void SetOriginalTemplate(Node? template) => m_OriginalTemplate = template;

    private int CharacterCount => Characters.Count;

    // Most tiles hold no object: they get no snapshot.
    private IEnumerable<LevelMakerObjectDirectionPair> LivePairs()
        => m_LevelBuilderObjects.Count == 0 ? Array.Empty<LevelMakerObjectDirectionPair>() : LivePairs(m_LevelBuilderObjects.ToArray());

    /// <summary>
    /// Walks an array copy, so a handler may add or remove objects on the tile while the loop runs.
    /// Whether an object is alive is tested only when its turn comes, so one destroyed by an
    /// earlier handler is passed over.
    /// </summary>
    private static IEnumerable<LevelMakerObjectDirectionPair> LivePairs(LevelMakerObjectDirectionPair[] pairs)
    {
        foreach (var p in pairs)
        {
            if (p.LevelObject is not null && EngineObject.IsAlive(p.LevelObject)) yield return p;
        }
    }

    // ---- the characters ----

    public override void OnCharacterEnter(Character character, Direction direction, bool snap)
    {
        base.OnCharacterEnter(character, direction, snap);
        // The direction is that of the movement, so the side crossed is the opposite one: a
        // character moving north comes in over the south side. Objects in the south slot and in
        // the centre then get the second call as well.
        var side = direction.InverseDirection();
        foreach (var p in LivePairs())
        {
            p.LevelObject!.OnCharacterEnter(character, direction, snap, CharacterCount);
            if (p.Direction == Direction.Center || p.Direction == side) p.LevelObject.OnCharacterDirectionEnter(character, snap, CharacterCount);
        }
    }

    public override void OnCharacterLeave(Character character, Direction direction)
    {
        base.OnCharacterLeave(character, direction);
        foreach (var p in LivePairs())
        {
            p.LevelObject!.OnCharacterLeave(character, direction, false, CharacterCount);
            // Here the direction is not inverted, since a character moving north also leaves over
            // the north side.
            if (p.Direction == Direction.Center || p.Direction == direction) p.LevelObject.OnCharacterDirectionLeave(character, false, CharacterCount);
        }
    }

    public override bool OnCharacterUse(Character character, Direction direction)
    {
        bool result = base.OnCharacterUse(character, direction);
        // The objects are told in any case, but only the base class decides the result.
        foreach (var p in LivePairs()) p.LevelObject!.OnCharacterUse(character);
        return result;
    }

    /// <summary>
    /// Looks only at the length of the list, so it is true even if none of the objects blocks;
    /// HasCharacterBlockers gives the answer for a direction.
    /// </summary>
    private protected override bool HasOwnBlockers => m_LevelBuilderObjects is { Count: > 0 };

    /// <summary>Only the placed objects block here: an object in that slot or in the centre.</summary>
    public override bool HasCharacterBlockers(Direction direction)
    {
        foreach (var p in LivePairs())
        {
            if ((p.Direction == direction || p.Direction == Direction.Center) && p.LevelObject!.BlocksCharacters()) return true;
        }
        return false;
    }

    // ---- the objects ----

    public override void UpdateLevelObjects()
    {
        foreach (var p in LivePairs())
        {
            p.LevelObject!.SetVisualDirection(p.Direction);
            p.LevelObject.SetMyNode(this);
        }
    }

    /// <summary>Lists the objects beneath the tile that are not listed yet (in the centre) and drops empty and doubled entries.</summary>
    public override void DetectLevelObjects()
    {
        foreach (var o in GetComponentsInChildren<LevelMakerObject>())
        {
            if (!ContainsLevelObject(o)) m_LevelBuilderObjects.Add(new LevelMakerObjectDirectionPair(o, Direction.Center));
        }
        // Removes only entries that are null themselves. A pair whose LevelObject is null stays in
        // the list and is skipped by the search for doubles.
        m_LevelBuilderObjects.RemoveAll(p => p is null);
        var seen = new HashSet<LevelMakerObject>();
        var doubled = new List<LevelMakerObject>();
        foreach (var p in m_LevelBuilderObjects)
        {
            if (p.LevelObject is null) continue;
            if (!seen.Add(p.LevelObject)) doubled.Add(p.LevelObject);
        }
        foreach (var o in doubled)
        {
            // Removes the first match for each surplus entry, so the last one and its slot
            // survive. An object listed under North and then under Center appears once in doubled,
            // loses the North entry and stays in the centre.
            int i = m_LevelBuilderObjects.FindIndex(p => ReferenceEquals(p.LevelObject, o));
            if (i >= 0) m_LevelBuilderObjects.RemoveAt(i);
        }
        GraphFactsChanged();
    }

    public void AddLevelObject(LevelMakerObjectDirectionPair pair)
    {
        if (pair?.LevelObject is null) return;
        // Characters already on the tile would otherwise never be announced to the new object. The
        // call is made with snap set and whatever the slot, before the pair is in the list.
        foreach (var c in Characters.ToArray()) pair.LevelObject.OnCharacterDirectionEnter(c, true, CharacterCount);
        m_LevelBuilderObjects.Add(pair);
        pair.LevelObject.SetMyNode(this);
        GraphFactsChanged();
    }

    public void RemoveLevelObject(LevelMakerObjectDirectionPair pair)
    {
        if (pair is null) return;
        if (pair.LevelObject is not null)
        {
            // The counterpart for characters that stay while the object goes: it is told that they
            // leave, with no direction and with snap set.
            foreach (var c in Characters.ToArray()) pair.LevelObject.OnCharacterLeave(c, Direction.None, true, CharacterCount);
        }
        m_LevelBuilderObjects.Remove(pair);
        GraphFactsChanged();
    }

    /// <summary>
    /// Compares by reference, so another object with equal contents does not match; the result is
    /// null if the object is not listed.
    /// </summary>
    public LevelMakerObjectDirectionPair? GetLevelObjectDirectionPair(LevelMakerObject levelObject)
        => m_LevelBuilderObjects.FirstOrDefault(p => ReferenceEquals(p.LevelObject, levelObject));

    public bool ContainsLevelObject(LevelMakerObject levelObject) => GetLevelObjectDirectionPair(levelObject) is not null;

    public bool ContainsLevelObject(LevelMakerObject levelObject, out Direction side)
    {
        var pair = GetLevelObjectDirectionPair(levelObject);
        // None can also be the slot of a listed object, so the return value, not the side, tells
        // whether it was found.
        side = pair?.Direction ?? Direction.None;
        return pair is not null;
    }

    /// <summary>
    /// A null or destroyed object counts as no tile mover. ContainsLevelObjectInDirection therefore
    /// still finds its slot taken when asked with isTileMover false.
    /// </summary>
    private static bool IsTileMover(LevelMakerObject? o) => o is TileMover && EngineObject.IsAlive(o);

    /// <summary>Whether a slot is taken: on this tile by a matching object, or a side by anything in the neighbour's facing side.</summary>
    public override bool ContainsLevelObjectInDirection(Direction direction, bool isTileMover)
    {
        foreach (var p in m_LevelBuilderObjects)
        {
            if (p.Direction != direction) continue;
            // Tile movers and other objects do not compete for a slot on the same tile: a mover in
            // the centre leaves the centre free for an ordinary object, and the other way round.
            if (isTileMover ? IsTileMover(p.LevelObject) : !IsTileMover(p.LevelObject)) return true;
        }
        // Only the four sides have a neighbour to ask; the centre and None end here.
        if (direction is < Direction.North or > Direction.West) return false;
        if (GetNeighbour(direction) is not LevelMakerNode neighbour) return false;
        var opposite = direction.InverseDirection();
        // Two tiles share the edge between them. For this tile's north side, anything in the south
        // slot of the northern neighbour takes it, whether a tile mover or not.
        return neighbour.m_LevelBuilderObjects.Any(p => p.Direction == opposite);
    }

    /// <summary>A free slot for a new object: the asked one, else the first free side, else -1.</summary>
    public Direction GetFreeLevelBuilderObjectDirection(Direction direction, bool isTileMover)
    {
        if (direction == Direction.None) return Direction.None;
        // The centre has no substitute: if it is taken the answer is None, and no side is tried.
        // Only here does isTileMover count, as the sides are tested with false.
        if (direction == Direction.Center) return ContainsLevelObjectInDirection(Direction.Center, isTileMover) ? Direction.None : Direction.Center;
        if (!ContainsLevelObjectInDirection(direction, false)) return direction;
        // Tries the sides in the order of the enum from North, not starting from the one asked
        // for. If that one is taken and North is free, the answer is North.
        for (var d = Direction.North; d <= Direction.West; d++)
        {
            if (!ContainsLevelObjectInDirection(d, false)) return d;
        }
        return Direction.None;
    }

    // ---- the tile record ----

    public const int MaxLevelObjectsOnTile = LevelDocumentBounds.MaxLevelObjectsOnTile;

    public bool CheckJSON(JsonNode nodeData, int nodeIndex, int globalNodeIndex, int maxNodeID, int maxLevelObjectID,
        string errorPrefix, string errorSuffix, ref StringBuilder errorStringBuilder)
    {
        // The checks are joined with &=, which still calls the right-hand side after a failure, so
        // one pass collects the errors of all fields. A missing position, rotation, neighbours or
        // levelobjects key is valid.
        bool ok = true;
        if (nodeData.ContainsKey("position"))
            ok &= UtilityMethods.CheckVectorInJSONObject(nodeData, "position", 3, -1000f, 1000f, null, errorPrefix, errorSuffix, errorStringBuilder);
        if (nodeData.ContainsKey("rotation"))
            ok &= UtilityMethods.CheckVectorInJSONObject(nodeData, "rotation", 3, -360f, 360f, null, errorPrefix, errorSuffix, errorStringBuilder);
        // Four numbers, one per side; -1 is allowed and stands for no neighbour, as ConnectJSON
        // skips negative values.
        if (nodeData.ContainsKey("neighbours"))
            ok &= UtilityMethods.CheckVectorInJSONObject(nodeData, "neighbours", 4, -1f, maxNodeID, globalNodeIndex, errorPrefix, errorSuffix, errorStringBuilder);
        if (!nodeData.ContainsKey("levelobjects")) return ok;
        var objects = nodeData["levelobjects"];
        if (!objects.IsArray)
        {
            errorStringBuilder.Append("Node (").Append(nodeIndex).Append(") 'levelobjects' isn't a valid array ").Append(LevelMaker.Suffix(objects)).Append('\n');
            return false;
        }
        // Returns before the loop, so a list over the limit is not walked entry by entry.
        if (!LevelMaker.WithinBound(objects, MaxLevelObjectsOnTile, "Node (" + nodeIndex + ")", "levelobjects", errorSuffix, errorStringBuilder)) return false;
        for (int i = 0; i < objects.Count; i++)
        {
            var entry = objects[i];
            if (!entry.IsObject)
            {
                errorStringBuilder.Append("Node (").Append(nodeIndex).Append(") 'levelobjects' (").Append(i).Append(") is a non-object. ")
                    .Append(LevelMaker.Suffix(objects)).Append('\n');
                ok = false;
                // The fields of a non-object cannot be checked, but the entries after it still
                // are.
                continue;
            }
            string prefix = "Node (" + nodeIndex + ")" + " 'levelobjects' (" + i + ") has a";
            ok &= UtilityMethods.CheckIntInJSONObject(entry, "levelobject_id", 0, maxLevelObjectID, null, prefix, errorSuffix, errorStringBuilder);
            if (entry.ContainsKey("direction"))
                ok &= UtilityMethods.CheckIntInJSONObject(entry, "direction", -1, 4, null, prefix, errorSuffix, errorStringBuilder);
        }
        return ok;
    }

    public bool BuildJSON(JsonNode nodeData, Node? nodeTemplate, ref StringBuilder errorStringBuilder)
    {
        // Only the template is kept at this stage. Neighbours and objects are given as positions
        // in the lists of all tiles and objects, so they wait for ConnectJSON.
        m_OriginalTemplate = nodeTemplate;
        return true;
    }

    public bool ConnectJSON(JsonNode nodeData, List<Node> allNodes, List<LevelMakerObject> allLevelObjects, LevelMakerSettings? levelEditorSettings,
        ref StringBuilder errorStringBuilder)
    {
        var neighbours = nodeData["neighbours"];
        if (neighbours.IsArray)
        {
            for (int i = 0; i < neighbours.Count; i++)
            {
                int v = neighbours[i].AsInt;
                // The position in the array is the side and the value is the index of the tile:
                // [3, -1, -1, 7] links side 0 to tile 3 and side 3 to tile 7. A value outside the
                // list leaves that side as it was.
                if (v >= 0 && v < allNodes.Count) SetNeighbour((Direction)i, allNodes[v]);
            }
            SetNeighboursForReset();
        }
        var listed = nodeData["levelobjects"];
        for (int k = 0; k < listed.Count; k++)
        {
            var entry = listed[k];
            int id = entry["levelobject_id"].AsInt;
            if (id < 0 || id >= allLevelObjects.Count) continue;
            var levelObject = allLevelObjects[id];
            // Without a direction the slot is None, not the centre; SaveJSON leaves the key out
            // for just that value.
            var slot = entry["direction"].Exists ? (Direction)entry["direction"].AsInt : Direction.None;
            m_LevelBuilderObjects.Add(new LevelMakerObjectDirectionPair(levelObject, slot));
            // Only an object that still lies beside the tile is moved beneath it. If a second tile
            // lists the same object, its parent is already the first tile, so it gets an entry
            // there but stays where it is.
            if (ReferenceEquals(levelObject.Transform.Parent, Transform.Parent))
            {
                var localPosition = levelObject.Transform.LocalPosition;
                var localRotation = levelObject.Transform.LocalRotation;
                // The local pose is read before the change of parent and written back after it, so
                // the same numbers now count from the tile: an object at local (0, 1, 0) ends up 1
                // above the tile's origin.
                levelObject.Transform.SetParent(Transform, false);
                levelObject.Transform.LocalPosition = localPosition;
                levelObject.Transform.LocalRotation = localRotation;
                Name = Name + " - " + levelObject.Name;
            }
        }
        GraphFactsChanged();
        if (m_NodeVisuals != null)
        {
            // An import refreshes all its tiles in one routine of its own (see BeginVisualsRefresh); a tile that is
            // not running (its sector inactive, or its scene being built) takes its strip when it starts.
            if (!m_NodeVisuals.IsActiveAndEnabled) m_NodeVisuals.AssignDirectionMeshOnStart();
            else if (t_VisualsRefresh is { } batch) batch.Add(m_NodeVisuals);
            else m_NodeVisuals.StartRoutine(m_NodeVisuals.UpdateVisualsRoutine());
        }
        return true;
    }

    // The tiles connected while an import collects them: one routine per tile cost more than the refresh itself.
    [ThreadStatic] private static List<NodeVisuals>? t_VisualsRefresh;

    /// <summary>
    /// From now until <see cref="EndVisualsRefresh"/>, connected tiles leave the refresh of their visuals a frame
    /// later to one routine run by <paramref name="owner"/>; without a routine (owner inactive) each tile runs its own.
    /// </summary>
    internal static void BeginVisualsRefresh(Component owner)
    {
        if (!owner.IsActiveAndEnabled) return;
        var batch = new List<NodeVisuals>();
        // The routine gets the list while it is still empty and reads it a frame later.
        // EndVisualsRefresh therefore has to come before that, or tiles added afterwards miss the
        // refresh.
        owner.StartRoutine(RefreshVisualsRoutine(batch));
        t_VisualsRefresh = batch;
    }

    /// <summary>
    /// Only ends the collecting; the routine holds its own reference to the list and still runs.
    /// </summary>
    internal static void EndVisualsRefresh() => t_VisualsRefresh = null;

    // As each tile's own routine would: a frame later, the visuals that are still running refresh.
    private static IEnumerator RefreshVisualsRoutine(List<NodeVisuals> batch)
    {
        yield return null;
        foreach (var visuals in batch)
        {
            // Tested after the wait, because a tile can be destroyed or switched off within that
            // frame.
            if (EngineObject.IsAlive(visuals) && visuals.IsActiveAndEnabled) visuals.AssignDirectionMesh();
        }
    }

    /// <summary>
    /// Writes the record that CheckJSON and ConnectJSON read. The indices refer to the two lists
    /// passed in, so loading needs the same order. On a false result nodeData may already hold the
    /// type, the pose and the neighbours.
    /// </summary>
    public bool SaveJSON(JsonNode nodeData, List<Node> allNodes, List<LevelMakerObject> allLevelObjects, LevelMakerSettings? levelEditorSettings,
        ref StringBuilder errorStringBuilder)
    {
        string typeId = levelEditorSettings?.GetNodeID(this) ?? "";
        if (string.IsNullOrEmpty(typeId))
        {
            errorStringBuilder.Append("Node doesn't have a typeID\n");
            return false;
        }
        nodeData.Set("type_id", RecordNumbers.TypeId(typeId));
        RecordNumbers.WritePose(nodeData, Transform.LocalPosition, Transform.LocalRotation);
        // A tile without any neighbour gets no neighbours key; with at least one, all four sides
        // are written, since the position in the array is the side.
        bool any = false;
        for (int i = 0; i < 4; i++) any |= GetNeighbour((Direction)i) is not null;
        if (any)
        {
            var neighbours = JsonNode.NewArray();
            for (int i = 0; i < 4; i++) neighbours.Add(RecordNumbers.Integer(RecordIndex.IndexOf(allNodes, GetNeighbour((Direction)i))));
            nodeData.Set("neighbours", neighbours);
        }
        JsonNode? objects = null;
        foreach (var p in m_LevelBuilderObjects)
        {
            if (p.LevelObject is null || !EngineObject.IsAlive(p.LevelObject))
            {
                errorStringBuilder.Append("Node contains levelobject 'null' (").Append(Name).Append(")\n");
                return false;
            }
            int index = RecordIndex.IndexOf(allLevelObjects, p.LevelObject);
            // An index is the only link to the object in the record, so one missing from the list
            // ends the save of this tile instead of being left out.
            if (index < 0)
            {
                errorStringBuilder.Append("Node contains levelobject that is not in the 'allLevelObjects' list (").Append(Name).Append(", ")
                    .Append(p.LevelObject.Name).Append(")\n");
                return false;
            }
            var entry = JsonNode.NewObject();
            entry.Set("levelobject_id", RecordNumbers.Integer(index));
            // None is left out, as ConnectJSON takes a missing key for None.
            if (p.Direction != Direction.None) entry.Set("direction", RecordNumbers.Integer((int)p.Direction));
            (objects ??= JsonNode.NewArray()).Add(entry);
        }
        if (objects != null) nodeData.Set("levelobjects", objects);
        return true;
    }
}
