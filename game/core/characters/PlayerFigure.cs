using System.Numerics;
using Engine.Animation;
using Nimbrel.LevelObjects;
using Nimbrel.Avatar;

namespace Nimbrel.Core;

/// <summary>The player's figure (tpl/char/player): its avatar with its animator; the player wears it with its bug swarm.</summary>
public static class PlayerFigure
{
    public const string Figure = "tpl/char/player";

    public static IEnumerable<KeyValuePair<string, Func<GameObject>>> Builders()
    {
        yield return new(Figure, BuildFigure);
    }

    // The player's avatar: the avatar figure, built from the avatar record once the avatar manager has it.
    private static GameObject BuildFigure()
    {
        var model = AvatarTemplates.FigureModel();
        model.AddComponent<Animator>().Controller = AnimatorController();
        model.AddComponent<PlayerAnimationEventForwarder>();
        var avatar = model.AddComponent<AvatarInstance>();
        avatar.m_AvatarType = AvatarTypeEnum.Player;
        avatar.m_AvatarAttributeSetDefinition = AvatarBody.Current?.DefaultSet ?? new AvatarAttributeSetDefinition();
        return model;
    }

    /// <summary>The player on its start node, facing north; without a start node it waits at the origin.</summary>
    public static Player Make(Node? start, CheckpointSystem checkpoints, FactionTypeDefinition faction)
    {
        var go = new GameObject("Player");
        go.Transform.Position = start?.GetPosition() ?? Vector3.Zero;
        var model = GameObject.Instantiate(Templates.Get(Figure)!, go.Transform);
        model.Name = "Model";
        // The default look until the manager builds the player's own (and without a manager, for good).
        var avatar = model.GetComponent<AvatarInstance>()!;
        avatar.m_AvatarAttributeSetDefinition = avatar.m_AvatarAttributeSetDefinition.Copy();
        avatar.BuildFromAvatarAttributeSetDefinition(avatar.AvatarAttributeSetDefinition, false);
        var animator = model.GetComponent<Animator>()!;
        var player = go.AddComponent<Player>();
        player.m_Animator = animator;
        player.m_Faction = faction;
        player.StartNode = start;
        player.StartDirection = Direction.North;
        player.m_CheckpointSystem = checkpoints;
        var swarm = new GameObject("Bug Swarm").AddComponent<BugHeadSwarm>();
        swarm.m_HeadTransform = model.Transform.Find("Head");
        player.m_BugSwarm = swarm;
        return player;
    }

    /// <summary>The player's animation states: a 0.8 s intro and a stomp whose impact comes at 0.3 s.</summary>
    public static AnimatorController AnimatorController()
    {
        // The parameters of the content table (content/definitions/animation/player.json), with fewer states.
        var triggers = new[] { "Intro", "Stomp", "StompBuildup", "QuitStompBuildup", "Activate", "Idle", "IdleVariation", "Die", "Pickup", "Scared", "Wave", "TeleportDown", "TeleportUp", "Walk", "Talking", "UseActivator" };
        var parameters = triggers.Select(t => new AnimatorParameter(t, AnimatorParameterType.Trigger)).ToList();
        parameters.Add(new AnimatorParameter("Carrying", AnimatorParameterType.Bool));
        var states = new List<AnimatorState>
        {
            new("Idle", "Idle"),
            new("Intro", "Intro", duration: 0.8f, nextState: "Idle", events: new[] { new AnimatorStateEvent(0.8f, "OnIntroAnimationEnd") }),
            new("Stomp", "Stomp", duration: 0.5f, nextState: "Idle", events: new[] { new AnimatorStateEvent(0.3f, "OnJumpStompImpact") }),
            new("Activate", "Activate", duration: 0.4f, nextState: "Idle"),
            // Levers, teleports and other triggers play it when the player uses them.
            new("UseActivator", "UseActivator", duration: 0.6f, nextState: "Idle"),
            new("Die", "Die"),
            new("Walk", "Walk", duration: 0.4f, nextState: "Idle"),
            new("Talking", "Talking", duration: 1.5f, nextState: "Idle"),
        };
        return new AnimatorController("Player", parameters, states, "Idle");
    }
}
