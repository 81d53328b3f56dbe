/*
 * SetEnabled chooses the destination and asks the node to move; the node's own events then drive
 * the rest. OnNodeStartMove adds the blockers and cuts the links, OnNodeEndMove links the tile
 * again, releases the blockers and requests a level update. Those events arrive only after Listen
 * has subscribed, through SetMyNode or OnStarted, and Listen also records the home position and
 * neighbours that the way back relies on. The path markers are separate objects beside the tile,
 * built from the mover's and the target's positions.
 */
using System.Numerics;
using System.Text;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tweening;
using Nimbrel.Audio;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Protocol.Json;
using Quillon.Utilities;

namespace Nimbrel.LevelObjects;

/// <summary>
/// Carries the tile it stands on: enabled, to its target; disabled, back to where it started. While the tile
/// moves it holds player input and the turn, is cut off from its neighbours and is linked anew on arrival.
/// </summary>
public class TileMover : LevelMakerObject
{
    /// <summary>
    /// Blockers are added and removed under this key together with the mover itself, so both calls
    /// must use the same pair.
    /// </summary>
    public const string c_MovingKey = "TileMover: Node Moving";
    public const string c_PathVisualsName = "TileMover_PathVisuals";
    public const string c_Disabled = "INTERNAL Can't use TileMover: It is disabled";

    public Transform? m_Target;
    public bool m_ShowParentNode;
    /// <summary>
    /// Home of the tile, taken in Listen from where the node stands at that moment; a switch to
    /// another node replaces it.
    /// </summary>
    public Vector3 m_OriginalPosition;
    /// <summary>
    /// Seconds per tile, a tile being 4 units: a 12-unit path is 3 tiles and takes 0.75 s at 0.25.
    /// </summary>
    public float m_EaseTimePerTile = 0.25f;
    public bool m_BlockInputWhileMoving = true;
    public bool m_AutoAssignNeighbours = true;
    /// <summary>
    /// Links used on arrival at the target when m_AutoAssignNeighbours is off.
    /// </summary>
    public Node? m_NorthNeighbour, m_EastNeighbour, m_SouthNeighbour, m_WestNeighbour;
    public bool m_CreatePathVisual = true;
    public TileMoverPathVisualObjects? m_PathVisualObjects;
    public List<GameObject> m_PathVisuals = new();
    public SoundEffectTypeDefinition? m_StartMoveSoundEffect;
    public SoundEffectTypeDefinition? m_StopMoveSoundEffect;
    /// <summary>
    /// Neighbours found by Listen, indexed by Direction 0 to 3; restored on the return home when
    /// m_AutoAssignNeighbours is off.
    /// </summary>
    public Node?[] m_OriginalNeighbours = new Node?[4];
    /// <summary>
    /// True while the subscriptions made by Listen stand; it guards against subscribing twice and
    /// against unsubscribing without need.
    /// </summary>
    public bool initialized;
    public bool m_IsApplicationQuitting;
    private bool m_BlockersAdded;
    /// <summary>
    /// The manager actually subscribed to, kept so that StopListening unsubscribes from that one
    /// even if the node's field has changed since.
    /// </summary>
    private NodeStateManager? m_StateManager;

    public Transform? Target => m_Target;

    public override void SetMyNode(Node? node)
    {
        // The same node passes through when not yet initialized, so a node that was assigned
        // without Listen still gets its subscriptions.
        if (ReferenceEquals(node, m_MyNode) && initialized) return;
        if (initialized && m_MyNode is not null)
        {
            // Done before the base call, while m_MyNode still names the former node, whose hidden
            // visuals are also shown again.
            StopListening(m_MyNode);
            m_MyNode.NodeVisuals?.ShowVisuals(true);
        }
        base.SetMyNode(node);
        if (node is null) return;
        Listen(node);
        node.NodeVisuals?.ShowVisuals(false);
    }

    private void Listen(Node node)
    {
        node.NodeStartMoveEvent += OnNodeStartMove;
        node.NodeEndMoveEvent += OnNodeEndMove;
        m_StateManager = node.m_NodeStateManager;
        if (m_StateManager != null) m_StateManager.OnStateChangedEvent += OnNodeStateChanged;
        // Position and neighbours are read as they are now, so listening has to begin while the
        // tile stands at home and is already linked.
        m_OriginalPosition = node.Transform.Position;
        for (int i = 0; i < 4; i++) m_OriginalNeighbours[i] = node.GetNeighbour((Direction)i);
        initialized = true;
    }

    private void StopListening(Node node)
    {
        node.NodeStartMoveEvent -= OnNodeStartMove;
        node.NodeEndMoveEvent -= OnNodeEndMove;
        if (m_StateManager != null) m_StateManager.OnStateChangedEvent -= OnNodeStateChanged;
        m_StateManager = null;
        initialized = false;
    }

    private void OnNodeStateChanged(NodeStateChange change) => CharacterStepOnNodeAnimation(change.newState, change.previousState, m_StateManager);

    protected override void OnStarted()
    {
        // Covers a node that was already set without passing through SetMyNode.
        if (m_MyNode is not null && !initialized) Listen(m_MyNode);
        var dummy = GetDummyVisual();
        if (dummy != null) dummy.GameObject.SetActive(false);
        if (m_CreatePathVisual) CreateVisualPath();
        // Runs last and so decides the tile's visibility, overriding the hiding done in SetMyNode.
        SetParentNodeVisibility(m_ShowParentNode);
    }

    protected override void OnDestroyed()
    {
        if (m_MyNode is not null && initialized)
        {
            StopListening(m_MyNode);
            // Skipped while the application quits, when there is no level left to show the tile
            // in.
            if (!m_IsApplicationQuitting) m_MyNode.NodeVisuals?.ShowVisuals(true);
        }
        // A mover destroyed in mid-move gets no end event, so the blockers are released here or
        // input would stay held.
        ReleaseBlockers();
        ClearVisualPaths();
    }

    public void OnApplicationQuit() => m_IsApplicationQuitting = true;

    /// <summary>The step-on dip: the mover sinks a little under a player and comes back up.</summary>
    public override void CharacterStepOnNodeAnimation(NodeStateDefinition? newState, NodeStateDefinition? previousState, NodeStateManager? nodeStateManager)
    {
        if (nodeStateManager == null || newState is null) return;
        if (!ReferenceEquals(newState, nodeStateManager.PlayerStepOnState) && !ReferenceEquals(newState, nodeStateManager.PlayerStompedStepOnState)) return;
        // Completes a running dip first, so that quick steps in a row do not start from a
        // half-sunk height.
        Transform.KillTweens(complete: true);
        CoreTweens.LocalYSequence(Transform, new[] { (-0.3f, 0.1f), (0f, 0.5f) });
    }

    public override bool CanUse(Character character)
    {
        if (m_IsEnabled) return true;
        Log.Info(c_Disabled, this);
        return false;
    }

    public override void SetEnabled(bool state)
    {
        // Repeating the present state starts no second move.
        if (state == m_IsEnabled) return;
        // The state changes even when there is no target, no node or a reset under way; only the
        // move is left out.
        base.SetEnabled(state);
        var node = m_MyNode;
        if (m_Target == null || node is null) return;
        var director = LevelDirector.Instance;
        if (director != null && director.IsLevelResetting) return;
        var position = node.Transform.Position;
        if (state)
        {
            // A target that is a child of the mover travels with it, so its world position is no
            // fixed goal; home plus local offset is. With home at x = 8 and offset 12 the goal
            // stays 20, even when the mover is enabled again at x = 14 on its way back. That trip
            // is 6 units, 1.5 tiles. A target elsewhere gives its world position directly.
            var destination = ReferenceEquals(m_Target.Parent, Transform) ? m_OriginalPosition + m_Target.LocalPosition : m_Target.Position;
            float tiles = Vector3.Distance(position, destination) / 4f;
            node.MovePosition(destination, tiles * m_EaseTimePerTile);
            return;
        }
        float back = Vector3.Distance(position, m_OriginalPosition) / 4f;
        // Measured in tiles, so the threshold of 0.05 is 0.2 units.
        if (back > 0.05f) node.MovePosition(m_OriginalPosition, back * m_EaseTimePerTile);
        else node.Transform.Position = m_OriginalPosition; // close enough: no move, no move events
    }

    public override void SetMaterials(Material? mainMaterial, Material? linkedMaterial)
    {
        base.SetMaterials(mainMaterial, linkedMaterial);
        m_MyNode?.NodeVisuals?.ShowVisuals(false);
    }

    public virtual void OnNodeStartMove()
    {
        var turns = LevelTurnManager.Instance;
        // The flag keeps a second start event from adding the blockers again before the first pair
        // is released.
        if (m_BlockInputWhileMoving && turns != null && !m_BlockersAdded)
        {
            turns.PlayerInputBlocker.Add(c_MovingKey, this);
            turns.EnvironmentBlocker.Add(c_MovingKey, this);
            m_BlockersAdded = true;
        }
        // Four empty slots replace the current links, so no neighbour leads onto the tile while it
        // is away.
        if (m_MyNode is not null) NodeUtility.SetNewNeighbours(m_MyNode, m_MyNode.m_Neighbours.ToArray(), new Node?[4]);
        if (m_StartMoveSoundEffect != null) m_StartMoveSoundEffect.Play(Transform.Position);
    }

    public virtual void OnNodeEndMove()
    {
        var node = m_MyNode;
        if (node is not null)
        {
            if (m_AutoAssignNeighbours) NodeUtility.AutoAssignNeighbours(node, true);
            else
            {
                // The order must be that of Direction 0 to 3, as in m_OriginalNeighbours, because
                // both arrays go to the same call.
                var fixedOnes = m_IsEnabled ? new[] { m_NorthNeighbour, m_EastNeighbour, m_SouthNeighbour, m_WestNeighbour } : m_OriginalNeighbours.ToArray();
                NodeUtility.SetNewNeighbours(node, node.m_Neighbours.ToArray(), fixedOnes);
            }
        }
        if (m_StopMoveSoundEffect != null) m_StopMoveSoundEffect.Play(Transform.Position);
        // Input returns only after the tile is linked, so no move can be made across the old, cut
        // links.
        ReleaseBlockers();
        LevelDirector.Instance?.RequestLevelUpdate();
    }

    private void ReleaseBlockers()
    {
        // Relies on what was added, not on m_BlockInputWhileMoving, so changing that setting in
        // mid-move cannot strand a blocker. Both the end of a move and destruction may call this.
        if (!m_BlockersAdded) return;
        m_BlockersAdded = false;
        var turns = LevelTurnManager.Instance;
        if (turns == null) return;
        turns.PlayerInputBlocker.Remove(c_MovingKey, this);
        turns.EnvironmentBlocker.Remove(c_MovingKey, this);
    }

    public override void PreReset()
    {
        // Returns to the stored reset state; the neighbour visuals call below is paired with the
        // one in PostReset, which passes false.
        SetEnabled(m_IsEnabledReset);
        if (m_MyNode is not null) NodeUtility.UpdateNeighbourVisuals(m_MyNode, m_MyNode.m_Neighbours.ToArray(), true);
    }

    public override void PostReset()
    {
        if (m_MyNode is not null) NodeUtility.UpdateNeighbourVisuals(m_MyNode, m_MyNode.m_Neighbours.ToArray(), false);
    }

    // ---- path markers ----

    public MeshRenderer? GetDummyVisual() => m_Target == null ? null : m_Target.GetComponentInChildren<MeshRenderer>(true);

    public void CreateVisualPathEditor() => CreateVisualPath();

    /// <summary>n + 1 markers from the mover to its target, one per tile; none on a path that is not level.</summary>
    public void CreateVisualPath()
    {
        // Removes the earlier markers, so that building the path again does not pile them up.
        ClearVisualPaths();
        if (m_Target == null || m_PathVisualObjects == null) return;
        var p = Transform.Position;
        var t = m_Target.Position;
        // Points from the target back to the mover, which is why the marker positions subtract u.
        var d = p - t;
        float length = d.Length();
        // With mover and target on the same spot the zero vector avoids a division by zero, and n
        // = 0 leaves one marker.
        var u = length > 1e-5f ? d / length : Vector3.Zero;
        // Rounded to whole tiles, halves to the even number: 10 units are 2.5 tiles and give n =
        // 2, 14 units are 3.5 and give n = 4.
        int n = (int)Math.Round(length / 4f, MidpointRounding.ToEven);
        // u has length 1, so this refuses paths that rise or fall by more than a tenth of their
        // length.
        if (u.Y < -0.1f || u.Y > 0.1f) return;
        var turn = Rotation.ToEuler(Rotation.FromToRotation(-Vector3.UnitX, u));
        for (int i = 0; i <= n; i++)
        {
            var template = i == 0 || i == n ? m_PathVisualObjects.StartEndNode : m_PathVisualObjects.InBetweenNode;
            if (template == null) continue;
            var marker = InstantiatePathVisual(template);
            if (marker == null) continue;
            // From x = 0 to x = 12, u is (-1, 0, 0) and n = 3, so the markers stand at 0, 4, 8 and
            // 12. When the length is no multiple of 4, the last one misses the target by the
            // remainder.
            marker.Transform.Position = p - u * 4f * i;
            // The last marker is rolled by half a turn, so the shared end template faces the other
            // way there.
            float roll = Maths.WrapAngle(turn.Z) + (i == n ? 180f : 0f);
            marker.Transform.Rotation = Rotation.Euler(-90f, Maths.WrapAngle(turn.Y), roll);
            SetPathVisualColor(marker);
        }
    }

    public void ClearVisualPaths()
    {
        for (int i = m_PathVisuals.Count - 1; i >= 0; i--)
        {
            // The holder may be shared with other movers, so only markers from this mover's own
            // list are destroyed.
            if (EngineObject.IsAlive(m_PathVisuals[i])) GameObject.Destroy(m_PathVisuals[i]);
        }
        m_PathVisuals.Clear();
    }

    public GameObject? InstantiatePathVisual(GameObject template)
    {
        // The holder hangs beside the tile, not under it, so the markers stay in place when the
        // tile moves. Movers under the same parent find the same holder by name.
        var tileParent = m_MyNode?.Transform.Parent ?? Transform.Parent;
        if (tileParent is null) return null;
        var holder = tileParent.Find(c_PathVisualsName) ?? new GameObject(c_PathVisualsName, tileParent).Transform;
        var marker = GameObject.Instantiate(template, holder);
        m_PathVisuals.Add(marker);
        return marker;
    }

    public void SetPathVisualColor(GameObject marker)
    {
        // Markers take the colour of the first linked renderer; without one they keep the
        // template's material.
        if (m_LinkedMaterialRenderers.Count == 0 || m_LinkedMaterialRenderers[0] == null) return;
        var renderer = marker.GetComponentInChildren<MeshRenderer>();
        if (renderer != null) renderer.SharedMaterial = m_LinkedMaterialRenderers[0].SharedMaterial;
    }

    public void SetParentNodeVisibility(bool visible) => m_MyNode?.NodeVisuals?.ShowVisuals(visible);

    // ---- the tile mover record ----

    public override bool CheckJSON(JsonNode levelObjectData, int levelObjectID, int maxSectorID, int maxNodeID, int maxLevelObjectID,
        string errorPrefix, string errorSuffix, LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
    {
        // Tested without asking for the key first, since a mover needs its tile; target_position
        // is optional.
        bool ok = UtilityMethods.CheckIntInJSONObject(levelObjectData, "node_id", 0, maxNodeID, null, errorPrefix, errorSuffix, errorStringBuilder);
        if (levelObjectData.ContainsKey("target_position"))
            ok &= UtilityMethods.CheckVectorInJSONObject(levelObjectData, "target_position", 3, -1000f, 1000f, null, errorPrefix, errorSuffix, errorStringBuilder);
        ok &= base.CheckJSON(levelObjectData, levelObjectID, maxSectorID, maxNodeID, maxLevelObjectID, errorPrefix, errorSuffix, levelEditorSettings, ref errorStringBuilder);
        return ok;
    }

    public override bool BuildJSON(JsonNode levelObjectData, LevelMakerObject? levelObjectTemplate, LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
    {
        // SaveJSON omits a zero offset, so the key may be absent here.
        if (m_Target != null) m_Target.LocalPosition = RecordNumbers.ReadVector(levelObjectData, "target_position");
        return base.BuildJSON(levelObjectData, levelObjectTemplate, levelEditorSettings, ref errorStringBuilder);
    }

    public override bool ConnectJSON(JsonNode levelObjectData, List<LevelSector> allSectors, List<Node> allNodes, List<LevelMakerObject> allLevelObjects,
        LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
    {
        int id = levelObjectData["node_id"].AsInt;
        // Going through SetMyNode also subscribes and records home and neighbours, so the nodes
        // should be placed and linked by now.
        if (id >= 0 && id < allNodes.Count) SetMyNode(allNodes[id]);
        return true;
    }

    public override bool SaveJSON(JsonNode levelObjectData, List<LevelSector> allSectors, List<Node> allNodes, List<LevelMakerObject> allLevelObjects,
        LevelMakerSettings? levelEditorSettings, ref StringBuilder errorStringBuilder)
    {
        if (!base.SaveJSON(levelObjectData, allSectors, allNodes, allLevelObjects, levelEditorSettings, ref errorStringBuilder)) return false;
        if (m_MyNode is null)
        {
            errorStringBuilder.Append("Tile mover is missing an attached node\n");
            return false;
        }
        // The index in allNodes is what ConnectJSON looks up, so a node outside the list cannot be
        // saved.
        int index = RecordIndex.IndexOf(allNodes, m_MyNode);
        if (index < 0)
        {
            errorStringBuilder.Append("Tile mover node is not in the 'allNodes' list\n");
            return false;
        }
        levelObjectData.Set("node_id", index);
        if (m_Target != null && !RecordNumbers.IsZero(m_Target.LocalPosition)) levelObjectData.Set("target_position", RecordNumbers.Rounded(m_Target.LocalPosition));
        return true;
    }
}
