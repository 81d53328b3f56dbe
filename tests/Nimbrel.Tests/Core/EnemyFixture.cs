using Engine.Animation;
using Engine.Runtime;
using Nimbrel.Core;

namespace Nimbrel.Tests.Core;

/// <summary>Enemies on small graphs: a turn manager, factions, and an animator that only walks.</summary>
internal static class EnemyFixture
{
    public static readonly FactionTypeDefinition Players = new("Player");
    public static readonly FactionTypeDefinition Enemies = new("Enemies");

    static EnemyFixture()
    {
        Players.m_Enemies.Add(Enemies);
        Enemies.m_Enemies.Add(Players);
    }

    public static LevelTurnManager TurnManager() => new GameObject("Level").AddComponent<LevelTurnManager>();

    public static AnimatorController WalkOnly() => new("walker",
        new[] { "Idle", "Walk", "Die", "Alert", "Stun", "StunBuildup", "IdleAlternate" }.Select(t => new AnimatorParameter(t, AnimatorParameterType.Trigger)),
        new[] { new AnimatorState("Idle", "Idle") }, "Idle");

    /// <summary>An enemy of kind T with behaviour B on the start node; with an animator its moves end by tween.</summary>
    public static (T enemy, B behaviour) Make<T, B>(string name, Node start, bool animator = true)
        where T : Enemy, new() where B : EnemyBehaviour, new()
    {
        var go = new GameObject(name);
        var behaviour = go.AddComponent<B>();
        var enemy = go.AddComponent<T>();
        enemy.m_Faction = Enemies;
        if (animator)
        {
            var model = new GameObject("Model", go.Transform);
            var a = model.AddComponent<Animator>();
            a.Controller = WalkOnly();
            enemy.m_Animator = a;
        }
        enemy.StartNode = start;
        enemy.SnapToNode(start);
        return (enemy, behaviour);
    }

    public static Player MakePlayer(Node start)
    {
        var p = GraphFixture.MakeCharacter<Player>("Player", start);
        p.m_Faction = Players;
        return p;
    }
}
