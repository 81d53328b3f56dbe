/*
 * Plays a single bug enemy on a small grid and checks how it patrols, is stunned, is picked up by
 * the player, shows jump hints and resets. The test framework makes a new instance for each test,
 * so the constructor gives each one a new host, grid and bug at [1, 0] facing east. Time passes
 * only when a test steps the host, mostly through Turn, so asserts placed before a step see what a
 * call does at once.
 */
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelObjects;

namespace Nimbrel.Tests.Core;

public class BugEnemyTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before any game
    /// object is made.
    /// </summary>
    private readonly HeadlessHost m_Host = new(0.05f);
    private readonly Node?[,] m_Grid;
    private readonly BugEnemy m_Bug;
    private readonly StraightPatrolBehaviour m_Straight;
    private readonly List<string> m_Triggers = new();

    public BugEnemyTests()
    {
        EnemyFixture.TurnManager();
        m_Host.Step();
        m_Grid = GraphFixture.Grid(4, 2);
        foreach (var n in m_Grid)
        {
            if (n is null) continue;
            // Could and Ready read both particle systems without a null check, so every node needs
            // them.
            var visuals = n.GameObject.AddComponent<NodeVisuals>();
            visuals.m_CouldJumpParticles = new GameObject("could", n.Transform).AddComponent<ParticleSystem>();
            visuals.m_ReadyToJumpParticles = new GameObject("ready", n.Transform).AddComponent<ParticleSystem>();
            n.m_NodeVisuals = visuals;
        }
        (m_Bug, m_Straight) = EnemyFixture.Make<BugEnemy, StraightPatrolBehaviour>("bug", m_Grid[1, 0]!);
        // East makes [2, 0] the next tile of the patrol, which the stun test relies on.
        m_Straight.SetStartRotation(Direction.East);
        m_Bug.m_RootTransform = m_Bug.Animator!.Transform;
        // Comes last, once the behaviour, the visuals and the root transform are in place.
        m_Bug.Initialize();
    }

    private void Turn()
    {
        // Starts the turn, then lets 0.4 seconds pass so that the move is over before the caller
        // looks at the node or starts another turn.
        m_Bug.DoEnemyTurn();
        m_Host.StepSeconds(0.4f);
    }

    private static bool Could(Node n) => n.NodeVisuals!.m_CouldJumpParticles!.IsPlaying;
    private static bool Ready(Node n) => n.NodeVisuals!.m_ReadyToJumpParticles!.IsPlaying;

    /// <summary>
    /// Places a player whose swarm is ready to take bugs. The wait for all 16 visuals matters,
    /// because a swarm that is not loaded counts no bug and a test would then see 0 for the wrong
    /// reason.
    /// </summary>
    private (Player player, BugHeadSwarm swarm) PlayerWithSwarm(Node at)
    {
        var player = EnemyFixture.MakePlayer(at);
        var swarm = new GameObject("swarm").AddComponent<BugHeadSwarm>();
        swarm.m_HeadTransform = player.Transform;
        player.m_BugSwarm = swarm;
        Assert.True(m_Host.StepUntil(() => swarm.BugVisuals.Count == 16, 10));
        return (player, swarm);
    }

    [Fact]
    public void A_player_walking_into_an_upright_bug_carries_it_away_on_the_head()
    {
        var (player, swarm) = PlayerWithSwarm(m_Grid[0, 1]!);
        // The last argument makes the move a snap, so the bug is dead and counted before any step.
        // Hiding the object and leaving the node take time, hence the wait before the later
        // asserts.
        player.MoveToNode(m_Grid[1, 0], Direction.East, true);
        Assert.Equal(1, swarm.ActiveBugCount);
        Assert.True(m_Bug.IsDead);
        m_Host.StepSeconds(0.3f);
        Assert.False(m_Bug.GameObject.ActiveSelf);
        Assert.Null(m_Bug.CurrentNode);
        Assert.False(m_Grid[1, 0]!.ContainsCharacter(m_Bug));
    }

    [Fact]
    public void A_stunned_bug_skips_three_turns_drops_its_pickup_when_touched_and_gives_no_bug()
    {
        var pickup = new GameObject("pickup", m_Bug.Transform).AddComponent<LevelObject>();
        m_Bug.m_OnDeathPickupObject = pickup;
        // Run after the pickup is assigned, so that it starts out hidden and on no node, the state
        // the end of this test checks again.
        m_Bug.Reset();
        m_Bug.StunBug();
        Assert.True(m_Bug.IsStompable);
        // The bug stays for three turns and can no longer be stomped after the third; only the
        // fourth turn moves it on to [2, 0].
        for (int i = 0; i < 3; i++)
        {
            Turn();
            Assert.Same(m_Grid[1, 0], m_Bug.CurrentNode);
        }
        Assert.False(m_Bug.IsStompable);
        Turn();
        Assert.Same(m_Grid[2, 0], m_Bug.CurrentNode);

        // Stunned again on its new tile, so the pickup must land on [2, 0] and not on the start
        // node.
        m_Bug.StunBug();
        var (player, swarm) = PlayerWithSwarm(m_Grid[2, 1]!);
        player.MoveToNode(m_Grid[2, 0], Direction.South, true);
        Assert.Equal(0, swarm.ActiveBugCount);
        Assert.True(pickup.GameObject.ActiveSelf);
        Assert.True(m_Grid[2, 0]!.ContainsLevelObject(pickup));

        // Has to undo the drop completely: the pickup is hidden, gone from the node's list and
        // without a node of its own.
        m_Bug.Reset();
        Assert.False(pickup.GameObject.ActiveSelf);
        Assert.False(m_Grid[2, 0]!.ContainsLevelObject(pickup));
        Assert.Null(pickup.m_Node);
        Assert.True(m_Bug.GameObject.ActiveSelf);
        Assert.False(m_Bug.IsStunned);
    }

    [Fact]
    public void A_second_stun_at_the_starting_count_fires_no_new_stun_and_keeps_the_countdown()
    {
        var animator = m_Bug.Animator!;
        m_Bug.StunBug();
        Assert.True(animator.IsTriggerSet("Stun"));
        // Cleared by hand, so that a trigger found set later can only come from the next StunBug.
        animator.ResetTrigger("Stun");
        m_Bug.StunBug();
        Assert.False(animator.IsTriggerSet("Stun"));
        Assert.Equal(2, m_Bug.TurnsUntilPatrolBehaviour);
        // One turn takes the count from 2 to 1, which is what lets the next stun fire again and
        // set it back to 2.
        Turn();
        Assert.Equal(1, m_Bug.TurnsUntilPatrolBehaviour);
        m_Bug.StunBug(); // no longer at its starting value: the countdown starts again
        Assert.True(animator.IsTriggerSet("Stun"));
        Assert.Equal(2, m_Bug.TurnsUntilPatrolBehaviour);
    }

    [Fact]
    public void The_tiles_around_an_upright_bug_show_where_the_player_can_jump()
    {
        var player = EnemyFixture.MakePlayer(m_Grid[0, 0]!);
        // The bug at [1, 0] has three neighbours. The one the player stands on shows ready and not
        // could; the other two show could.
        m_Bug.ShowJumpParticles(m_Bug.CurrentNode, true);
        Assert.True(Ready(m_Grid[0, 0]!) && !Could(m_Grid[0, 0]!));
        Assert.True(Could(m_Grid[2, 0]!) && Could(m_Grid[1, 1]!));
        // A stunned bug offers no jump, so the stun must switch off the hints on all three tiles.
        m_Bug.StunBug();
        foreach (var n in new[] { m_Grid[0, 0]!, m_Grid[2, 0]!, m_Grid[1, 1]! }) Assert.False(Could(n) || Ready(n));
        Assert.NotNull(player);
    }

    [Fact]
    public void A_reset_while_the_bug_flies_away_keeps_it_on_its_start()
    {
        m_Bug.Die();
        // Stops in the middle of the flight, which the first test shows to be over by 0.3 seconds.
        // The 0.5 seconds after the reset would let a leftover flight hide the bug or move it off
        // its node.
        m_Host.StepSeconds(0.1f);
        m_Bug.Reset();
        m_Host.StepSeconds(0.5f);
        Assert.True(m_Bug.GameObject.ActiveSelf);
        Assert.Same(m_Grid[1, 0], m_Bug.CurrentNode);
        Assert.Equal(m_Grid[1, 0]!.GetPosition(), m_Bug.Transform.Position);
    }
}
