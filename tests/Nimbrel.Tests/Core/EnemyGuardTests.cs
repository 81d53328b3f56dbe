/*
 * Drives one patrolling guard on a row of four nodes through catching, teleporting, dying,
 * resetting, copying and removal. xUnit creates the class anew for each test, so the constructor
 * gives each one a fresh host, grid and guard. Tests put characters in the way with Victim and
 * move the guard with Turn, or call DoEnemyTurn alone when they need to act while a step is under
 * way. The factions in EnemyFixture are static and outlive a test, so a change to them has to be
 * undone.
 */
using Engine.Runtime;
using Nimbrel.Core;

namespace Nimbrel.Tests.Core;

public class EnemyGuardTests
{
    private readonly HeadlessHost m_Host = new(0.05f);
    private readonly LevelTurnManager m_Turns;
    private readonly Node?[,] m_Grid;
    private readonly Guard m_Guard;

    public EnemyGuardTests()
    {
        m_Turns = EnemyFixture.TurnManager();
        m_Host.Step();
        m_Grid = GraphFixture.Grid(4, 1);
        PatrolBehaviour patrol;
        (m_Guard, patrol) = EnemyFixture.Make<Guard, PatrolBehaviour>("guard", m_Grid[0, 0]!);
        // Two steps east lead from column 0 to column 2, so column 3 stays off the patrol; the
        // teleport target and the second guard use it.
        patrol.m_Path = new List<Direction> { Direction.East, Direction.East };
        patrol.m_LoopType = PatrolBehaviour.LoopType.PingPong;
        m_Guard.m_PatrolBehaviour = patrol;
        m_Guard.Initialize();
    }

    /// <summary>
    /// Without a faction the character joins Players, which EnemyFixture makes a mutual enemy of
    /// the guard's faction.
    /// </summary>
    private Character Victim(string name, Node node, FactionTypeDefinition? faction = null)
    {
        var c = GraphFixture.MakeCharacter<Character>(name, node);
        c.m_Faction = faction ?? EnemyFixture.Players;
        return c;
    }

    /// <summary>
    /// The 0.4 seconds let a step that the turn starts run to its end, so callers can read
    /// CurrentNode straight afterwards.
    /// </summary>
    private void Turn()
    {
        m_Guard.DoEnemyTurn();
        m_Host.StepSeconds(0.4f);
    }

    [Fact]
    public void A_guard_walking_onto_two_characters_catches_only_the_first()
    {
        var first = Victim("first", m_Grid[1, 0]!);
        var second = Victim("second", m_Grid[1, 0]!);
        // Both characters stand on the node of the guard's first step, and the one placed first is
        // the one caught.
        Turn();
        Assert.True(first.IsDead);
        Assert.False(second.IsDead);
    }

    [Fact]
    public void A_character_walking_onto_the_guard_dies_and_an_ally_does_not()
    {
        var ally = Victim("ally", m_Grid[1, 0]!, EnemyFixture.Enemies);
        // This entry goes into a static faction, so the finally block clears it even if the
        // assertion fails.
        EnemyFixture.Enemies.m_Allies.Add(EnemyFixture.Enemies);
        try
        {
            ally.MoveToNode(m_Grid[0, 0], Direction.West, true);
            Assert.False(ally.IsDead);
        }
        finally { EnemyFixture.Enemies.m_Allies.Clear(); }
        m_Guard.OnMoveEnd(false); // a move end clears the catch of this frame
        var victim = Victim("victim", m_Grid[1, 0]!);
        victim.MoveToNode(m_Grid[0, 0], Direction.West, true);
        Assert.True(victim.IsDead);
    }

    [Fact]
    public void Each_teleporting_catch_blocks_input_once_until_its_teleport_ends()
    {
        m_Guard.m_TeleportPlayerOnHit = true;
        m_Guard.m_NodeToTeleportTo = m_Grid[3, 0];
        m_Guard.m_PlayerTeleportAnimation = new PlayerAnimationState("TeleportUp");
        var victim = Victim("victim", m_Grid[1, 0]!);
        // The second round shows that the input key was given back and can be taken again. Each
        // round puts the guard back by Reset and the victim back to column 1, because the previous
        // teleport left it in column 3.
        for (int round = 0; round < 2; round++)
        {
            m_Guard.Reset();
            victim.SnapToNode(m_Grid[1, 0]);
            Turn();
            // The key is still held when the step's 0.4 seconds are over; after 1.3 more the
            // victim has arrived and the blocker is empty.
            Assert.Equal(new[] { Guard.HitPlayerKey }, m_Turns.PlayerInputBlocker.ActiveKeys);
            m_Host.StepSeconds(1.3f);
            Assert.Same(m_Grid[3, 0], victim.CurrentNode);
            Assert.False(victim.IsDead);
            Assert.Equal(0, m_Turns.PlayerInputBlocker.Count);
        }
    }

    [Fact]
    public void A_dead_guard_blocks_its_node_and_patrols_again_after_a_reset()
    {
        m_Guard.Die();
        Assert.True(m_Guard.BlocksNode);
        // The dead guard is given a full turn and must still be on its start node; the same call
        // after the reset takes it to column 1.
        Turn();
        Assert.Same(m_Grid[0, 0], m_Guard.CurrentNode);
        m_Guard.Reset();
        Assert.False(m_Guard.BlocksNode);
        Turn();
        Assert.Same(m_Grid[1, 0], m_Guard.CurrentNode);
    }

    [Fact]
    public void A_copy_of_a_live_guard_and_a_guard_switched_off_and_on_answer_their_own_death()
    {
        // The copy is taken from an initialised guard and then switched off and on, so its own
        // reaction to Die has to survive both. BlocksNode turning true shows that it did.
        var copy = GameObject.Instantiate(m_Guard.GameObject).GetComponent<Guard>()!;
        copy.GameObject.SetActive(false);
        copy.GameObject.SetActive(true);
        copy.Die();
        Assert.True(copy.BlocksNode);
        m_Guard.Reset();
        m_Guard.GameObject.SetActive(false);
        m_Guard.GameObject.SetActive(true);
        m_Guard.Die();
        Assert.True(m_Guard.BlocksNode);
    }

    [Fact]
    public void A_reset_during_a_move_stops_the_tween_on_the_start_node()
    {
        m_Guard.DoEnemyTurn();
        // A step gets 0.4 seconds in Turn, so 0.1 leaves the guard between two nodes when the
        // reset comes.
        m_Host.StepSeconds(0.1f);
        m_Guard.Reset();
        m_Host.StepSeconds(0.5f);
        Assert.Same(m_Grid[0, 0], m_Guard.CurrentNode);
        // CurrentNode alone would not reveal a tween that kept running, so the position is
        // compared too.
        Assert.Equal(m_Grid[0, 0]!.GetPosition(), m_Guard.Transform.Position);
        Assert.True(m_Guard.MoveToNode(m_Grid[2, 0], Direction.None, true)); // a snap tweens nothing
        Assert.Null(m_Guard.MoveTween);
    }

    [Fact]
    public void A_deinitialised_guard_is_hidden_takes_no_turns_and_releases_its_step()
    {
        m_Guard.DoEnemyTurn();
        m_Guard.Deinitialize();
        Assert.False(m_Guard.GameObject.ActiveSelf);
        // No frame passes after Deinitialize, so the key of the started step must be released by
        // that call itself.
        Assert.Equal(0, m_Turns.EnemyMovementInputBlocker.Count);
        m_Guard.DoEnemyTurn();
        Assert.Equal(0, m_Turns.EnemyMovementInputBlocker.Count);
    }

    [Fact]
    public void A_destroyed_guard_deinitialises_and_releases_its_step()
    {
        m_Guard.DoEnemyTurn();
        GameObject.DestroyNow(m_Guard.GameObject);
        Assert.False(m_Guard.IsInitialized);
        Assert.Equal(0, m_Turns.EnemyMovementInputBlocker.Count);
        // Running on past the step's length would bring out an exception from a tween still
        // holding the destroyed guard.
        m_Host.StepSeconds(0.5f);
    }

    [Fact]
    public void A_guard_without_a_behaviour_says_so_and_stands()
    {
        // Make adds the patrol component but does not assign m_PatrolBehaviour; the constructor
        // does that by hand for the main guard only.
        var lone = EnemyFixture.Make<Guard, PatrolBehaviour>("lone", m_Grid[3, 0]!).enemy;
        using var log = Log.Capture();
        lone.Initialize();
        lone.DoEnemyTurn();
        Assert.Contains(log.Entries, e => e.Text == "Guard doesn't have a patrol behaviour!");
        Assert.Same(m_Grid[3, 0], lone.CurrentNode);
    }
}
