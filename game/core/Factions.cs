/*
 * Holds the faction relations of a level, the animator state tables and small helpers around the
 * player's model. Faction and animator definitions are filled by FromJson and then only queried:
 * IsAlly, IsEnemy and IsNeutral read the lists of the faction they are called on. The components
 * work from events instead: the forwarder hands animation events to the player, and the drop
 * shadow listens to the player and the level director. The shadow records its starting pose in
 * OnStarted, and its later steps rely on that.
 */
using System.Collections;
using Engine.Animation;
using Engine.Assets;
using Engine.Json;
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;

namespace Nimbrel.Core;

/// <summary>A side in a level, with the factions it counts as allies and as enemies (relations are not symmetric).</summary>
[DefinitionKind("factions")]
public class FactionTypeDefinition : Definition
{
    public string m_FactionName = "";
    public Color m_Color = Color.White;
    public List<FactionTypeDefinition> m_Allies = new();
    public List<FactionTypeDefinition> m_Enemies = new();

    public FactionTypeDefinition() { }

    public FactionTypeDefinition(string name) { m_FactionName = name; }

    public string FactionName => m_FactionName;

    /// <summary>
    /// A faction is its own ally without being listed; null is nobody's ally. Only this faction's
    /// list is read, so if A lists B and B lists nobody, A.IsAlly(B) is true and B.IsAlly(A) is
    /// false.
    /// </summary>
    public bool IsAlly(FactionTypeDefinition? factionType)
        => ReferenceEquals(factionType, this) || (factionType != null && m_Allies.Contains(factionType));

    /// <summary>
    /// The identity test comes first, so a faction is not its own enemy even if its list names it.
    /// </summary>
    public bool IsEnemy(FactionTypeDefinition? factionType)
        => !ReferenceEquals(factionType, this) && factionType != null && m_Enemies.Contains(factionType);

    /// <summary>
    /// Neutral means in neither list. Null counts as neutral, while the faction itself does not,
    /// because IsAlly already claims it.
    /// </summary>
    public bool IsNeutral(FactionTypeDefinition? factionType)
    {
        if (factionType == null) return true;
        if (IsAlly(factionType)) return false;
        return !IsEnemy(factionType);
    }

    public override string ToString() => "Faction: " + m_FactionName;

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        m_FactionName = json["faction_name"].AsString;
        // A colour that is not a string is skipped without an error, and m_Color keeps its initial
        // white.
        if (json["color"].IsString && !Color.TryParseHex(json["color"].AsString, out m_Color))
            reader.Error($"has a colour that is not a hex colour: \"{json["color"].AsString}\"");
        m_Allies = reader.References<FactionTypeDefinition>(json["allies"]).ToList();
        m_Enemies = reader.References<FactionTypeDefinition>(json["enemies"]).ToList();
    }
}

/// <summary>The state table of an animator stand-in, read from content/definitions/animation/.</summary>
[DefinitionKind("animation")]
public sealed class AnimatorStateTableDefinition : Definition
{
    public AnimatorController? Controller { get; private set; }

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        // A table that cannot be parsed stops the load with the parser's own message, so a
        // definition that loaded has a controller.
        Controller = AnimatorController.FromJson(json, out var error);
        if (Controller == null) throw new DefinitionException(error);
    }

    /// <summary>An animator on the object driven by this table.</summary>
    public Animator AddTo(GameObject target)
    {
        // An animator already on the object is reused, so calling this twice swaps the table and
        // adds no second animator.
        var animator = target.GetComponent<Animator>() ?? target.AddComponent<Animator>();
        animator.Controller = Controller;
        return animator;
    }
}

/// <summary>The animation controller parameter names of the player's models.</summary>
public enum PlayerAnimations
{
    Activate = 0,
    Dance = 1,
    Die = 2,
    Fight = 3,
    Idle = 4,
    IdleVariation = 5,
    Intro = 6,
    Outro = 7,
    Pickup = 8,
    QuitStompBuildup = 9,
    Scared = 10,
    Stomp = 11,
    StompBuildup = 12,
    Talking = 13,
    TeleportDown = 14,
    TeleportUp = 15,
    Use = 16,
    Victory = 17,
    Walk = 18,
    Wave = 19,
}

/// <summary>Names one animation trigger.</summary>
public class PlayerAnimationState
{
    public string m_AnimationName = "";

    public PlayerAnimationState() { }

    public PlayerAnimationState(string animationName) { m_AnimationName = animationName; }

    public string AnimationName => m_AnimationName;
}

/// <summary>A list of animation parameter names.</summary>
public class AnimationsDefinition
{
    public List<string> m_Animations = new();

    public List<string> AnimationParams => m_Animations;
}

/// <summary>Holds the line that draws a character's path.</summary>
public class CharacterPathRenderer : Component
{
    public LineRenderer? m_LineRenderer;
}

/// <summary>Passes the animation events of the player's model on to the player.</summary>
public class PlayerAnimationEventForwarder : Component
{
    public Player? m_Player;
    public Component? m_DissolveEffect;

    protected override void OnStarted()
    {
        // A player assigned beforehand is kept; otherwise the search goes up through the parents.
        // With neither, the events below are dropped.
        if (m_Player is null) m_Player = GetComponentInParent<Player>();
    }

    public void SetPlayer(Player? newPlayer) => m_Player = newPlayer;

    public void OnIntroAnimationEnd() { if (m_Player != null) m_Player.OnIntroAnimationEnd(); }

    public void OnJumpStompImpact() { if (m_Player != null) m_Player.OnPlayerActionJumpCompleted(); }
}

/// <summary>The blob shadow under the player: stays on the ground while the player jumps, stays behind when the level ends.</summary>
public class PlayerDropShadow : Component
{
    public Player? m_Player;
    public Transform? m_ParentTransform;
    private Transform? m_OriginalParent;
    private Vector3 m_OriginalPosition;
    private Quaternion m_OriginalRotation = Quaternion.Identity;
    private Vector3 m_OriginalScale = Vector3.Zero;
    private Routine? m_ResetRoutine;
    private LevelDirector? m_Director;

    protected override void OnStarted()
    {
        m_Director = LevelDirector.Instance;
        if (m_Director != null) m_Director.OnLevelEndEvent += OnPlayerDied;
        if (m_Player != null) m_Player.IntoAnimationEndEvent += OnIntroAnimationEnd;
        m_OriginalParent = Transform.Parent;
        // The position is kept in world space but rotation and scale are local to the original
        // parent, which is why Reattach writes them back while under that parent.
        m_OriginalPosition = Transform.Position;
        m_OriginalRotation = Transform.LocalRotation;
        m_OriginalScale = Transform.LocalScale;
    }

    protected override void OnDestroyed()
    {
        // Unsubscribes from the director remembered in OnStarted, which need not be the current
        // Instance any more.
        if (m_Director != null) m_Director.OnLevelEndEvent -= OnPlayerDied;
        if (m_Player is not null) m_Player.IntoAnimationEndEvent -= OnIntroAnimationEnd;
    }

    protected override void OnUpdate()
    {
        var p = Transform.Position;
        // X and Z follow whatever the shadow is attached to, while the height is put back to the
        // starting one each update. If the player jumps from 0 to 2, the shadow's Y does not
        // change.
        Transform.Position = new Vector3(p.X, m_OriginalPosition.Y, p.Z);
    }

    /// <summary>
    /// Runs for every level end, not just a death: the reason is not looked at.
    /// </summary>
    public void OnPlayerDied(LevelDirector.LevelEndReason reason) => Transform.SetParent(m_OriginalParent, true);

    public void OnIntroAnimationEnd()
    {
        // Stops a reattach still waiting for its frame end, so two of them cannot change parent
        // and pose in turn.
        if (m_ResetRoutine != null) StopRoutine(m_ResetRoutine);
        m_ResetRoutine = StartRoutine(Reattach());
    }

    private IEnumerator Reattach()
    {
        // The order matters: back under the original parent, wait for the frame to end, restore
        // the recorded pose, and only then go under m_ParentTransform. Attaching first would apply
        // the local rotation and scale relative to the wrong parent.
        Transform.SetParent(m_OriginalParent, true);
        yield return new WaitForEndOfFrame();
        Transform.Position = m_OriginalPosition;
        Transform.LocalRotation = m_OriginalRotation;
        Transform.LocalScale = m_OriginalScale;
        Transform.SetParent(m_ParentTransform, true);
        m_ResetRoutine = null;
    }
}
