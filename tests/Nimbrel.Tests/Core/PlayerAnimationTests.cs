/*
 * Runs an animated player in a PlayerLevelRig and follows the animator's state by name, once
 * through a whole walked step and once through the talking flag. Both tests first run for a second
 * so that the animator rests in Idle.
 */
using Engine.Input;

namespace Nimbrel.Tests.Core;

public sealed class PlayerAnimationTests
{
    [Fact]
    public void The_walk_animation_lasts_the_whole_move_and_ends_in_idle()
    {
        // Slow enough that the move outlasts the walk state's own 0.4 s: only a held trigger keeps it walking.
        var rig = new PlayerLevelRig(animated: true, setup: r => r.Player.m_MovementSpeed = 4f);
        rig.Host.StepSeconds(1f);
        Assert.Equal("Idle", rig.Animator!.CurrentStateName);
        rig.Input.Press(Key.W);
        rig.Host.Step();
        rig.Input.Release(Key.W);
        var states = new List<string?>();
        int frames = 0;
        // The frame cap ends the loop if the move never finishes, so the test fails and does not
        // hang.
        while (rig.Player.IsMoving && frames++ < 600)
        {
            rig.Host.Step();
            // Asked again after the step, because the move may have ended in that frame and the
            // state then need not be Walk.
            if (rig.Player.IsMoving) states.Add(rig.Animator.CurrentStateName);
        }
        Assert.Same(rig.N(0, 1), rig.Player.CurrentNode);
        // A shorter move would pass without the trigger being held, so its length is checked
        // first.
        Assert.True(states.Count * rig.Host.Delta > 0.4f, $"the move took {states.Count} frames");
        Assert.All(states, s => Assert.Equal("Walk", s));
        rig.Host.StepSeconds(0.5f);
        Assert.Equal("Idle", rig.Animator.CurrentStateName);
        Assert.False(rig.Animator.IsTriggerSet("Walk"));
    }

    [Fact]
    public void Talking_plays_while_set_and_a_cleared_request_plays_nothing()
    {
        var rig = new PlayerLevelRig(animated: true);
        rig.Host.StepSeconds(1f);
        rig.Player.SetPlayerTalking(true);
        // Set and cleared with no step between, so the animator never sees the request.
        rig.Player.SetPlayerTalking(false);
        rig.Host.Step();
        Assert.Equal("Idle", rig.Animator!.CurrentStateName);
        rig.Player.SetPlayerTalking(true);
        rig.Host.Step();
        Assert.Equal("Talking", rig.Animator.CurrentStateName);
    }
}
