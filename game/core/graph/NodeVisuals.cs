/*
 * Turns a tile's state changes into what is seen and heard. Initialize, run from OnStarted,
 * subscribes SetStyleWithBuffer to the NodeStateManager's change event; changes then pass through
 * a timed queue to SetStyle, which sets mesh and material, plays particles and sound and lets
 * PlayNodeAnimation choose a bounce. Bounces go through PlayHeights on m_NodeMeshParent, so a new
 * one ends the one still running. AssignDirectionMesh works apart from the states: it turns the
 * node's links into a mesh and a rotation through Layout. SetNodeTheme and Reset style the tile
 * directly, past the queue.
 */
using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tweening;
using Nimbrel.LevelObjects;

namespace Nimbrel.Core;

/// <summary>
/// The presentation of one tile: its mesh and material per node state through the theme's styles (one change at
/// most every 0.2 s), the direction mesh of its links, particles per state and the small bounces.
/// </summary>
public class NodeVisuals : Component, IResetable
{
    public const float StyleInterval = 0.2f;

    public NodeThemeDefinition? m_NodeTheme;
    public bool m_SetDirectionMeshOnValidate;
    public bool m_AllowNodeAnimations = true;
    public bool m_AllowNodeAnimationWithLevelObject;
    public ParticleSystem? m_CouldJumpParticles;
    public ParticleSystem? m_ReadyToJumpParticles;
    public Transform? m_NodeMeshParent;
    public MeshRenderer? m_DirectionMesh;
    public MeshRenderer? m_DirectionMeshRenderer;
    public MeshRenderer? m_NodeMeshFilter;
    public MeshRenderer? m_NodeMeshRenderer;
    public GameObject? m_NodeMeshObject;
    public Node? m_Node;
    protected NodeStateManager? m_NodeStateManager;
    /// <summary>
    /// The rest position that ResetNodePosition glides back to; SetLocalStartPosition lowers it to
    /// -0.2 while a character stands on the tile.
    /// </summary>
    protected Vector3 m_LocalStartPosition;
    /// <summary>
    /// The mesh shown in the default and step-on states. Initialize takes it from the renderer, and
    /// GetNodeMeshForState overwrites its mesh on a stomp.
    /// </summary>
    protected NodeMeshPairEntry? m_StartingNodeMeshPair;
    // The queue and the particle map are made on first use: a level clones hundreds of tiles, and most never
    // queue a change or have a particle effect.
    protected Queue<NodeStateChange>? m_NodeStateChangeQueue;
    /// <summary>
    /// True from the first styled change until a timer finds the queue empty; while it is set, new
    /// changes only join the queue.
    /// </summary>
    protected bool m_IsProcessingQueue;
    protected bool m_IsBeingDestroyed;
    protected Dictionary<NodeStateDefinition, ParticleSystem>? m_NodeStateParticles;
    // Each tile has a wobble stream of its own, seeded by the order in which its world's tiles initialised.
    // Copies share the template's reference, so a stream counts as this tile's only when made for its id.
    private RandomSource? m_Random;
    private int m_RandomOwnerId;
    private int m_RandomSeed = BaseSeed;
    private bool m_Initialized;
    // The handler as subscribed, so that the unsubscription needs no second delegate.
    private NodeStateManager.OnStateChangedDelegate? m_StateHandler;

    /// <summary>
    /// FNV-1a depends on the text alone, so the seed is the same in every run, unlike
    /// string.GetHashCode, which .NET randomises per process. The unchecked cast lets a large hash
    /// become a negative int.
    /// </summary>
    private static readonly int BaseSeed = unchecked((int)TextHash.Fnv1a("NodeVisuals"));
    /// <summary>
    /// Boxed so that the increment in Initialize changes the one counter its world's tiles share,
    /// not a copy of the number.
    /// </summary>
    private static readonly WorldLocal<StrongBox<int>> s_InitializedCount = new(() => new StrongBox<int>());
    private static readonly IReadOnlyDictionary<NodeStateDefinition, ParticleSystem> s_NoParticles = new Dictionary<NodeStateDefinition, ParticleSystem>();

    public NodeThemeDefinition? NodeTheme => m_NodeTheme;
    public bool HasTheme => m_NodeTheme != null;
    public Transform? NodeMeshParent => m_NodeMeshParent;
    public MeshRenderer? DirectionMesh => m_DirectionMesh;
    public MeshRenderer? NodeMeshFilter => m_NodeMeshFilter;
    public MeshRenderer? NodeMeshRenderer => m_NodeMeshRenderer;
    public GameObject? NodeMeshObject => m_NodeMeshObject;
    public Node? Node => m_Node;
    public bool IsProcessingQueue => m_IsProcessingQueue;
    public int QueuedChanges => m_NodeStateChangeQueue?.Count ?? 0;
    public IReadOnlyDictionary<NodeStateDefinition, ParticleSystem> StateParticles => m_NodeStateParticles ?? s_NoParticles;

    public void UseRandom(RandomSource random)
    {
        m_Random = random;
        m_RandomOwnerId = InstanceId;
    }

    /// <summary>
    /// Made at the first wobble. The id check gives a cloned tile its own stream; with the
    /// template's it would share draws, and each tile's wobble would depend on the others'.
    /// </summary>
    private RandomSource WobbleRandom
    {
        get
        {
            if (m_Random == null || m_RandomOwnerId != InstanceId) UseRandom(new RandomSource(m_RandomSeed));
            return m_Random!;
        }
    }

    /// <summary>
    /// A one-time request set by AssignDirectionMeshOnStart and cleared by OnStarted before it
    /// chooses the mesh.
    /// </summary>
    private bool m_DirectionMeshOnStart;

    protected override void OnStarted()
    {
        Initialize();
        if (!m_DirectionMeshOnStart) return;
        m_DirectionMeshOnStart = false;
        AssignDirectionMesh();
    }

    /// <summary>
    /// For a tile not running yet (its sector inactive, or its scene still being built): the strip is chosen when
    /// the tile starts, when its links and the level's settings are there; no routine is started on it before.
    /// </summary>
    public void AssignDirectionMeshOnStart() => m_DirectionMeshOnStart = true;

    protected override void OnDestroyed()
    {
        m_IsBeingDestroyed = true;
        // m_StateHandler stays null when Initialize never ran or found no state manager; there is
        // then nothing to unsubscribe.
        if (m_NodeStateManager is not null && m_StateHandler is not null) m_NodeStateManager.OnStateChangedEvent -= m_StateHandler;
    }

    public void Initialize()
    {
        // A second run would subscribe the handler twice, so that each change is queued twice, and
        // would instantiate the particle objects again.
        if (m_Initialized) return;
        m_Initialized = true;
        if (m_Node is null) m_Node = GetComponent<Node>();
        var counter = s_InitializedCount.Value;
        // The count spreads the seeds: the first tile gets BaseSeed, the second BaseSeed +
        // 486187739, and so on, with overflow wrapping round. Changing the order in which tiles
        // initialise therefore changes their wobbles.
        m_RandomSeed = unchecked(BaseSeed + counter.Value++ * 486187739);
        m_NodeStateManager = GetComponent<NodeStateManager>();
        if (m_NodeStateManager != null) m_NodeStateManager.OnStateChangedEvent += m_StateHandler = SetStyleWithBuffer;
        m_NodeStateParticles?.Clear();
        m_IsProcessingQueue = false;
        if (m_NodeTheme != null)
        {
            foreach (var entry in m_NodeTheme.StateStyles)
            {
                if (entry.State == null || entry.Style?.ParticleObject == null) continue;
                var instance = GameObject.Instantiate(entry.Style.ParticleObject, Transform);
                var particles = instance.GetComponent<ParticleSystem>();
                if (particles == null) continue;
                instance.Transform.LocalPosition = Vector3.Zero;
                instance.SetActive(true);
                // The instance is active but stopped, so nothing is emitted until SetStyle enters
                // its state and calls Play.
                particles.Stop();
                (m_NodeStateParticles ??= new())[entry.State] = particles;
            }
        }
        m_LocalStartPosition = Vector3.Zero;
        // Must come before the first queued change: GetNodeMeshForState returns this pair's mesh
        // for the plain states, and without it they would keep whatever mesh is showing.
        m_StartingNodeMeshPair = RegisterNodeMeshPairEntry();
    }

    // ---- themes and styles ----

    public virtual void SetNodeTheme(NodeThemeDefinition? theme)
    {
        m_NodeTheme = theme;
        ApplyFirstStateNodeStyleDefinition();
        // The assignment inside the condition keeps the found node in m_Node, so a tile themed
        // before Initialize can be recorded too.
        if (m_Node is not null || (m_Node = GetComponent<Node>()) is not null) NodeUtility.AddFeedbackNode(m_Node!, SetNodeThemeFeedback);
    }

    /// <summary>The feedback record's name for tiles themed by <see cref="SetNodeTheme"/>.</summary>
    public const string SetNodeThemeFeedback = "SetNodeTheme";

    public void ApplyCurrentNodeTheme() => SetNodeTheme(m_NodeTheme);

    public void ApplyFirstStateNodeStyleDefinition()
    {
        var first = m_NodeTheme != null && m_NodeTheme.StateStyles.Count > 0 ? m_NodeTheme.StateStyles[0].State : null;
        // The null previous state makes PlayNodeAnimation return at once, so applying a theme or
        // resetting never bounces the tile. With no theme, or one without styles, first is null
        // and SetStyle does nothing.
        SetStyle(new NodeStateChange(null, first));
    }

    /// <summary>
    /// Three changes raised together are styled at about 0, 0.2 and 0.4 s; the timer at 0.6 s finds
    /// the queue empty and ends the processing.
    /// </summary>
    public void SetStyleWithBuffer(NodeStateChange change)
    {
        (m_NodeStateChangeQueue ??= new()).Enqueue(change);
        if (!m_IsProcessingQueue) ProcessNextItemInQueue();
    }

    private void ProcessNextItemInQueue()
    {
        if (m_NodeStateChangeQueue is not { Count: > 0 })
        {
            m_IsProcessingQueue = false;
            return;
        }
        // Set before SetStyle runs, so a change raised during the styling waits in the queue
        // instead of being styled inside it.
        m_IsProcessingQueue = true;
        SetStyle(m_NodeStateChangeQueue.Dequeue());
        // Scheduled even when the queue is now empty: a change that comes 0.05 s later still waits
        // out the interval.
        Timers.Schedule(StyleInterval, ProcessNextItemInQueue, this);
    }

    /// <summary>
    /// Compares by reference, so a state with an equal name but another instance finds no style.
    /// The first matching entry wins.
    /// </summary>
    protected NodeStyle? FindStyle(NodeStateDefinition? state)
    {
        if (m_NodeTheme == null || state == null) return null;
        foreach (var e in m_NodeTheme.StateStyles)
        {
            if (ReferenceEquals(e.State, state)) return e.Style;
        }
        return null;
    }

    public virtual void SetStyle(NodeStateChange change)
    {
        var style = FindStyle(change.newState);
        if (style == null) return;
        // A null mesh from here on means that the tile keeps the one it has.
        var mesh = GetNodeMeshForState(change, style);
        var material = style.SelectedMaterial ?? style.GetSelectedMaterialFromNodeMeshPair();
        // Placed after GetNodeMeshForState so that a stomp is still recorded in the starting pair
        // while the base mesh is shown under a level object. The theme can't be null here, since
        // FindStyle found a style in it.
        if (NodeHasVisibleLevelObject() && m_NodeTheme!.LevelObjectBaseMesh != null) mesh = m_NodeTheme.LevelObjectBaseMesh;
        if (mesh != null) SetNodeMesh(mesh);
        if (material != null) SetNodeMeshMaterial(material);
        if (m_NodeTheme!.DirectionMeshMaterial != null) SetDirectionMeshMaterial(m_NodeTheme.DirectionMeshMaterial);
        if (change.newState != null && m_NodeStateParticles != null && m_NodeStateParticles.TryGetValue(change.newState, out var particles)
            && EngineObject.IsAlive(particles))
        {
            particles.GameObject.SetActive(true);
            particles.Play();
        }
        PlayNodeAnimation(change);
        style.SoundEffect?.Play();
    }

    protected Mesh? GetNodeMeshForState(NodeStateChange change, NodeStyle style)
    {
        var states = m_NodeStateManager;
        if (states == null) return m_StartingNodeMeshPair?.Mesh;
        var s = change.newState;
        // The stomped pair takes its mesh from the style, the plain pair from the starting mesh; a
        // state outside these four returns null and changes no mesh.
        if (s != null && (ReferenceEquals(s, states.PlayerStompedDefaultState) || ReferenceEquals(s, states.PlayerStompedStepOnState)))
        {
            var stomped = style.SelectedNodeMeshPair?.Mesh;
            if (stomped == null) return null;
            // A stomped tile keeps its stomped mesh from now on, in its plain states too.
            m_StartingNodeMeshPair?.ReplaceMesh(stomped);
            return stomped;
        }
        if (s != null && (ReferenceEquals(s, states.PlayerStepOnState) || ReferenceEquals(s, states.PlayerDefaultState))) return m_StartingNodeMeshPair?.Mesh;
        return null;
    }

    // ---- bounces ----

    public bool NodeHasVisibleLevelObject()
    {
        var node = m_Node ?? GetComponent<Node>();
        if (node?.LevelObjects == null) return false;
        foreach (var lo in node.LevelObjects)
        {
            if (!EngineObject.IsAlive(lo) || !lo.GameObject.ActiveSelf) continue;
            // Inactive children are searched as well, because IsVisualActive, not the object's
            // active flag, decides whether the level object counts as visible.
            var visual = lo.GetComponentInChildren<LevelObjectVisual>(includeInactive: true);
            if (visual != null && visual.IsVisualActive) return true;
        }
        return false;
    }

    /// <summary>
    /// The two switches don't combine: with a visible level object only
    /// m_AllowNodeAnimationWithLevelObject counts, without one only m_AllowNodeAnimations.
    /// </summary>
    public bool NodeShouldPlayAnimation() => NodeHasVisibleLevelObject() ? m_AllowNodeAnimationWithLevelObject : m_AllowNodeAnimations;

    private bool HasCharacter => (m_Node ?? GetComponent<Node>())?.CharacterIsOnMe == true;

    private bool IsStepOn(NodeStateDefinition? s) => s != null && m_NodeStateManager != null
        && (ReferenceEquals(s, m_NodeStateManager.PlayerStepOnState) || ReferenceEquals(s, m_NodeStateManager.PlayerStompedStepOnState));

    private bool IsStomped(NodeStateDefinition? s) => s != null && m_NodeStateManager != null
        && (ReferenceEquals(s, m_NodeStateManager.PlayerStompedDefaultState) || ReferenceEquals(s, m_NodeStateManager.PlayerStompedStepOnState));

    /// <summary>Stops the mesh parent's running tweens (completing them) and plays local heights one after the other.</summary>
    protected Sequence? PlayHeights(params (float y, float duration)[] legs) => PlayHeights(0f, legs);

    protected Sequence? PlayHeights(float delay, params (float y, float duration)[] legs)
    {
        var parent = m_NodeMeshParent;
        if (parent is null || !EngineObject.IsAlive(parent)) return null;
        parent.KillTweens(true);
        var sequence = Tween.Sequence().SetTarget(parent);
        if (delay > 0) sequence.AppendInterval(delay);
        foreach (var (y, d) in legs)
        {
            // A negative duration is a pause and its height is ignored: (0f, -0.1f) holds the tile
            // where it is for 0.1 s.
            if (d < 0) sequence.AppendInterval(-d);
            else sequence.Append(parent.TweenLocalPositionY(y, d));
        }
        return sequence;
    }

    public void PlayNodeAnimation(NodeStateChange change)
    {
        if (change.previousState == null || !NodeShouldPlayAnimation()) return;
        var node = m_Node ?? GetComponent<Node>();
        float b = m_NodeTheme?.BounceModifier ?? 1f;
        bool playerHere = node != null && node.PlayerIsOnMe();
        // The stomping player's own tile: five legs of 0.35 s in all, ending at -0.2, the rest
        // height of a tile with a character on it.
        if (playerHere && m_NodeStateManager != null && m_NodeStateManager.Stomped)
        {
            PlayHeights((0f, 0.05f), (-0.4f * b, 0.1f), (0f, 0.1f), (-0.3f, 0.05f), (-0.2f, 0.05f));
            // Loops over a copy, so a bounce that changes the Characters list can't break the
            // loop.
            foreach (var c in node!.Characters.ToArray()) if (EngineObject.IsAlive(c)) c.TweenBounceOnNode(b);
            return;
        }
        // Plain changes sink or raise the tile; only a stomped state on a tile without the player
        // goes on to the wobble below.
        if (!IsStomped(change.newState) || playerHere)
        {
            if (IsStepOn(change.newState))
            {
                // Coming from another step-on state the tile is already down, so it sinks only on
                // the first one.
                if (HasCharacter && !IsStepOn(change.previousState)) PlayHeights((-0.2f, 0.1f));
                return;
            }
            if (IsStepOn(change.previousState))
            {
                // During a level reset the tile isn't raised here; PostReset moves it through
                // ResetNodePosition.
                if (LevelDirector.Instance?.IsLevelResetting == true) return;
            }
            else if (m_NodeStateManager?.PlayerDefaultState == null) return;
            PlayHeights((0f, 0.1f));
            return;
        }
        var random = WobbleRandom;
        // Both values come from the tile's own stream, in this order; swapping the draws would
        // change the wobble a given seed produces.
        float r = random.Range(0.11f, 0.1999f);
        float delay = random.Range(0f, 0.0999f);
        float c0 = HasCharacter ? -0.2f : 0f;
        // The wobble swings round c0 and lasts 0.48 s after the delay. With b = 1 and no character
        // it goes to 0.1, r, -0.1, 0.05, -0.05, 0.02 and 0. The last height isn't scaled by b, so
        // the tile settles at its rest height under any theme.
        PlayHeights(delay, (0.1f * b, 0.07f), (r * b, 0.04f), (0f, -0.1f), ((c0 - 0.1f) * b, 0.05f), ((c0 + 0.05f) * b, 0.05f),
            ((c0 - 0.05f) * b, 0.05f), ((c0 + 0.02f) * b, 0.05f), (c0, 0.07f));
    }

    public virtual void PlayerJumpStartAnimation()
    {
        // Dips to -0.3, then ends at 0.1, above the rest height, until a later call moves the mesh
        // parent again.
        if (NodeShouldPlayAnimation()) PlayHeights((-0.3f, 0.1f), (0.1f, 0.1f));
    }

    public virtual void PlayerJumpLandAnimation()
    {
        if (NodeShouldPlayAnimation()) PlayHeights((-0.7f, 0.1f));
    }

    public virtual void SetLocalStartPosition(bool hasCharacter) => m_LocalStartPosition = hasCharacter ? new Vector3(0, -0.2f, 0) : Vector3.Zero;

    public virtual void ResetNodePosition()
    {
        var parent = m_NodeMeshParent;
        if (parent is null || !EngineObject.IsAlive(parent)) return;
        // Unlike PlayHeights this doesn't complete the running tweens, so the glide starts from
        // the height the tile has now.
        parent.KillTweens(false);
        parent.TweenLocalPosition(m_LocalStartPosition, 1.0f);
    }

    // ---- direction mesh ----

    public virtual void AssignDirectionMesh()
    {
        var settings = LevelDirector.LevelObjectSystemSettings;
        var node = m_Node ?? GetComponent<Node>();
        if (settings == null || node == null) return;
        // Count the real links: the padded entries of GetNeighbourDirections would make every tile a three-way one.
        Span<Direction> links = stackalloc Direction[4];
        int n = 0;
        // Rising index order matters: Layout expects its links sorted and takes the base angle
        // from the first.
        for (int i = 0; i < 4; i++)
        {
            if (node.GetNeighbour((Direction)i) is not null) links[n++] = (Direction)i;
        }
        if (n == 0)
        {
            // A tile without links shows no direction mesh. The return also keeps an empty span
            // from Layout, which reads dirs[0] unchecked.
            SetDirectionMesh(null);
            return;
        }
        var (connection, z) = Layout(links[..n]);
        RotateNodeMesh(new Vector3(-90f, 0f, z));
        SetDirectionMesh(settings.GetDirectionMesh(connection));
    }

    /// <summary>The connection and turn of a set of links (ascending compass order, one entry per link).</summary>
    public static (DirectionConnection connection, float z) Layout(ReadOnlySpan<Direction> dirs)
    {
        int n = dirs.Length;
        // Direction value 0 gives -90 degrees, 1 gives 0, 2 gives 90 and 3 gives 180.
        float baseZ = (int)dirs[0] * 90f - 90f;
        switch (n)
        {
            case 1: return (DirectionConnection.One, baseZ);
            case 2:
                int diff = DirectionUtilities.GetDirectionStepDifference(dirs[0], dirs[1]);
                if (diff == 2) return (DirectionConnection.TwoStraight, dirs[0] == Direction.North ? -90f : 0f);
                if (diff == 1) return (DirectionConnection.TwoCorner, baseZ + 90f);
                // Reached by a corner that wraps round the compass, such as values 0 and 3: the
                // turn stays at -90, where 0 and 1 give -90 + 90 = 0.
                return (DirectionConnection.TwoCorner, baseZ);
            case 3:
                float z = baseZ;
                // The angle depends on where the gap lies. Values 0, 1, 2 give -90 + 180 = 90; 0,
                // 1, 3 give -90 + 90 = 0; 0, 2, 3 stay at -90.
                if (DirectionUtilities.GetDirectionStepDifference(dirs[0], dirs[1]) == 1)
                    z += DirectionUtilities.GetDirectionStepDifference(dirs[1], dirs[2]) == 1 ? 180f : 90f;
                return (DirectionConnection.Three, z);
            default: return (DirectionConnection.Four, -90f);
        }
    }

    public IEnumerator UpdateVisualsRoutine()
    {
        // Yields first, so the mesh is chosen from the links as they are when the routine resumes,
        // not when it is started.
        yield return null;
        AssignDirectionMesh();
    }

    // ---- meshes and materials ----

    public void ShowVisuals(bool show)
    {
        // The flag set in OnDestroyed stops late calls from switching the mesh parent of a tile
        // that is going away.
        if (m_IsBeingDestroyed || m_NodeMeshParent is null || !EngineObject.IsAlive(m_NodeMeshParent)) return;
        m_NodeMeshParent.GameObject.SetActive(show);
    }

    public NodeMeshPairEntry RegisterNodeMeshPairEntry()
    {
        // Reads what the tile shows now and stores nothing; a missing renderer leaves null in the
        // pair.
        var filter = m_NodeMeshFilter ?? GetMeshFilter();
        var renderer = m_NodeMeshRenderer ?? GetMeshRenderer();
        return new NodeMeshPairEntry(filter?.Mesh, renderer?.SharedMaterial);
    }

    public NodeMeshPairEntry RegisterNodeMeshPairEntry(Mesh? mesh, Material? material) => new(mesh, material);

    public void SetNodeMesh(Mesh? mesh)
    {
        m_NodeMeshFilter ??= GetMeshFilter();
        if (m_NodeMeshFilter != null) m_NodeMeshFilter.Mesh = mesh;
    }

    public void SetNodeMeshMaterial(Material? material)
    {
        m_NodeMeshRenderer ??= GetMeshRenderer();
        if (m_NodeMeshRenderer != null) m_NodeMeshRenderer.SharedMaterial = material;
    }

    public void SetDirectionMesh(Mesh? mesh) { if (m_DirectionMesh != null) m_DirectionMesh.Mesh = mesh; }

    public void SetDirectionMeshMaterial(Material? material)
    {
        // One MeshRenderer carries both mesh and material, so the direction mesh can stand in when
        // no separate renderer is set.
        m_DirectionMeshRenderer ??= m_DirectionMesh;
        if (m_DirectionMeshRenderer != null) m_DirectionMeshRenderer.SharedMaterial = material;
    }

    /// <summary>
    /// Turns the direction mesh only; the tile's own mesh keeps its rotation.
    /// </summary>
    public void RotateNodeMesh(Vector3 rotation)
    {
        if (m_DirectionMesh != null) m_DirectionMesh.Transform.LocalRotation = Rotation.Euler(rotation.X, rotation.Y, rotation.Z);
    }

    public MeshRenderer? GetMeshRenderer() => m_NodeMeshObject?.GetComponent<MeshRenderer>();

    /// <summary>
    /// Returns the same component as GetMeshRenderer, since the mesh and the shared material are
    /// both set on it.
    /// </summary>
    public MeshRenderer? GetMeshFilter() => m_NodeMeshObject?.GetComponent<MeshRenderer>();

    public MeshRenderer? GetDirectionMeshRenderer() => m_NodeMeshObject == null ? null : m_DirectionMesh;

    public MeshRenderer? GetDirectionMesh() => m_NodeMeshObject == null ? null : m_DirectionMesh;

    // ---- jump particles ----

    public void ShowReadyToJumpParticles(bool show) => Show(m_ReadyToJumpParticles, show);

    public void ShowCouldJumpParticles(bool show) => Show(m_CouldJumpParticles, show);

    private static void Show(ParticleSystem? particles, bool show)
    {
        if (particles == null) return;
        if (show) particles.Play();
        else particles.Stop();
    }

    // ---- reset ----

    public virtual void PreReset() => throw new NotImplementedException();

    public virtual void Reset()
    {
        ApplyFirstStateNodeStyleDefinition();
        // Drops the changes still waiting so that none restyles the tile after the reset. The
        // pending timer stays: a change raised now waits until it fires.
        m_NodeStateChangeQueue?.Clear();
    }

    public virtual void PostReset()
    {
        AssignDirectionMesh();
        // Glides to m_LocalStartPosition over one second, so SetLocalStartPosition must be called
        // before this to affect it.
        ResetNodePosition();
    }
}
