/*
 * Exercises a cannon, a crusher, a particle spray, a colour-input puzzle and a clicker button by
 * building each from bare game objects and reading back its public state. Each test sets the
 * component's fields by hand, calls the method under test and then lets m_Host run until the
 * effect is due. Time moves only through that host, at 0.05 s a step, so the waits are repeatable
 * and their order against the calls matters. xUnit creates a new instance of the class for each
 * test, which gives each one its own host.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Nimbrel.Narrative;
using Nimbrel.Tests.Core;

namespace Nimbrel.Tests.LevelObjects;

public class InteractivePropTests
{
    private readonly HeadlessHost m_Host = new(0.05f);

    /// <summary>
    /// Builds the cannon on an inactive object and activates it last, so that prefab, cloud,
    /// barrel, sprite and random source are set before activation wakes the component. The pool
    /// test relies on this, as it reads a full pool without stepping the host first. Passing no
    /// dazi leaves the sprite null.
    /// </summary>
    private static Cannon MakeCannon(GameObject? dazi = null)
    {
        var template = new GameObject("ball template");
        template.SetActive(false);
        template.AddComponent<Rigidbody>();
        var cloud = new GameObject("cloud");
        cloud.SetActive(false);
        var go = new GameObject("cannon");
        go.SetActive(false);
        var cannon = go.AddComponent<Cannon>();
        cannon.m_CannonBallPrefab = template;
        cannon.m_CloudParticles = cloud;
        cannon.m_Model = new GameObject("barrel", go.Transform);
        cannon.m_AngryDaziSprite = dazi;
        // A fixed seed makes the drawn shot counts the same on each run.
        cannon.UseRandom(new RandomSource(3));
        go.SetActive(true);
        return cannon;
    }

    /// <summary>
    /// The pool holds 12 balls and each shot takes one out of it. With a step of 0.05 s after each
    /// shot, the loop covers 0.6 s, well inside the life time, so no ball has come back when the
    /// thirteenth shot is tried.
    /// </summary>
    [Fact]
    public void A_thirteenth_shot_within_the_life_time_does_nothing_and_a_vanished_ball_fires_again()
    {
        var cannon = MakeCannon();
        Assert.Equal(12, cannon.CannonBallPool.Count);
        Assert.All(cannon.CannonBallPool, b => Assert.False(b.Ball!.ActiveSelf));
        for (int i = 0; i < 12; i++)
        {
            cannon.FireCannon();
            m_Host.Step();
        }
        Assert.All(cannon.CannonBallPool, b => Assert.True(b.Ball!.ActiveSelf));
        Assert.True(cannon.CannonBallPool[0].Rigidbody!.Velocity.Z > 9f);
        cannon.FireCannon();
        // A shot that finds no free ball isn't counted either, so the total stays at 12.
        Assert.Equal(12, cannon.TimesFired);

        // The first ball has flown 10 s a frame after the rest: it vanishes in its cloud and is free again.
        m_Host.StepSeconds(9.45f);
        var first = cannon.CannonBallPool[0];
        Assert.False(first.Ball!.ActiveSelf);
        Assert.Equal(Vector3.Zero, first.Rigidbody!.Velocity);
        Assert.True(first.DisappearParticle!.ActiveSelf);
        // The last ball was fired 0.55 s after the first and has flown only 9.5 s of the 10.05 s,
        // so it must still be out.
        Assert.True(cannon.CannonBallPool[11].Ball!.ActiveSelf);
        cannon.FireCannon();
        Assert.True(first.Ball.ActiveSelf);
    }

    /// <summary>
    /// The number of shots is read from the cannon, not written down here, so the test holds for
    /// whatever the seed draws between 2 and 4. That is far below the pool size of 12, so the shots
    /// can follow each other without a step and still all count.
    /// </summary>
    [Fact]
    public void Dazi_pops_up_after_the_drawn_number_of_shots_and_the_count_starts_over()
    {
        var dazi = new GameObject("angry dazi");
        dazi.SetActive(false);
        var cannon = MakeCannon(dazi);
        int due = cannon.RandomTimesFired;
        Assert.InRange(due, 2, 4);
        for (int i = 0; i < due; i++) cannon.FireCannon();
        // The last due shot has already drawn the next number, and later draws start at 3, not 2.
        Assert.InRange(cannon.RandomTimesFired, 3, 4);
        // The sprite appears with a delay: it's still hidden in the frame of the last shot and has
        // to be up within 0.8 s.
        Assert.False(dazi.ActiveSelf);
        m_Host.StepSeconds(0.8f);
        Assert.True(dazi.ActiveSelf);
        Assert.Equal(0, cannon.TimesFired);
    }

    /// <summary>
    /// Follows one crush through its phases: weight at rest 12 up, weight down after 0.14 s, player
    /// flat at 0.3 of the height and one bug fewer after 0.34 s, then player and weight restored
    /// 2.5 s later.
    /// </summary>
    [Fact]
    public void The_crusher_squashes_everyone_on_its_node_and_takes_one_bug_off_the_players_head()
    {
        var node = GraphFixture.MakeNode("crush", Vector3.Zero);
        var player = EnemyFixture.MakePlayer(node);
        var swarm = new GameObject("swarm").AddComponent<BugHeadSwarm>();
        swarm.m_HeadTransform = new GameObject("head").Transform;
        // The swarm needs some frames to create its 16 visuals, so bugs are added only once these
        // exist. The 10 limits the wait.
        Assert.True(m_Host.StepUntil(() => swarm.BugVisuals.Count == 16, 10));
        for (int i = 0; i < 3; i++) swarm.AddBug();
        var crusher = new GameObject("crusher").AddComponent<LevelObjectAvatarCrusher>();
        crusher.m_CrusherSceneObject = new GameObject("weight", crusher.Transform);
        crusher.m_Node = node;
        crusher.m_BugHeadSwarmPlayer = swarm;
        // Gives the weight time to reach its resting height before the crush starts, since the
        // later heights are measured from there.
        m_Host.StepSeconds(1.6f);
        Assert.Equal(12f, crusher.m_CrusherSceneObject.Transform.LocalPosition.Y, 3);

        crusher.OnEventCrushCharacter();
        m_Host.StepSeconds(0.14f);
        Assert.True(crusher.m_CrusherSceneObject.Transform.LocalPosition.Y < 2f);
        m_Host.StepSeconds(0.2f);
        // Three bugs were added and one crush removes one, which leaves two.
        Assert.Equal(2, swarm.ActiveBugCount);
        Assert.Equal(0.3f, player.Transform.LocalScale.Y, 2);
        m_Host.StepSeconds(2.5f);
        Assert.Equal(Vector3.One, player.Transform.LocalScale);
        Assert.Equal(12f, crusher.m_CrusherSceneObject.Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// Index 0 picks the spray and a higher index picks that many fireworks from the start of the
    /// list: 1 shows the first, 2 shows both. With two fireworks in the list, 7 is out of range and
    /// shows nothing.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, false)]
    [InlineData(1, false, true, false)]
    [InlineData(2, false, true, true)]
    [InlineData(7, false, false, false)]
    public void The_spray_shows_what_its_index_names_and_a_reset_puts_everything_away(int index, bool spray, bool first, bool second)
    {
        var go = new GameObject("spray");
        var s = go.AddComponent<LevelObjectParticleSpray>();
        ParticleSystem Particles(string name)
        {
            var p = new GameObject(name, go.Transform).AddComponent<ParticleSystem>();
            p.GameObject.SetActive(false);
            return p;
        }
        s.m_SprayParticle = Particles("spray");
        s.m_FireWorkParticles.Add(Particles("firework 1"));
        s.m_FireWorkParticles.Add(Particles("firework 2"));
        s.OnEventPlayParticles(index);
        Assert.Equal((spray, first, second), (s.m_SprayParticle.GameObject.ActiveSelf, s.m_FireWorkParticles[0].GameObject.ActiveSelf, s.m_FireWorkParticles[1].GameObject.ActiveSelf));
        s.OnReset();
        Assert.False(s.m_SprayParticle.GameObject.ActiveSelf || s.m_FireWorkParticles.Any(p => p.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The longest answer has two entries, so two presses fill the puzzle whether or not they're
    /// right: Red, Blue is kept although the answer is Green, Green.
    /// </summary>
    [Fact]
    public void Colour_buttons_fill_the_puzzle_up_to_its_longest_answer_and_not_while_it_is_evaluated()
    {
        var puzzle = new GameObject("puzzle").AddComponent<InputSequenceController>();
        puzzle.m_AllInputSequences.Add(new InputSequenceData { m_InputSequence = new LevelObjectInputSequence { m_inputSequences = { ColoredInputType.Green, ColoredInputType.Green } } });
        int full = 0;
        puzzle.m_AllInputEnteredEvent.AddListener(() => full++);
        var red = new GameObject("red").AddComponent<LevelObjectSendInput>();
        var blue = new GameObject("blue").AddComponent<LevelObjectSendInput>();
        blue.m_sendInput = ColoredInputType.Blue;
        red.OnEventSendInputType(puzzle);
        blue.OnEventSendInputType(puzzle);
        red.OnEventSendInputType(puzzle);
        Assert.Equal(new[] { ColoredInputType.Red, ColoredInputType.Blue }, puzzle.CurrentInputs);
        // One call comes from the press that fills the puzzle and one from the third press, which
        // is refused but still announces a full input.
        Assert.Equal(2, full);
        puzzle.OnEventDeleteAllInput();
        puzzle.OnEventEvaluateInput();
        // The host hasn't stepped since the evaluation began, so it's still running and the press
        // must leave the emptied input alone.
        blue.OnEventSendInputType(puzzle);
        Assert.Empty(puzzle.CurrentInputs);
        // A button without a puzzle must simply do nothing; an exception here would fail the test.
        red.OnEventSendInputType(null);
    }

    [Fact]
    public void The_clicker_label_shows_the_count_and_a_bonus_shows_its_plus_and_fades()
    {
        var clicker = new GameObject("clicker").AddComponent<ClickerButton>();
        var count = new GameObject("count", clicker.Transform).AddComponent<Engine.UI.CanvasText>();
        var bonus = new GameObject("bonus", clicker.Transform).AddComponent<Engine.UI.CanvasText>();
        bonus.GameObject.SetActive(false);
        clicker.m_TextLabel_Count = count;
        clicker.m_TextLabel_Increment = bonus;
        // With random amounts off, each click adds exactly 1, so twelve clicks give 12.
        clicker.m_RandomizeIncreaseAmount = false;
        m_Host.Step();
        Assert.Equal("0", count.Text);
        for (int i = 0; i < 12; i++) clicker.IncreaseCounter();
        Assert.Equal("12", count.Text);
        Assert.Equal(1, clicker.IncrementAmount); // rewards off
        // Each click makes the label swell: 0.15 s later its scale is above 1.5, and another
        // second brings it back to exactly one.
        m_Host.StepSeconds(0.15f);
        Assert.True(count.Transform.LocalScale.X > 1.5f);
        m_Host.StepSeconds(1f);
        Assert.Equal(Vector3.One, count.Transform.LocalScale);

        clicker.PlayRandomParticles(0);
        Assert.Equal("+1", bonus.Text);
        Assert.True(bonus.GameObject.ActiveSelf);
        // By the end of the 2.5 s the bonus has faded to zero alpha and risen to a height of 8,
        // though its object isn't checked for being switched off.
        m_Host.StepSeconds(2.5f);
        Assert.Equal(0f, bonus.Color.A, 3);
        Assert.Equal(8f, bonus.Transform.LocalPosition.Y, 3);
    }
}
