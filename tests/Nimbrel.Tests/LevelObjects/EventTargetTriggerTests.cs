/*
 * Checks small components whose work is started by an OnEvent method or by being enabled, and
 * whose effect shows up elsewhere: in the turn manager's input blockers, the player's animator or
 * the analytics service. The blocker tests matter most for safe changes, because a key that is
 * added and not removed would leave the player unable to act. Each test builds just the objects
 * its trigger needs and then calls the trigger directly.
 */
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Nimbrel.Tests.Analytics;
using Nimbrel.Tests.Core;

namespace Nimbrel.Tests.LevelObjects;

public class EventTargetTriggerTests
{
    [Fact]
    public void A_camera_trigger_holds_one_blend_key_until_the_first_frame_without_a_blend()
    {
        // With frames of 0.1 seconds, the 0.5 second blend set below lasts several frames, so its
        // middle and its end can both be seen.
        var host = new HeadlessHost(0.1f);
        var turns = EnemyFixture.TurnManager();
        var main = new GameObject("Main Camera");
        main.AddComponent<Camera>();
        var brain = main.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlendDefinition(0.5f);
        var registry = new GameObject("Cameras");
        var first = new GameObject("first", registry.Transform).AddComponent<VirtualCamera>();
        var second = new GameObject("second", registry.Transform).AddComponent<VirtualCamera>();
        // The second camera starts switched off, which leaves the first as the active one and
        // gives the trigger something to change.
        second.GameObject.SetActive(false);
        registry.AddComponent<VirtualCameraSystem>().m_VirtualCameras.AddRange(new[] { first, second });
        var trigger = new GameObject("camera trigger").AddComponent<LevelObjectCameraTrigger>();
        trigger.m_IsPerspectiveCamera = true;
        trigger.m_VirtualCamera = second;
        host.Step(2);

        trigger.OnEventChangeCamera();
        // The key is held as soon as the call returns, before a frame has shown any blend. That
        // closes the gap in which the player could still move.
        Assert.Equal(new[] { LevelObjectCameraTrigger.c_BlendBlockerKey }, turns.PlayerMovementInputBlocker.ActiveKeys);
        Assert.Equal(1, turns.PlayerMovementInputBlocker.Count);
        host.Step();
        Assert.True(brain.IsBlending);
        Assert.True(turns.PlayerMovementInputBlocker.IsBlocked);
        // The limit of 20 frames is 2 seconds, well beyond the blend, so a key that is never
        // released fails here.
        Assert.True(host.StepUntil(() => !turns.PlayerMovementInputBlocker.IsBlocked, 20));
        Assert.False(brain.IsBlending);
        Assert.Same(second, brain.ActiveVirtualCamera);
    }

    [Fact]
    public void An_input_blocker_on_enable_is_released_by_a_reset_and_never_removes_a_key_it_does_not_hold()
    {
        var host = new HeadlessHost();
        var turns = EnemyFixture.TurnManager();
        var go = new GameObject("cutscene");
        // Switched off while the flag is set; on an active object the component could be enabled
        // before m_BlockOnEnable is true.
        go.SetActive(false);
        var blocker = go.AddComponent<LevelObjectInputBlocker>();
        blocker.m_BlockOnEnable = true;
        go.SetActive(true);
        Assert.True(turns.PlayerInputBlocker.IsBlocked);
        // The reset gives up the key but leaves the object active, so the two must not be tied
        // together.
        blocker.OnReset();
        Assert.False(turns.PlayerInputBlocker.IsBlocked);
        Assert.True(go.ActiveSelf);

        var other = new GameObject("other").AddComponent<LevelObjectInputBlocker>();
        other.OnEventAddInputBlocker();
        // This blocker gave up its key in the reset above. Neither removing nor resetting again
        // may touch the key held by the other one, so the count stays at 1.
        blocker.OnEventRemoveInputBlocker();
        blocker.OnReset();
        Assert.Equal(1, turns.PlayerInputBlocker.Count);
        host.Step();
    }

    [Fact]
    public void Trigger_player_animation_sets_the_trigger_named_after_the_value()
    {
        var host = new HeadlessHost();
        var g = GraphFixture.Grid(1, 1);
        var player = EnemyFixture.MakePlayer(g[0, 0]!);
        var animator = player.GameObject.AddComponent<Animator>();
        // The parameter carries the name of the enum value, which is how the trigger finds it. A
        // value without a parameter of the same name would have nothing to set.
        animator.Controller = new AnimatorController("player", new[] { new AnimatorParameter("Victory", AnimatorParameterType.Trigger) }, Array.Empty<AnimatorState>());
        player.m_Animator = animator;
        host.Step();
        var trigger = new GameObject("cheer").AddComponent<TriggerPlayerAnimation>();
        trigger.m_TriggerAnimation = PlayerAnimations.Victory;
        trigger.OnEventTriggerPlayerAnimation();
        Assert.True(animator.IsTriggerSet("Victory"));
    }

    [Fact]
    public void Reached_position_sends_only_its_description_as_the_location()
    {
        var (host, service) = RecordingAnalytics.Rig();
        var trigger = new GameObject("marker").AddComponent<LevelObjectAnalyticsEventTrigger>();
        trigger.m_EventName = LevelObjectAnalyticsEventTrigger.EventName.REACHED_POSITION;
        // Filled in although it is not expected in the event, so that its absence below shows it
        // was left out on purpose.
        trigger.m_PuzzleName = "gate puzzle";
        trigger.m_Description = "bridge";
        trigger.OnEventSendAnalytics();
        host.Step(3);
        // Picks the event by its location parameter, so other recorded events do not disturb the
        // check, while a second one with a location would fail it.
        var sent = Assert.Single(service.Events, e => e.Parameters.ContainsKey("location"));
        Assert.Equal("bridge", sent.Parameters["location"]);
        Assert.DoesNotContain("puzzle_name", sent.Parameters.Keys);
    }
}
