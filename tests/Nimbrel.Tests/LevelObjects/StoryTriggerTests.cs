/*
 * Walks a player along a row of four tiles and checks what a trigger on tile 1 does when the
 * player enters or leaves it. Each test opens a rig from the row, places its trigger, fills the
 * fields and then walks, so tile 0 is the start and one step east is the entry. The triggers react
 * to the faction they allow, which the tests set to the player's own unless a refusal is wanted.
 * Effects that take time, such as blends, fades and delays, are reached by stepping the rig's
 * host.
 */
using System.Numerics;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Timeline;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Quillon.SaveGame;

namespace Nimbrel.Tests.LevelObjects;

/// <summary>The camera, timeline, fade, health-bar and customization triggers on a row of tiles, walked by the player.</summary>
public class StoryTriggerTests
{
    // Four tiles west to east; the checkpoint on the first. Objects are placed in code on tile 1.
    private const string Row = """
        [{"name":"Row","nodes":[
        {"type_id":"0000","neighbours":[-1,1,-1,-1],"levelobjects":[{"levelobject_id":0,"direction":4}]},
        {"type_id":"0000","position":[4,0,0],"neighbours":[-1,2,-1,0]},
        {"type_id":"0000","position":[8,0,0],"neighbours":[-1,3,-1,1]},
        {"type_id":"0000","position":[12,0,0],"neighbours":[-1,-1,-1,2]}],
        "levelobjects":[{"type_id":"0000","ObjectInfo":{},"node_id":0,"direction":1,"linked_sectors":[0]}]}]
        """;

    /// <summary>
    /// Being a child of the node is not enough for a trigger to be met there, so it is also entered
    /// in the node's list of objects, with the direction Center. The node must be a LevelMakerNode,
    /// or the cast throws.
    /// </summary>
    private static T Place<T>(PlaceableRig rig, int tile) where T : LevelMakerObject, new()
    {
        var node = rig.N(tile);
        var trigger = new GameObject(typeof(T).Name, node.Transform).AddComponent<T>();
        ((LevelMakerNode)node).AddLevelObject(new LevelMakerObjectDirectionPair(trigger, Direction.Center));
        return trigger;
    }

    private static bool MovementBlocked(PlaceableRig rig) => rig.Turns.IsPlayerMovementInputBlocked();

    /// <summary>
    /// Sends a real key press instead of calling Player.Move, because the movement blocker holds
    /// back input. The three further steps give an unwanted walk time to show itself.
    /// </summary>
    private static void PressEast(PlaceableRig rig)
    {
        var keys = InputSystem.Instance.Virtual;
        keys.Press(Key.D);
        rig.Host.Step();
        keys.Release(Key.D);
        rig.Host.Step(3);
    }

    // ---- virtual camera trigger ----

    private sealed class CameraRig
    {
        public required PlaceableRig Rig;
        public required VirtualCameraTrigger Trigger;
        public required VirtualCamera Follow;
        public required VirtualCamera Second;
        /// <summary>
        /// Null in the rig that was built without a brain.
        /// </summary>
        public CameraBrain? Brain;
    }

    /// <summary>
    /// Builds a follow camera and an inactive second view that the trigger on tile 1 switches to.
    /// The steps at the end let the trigger start up with its fields set, and a missing brain is
    /// logged as an error by then.
    /// </summary>
    private static CameraRig Cameras(PlaceableRig rig, bool brain)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        var follow = LevelCameras.FollowPlayer(camera, rig.Player.Transform);
        // Setting up the follow camera puts a brain on the main camera, so the case without one
        // has to remove it at once, before the trigger starts.
        if (!brain) GameObject.DestroyNow(camera.GetComponent<CameraBrain>()!);
        var second = new GameObject("Second View").AddComponent<VirtualCamera>();
        second.Transform.Position = new Vector3(30, 20, 0);
        second.GameObject.SetActive(false);
        // The system's own list must hold the second view for the trigger to be able to switch to
        // it. The system exists once the follow camera has been set up.
        VirtualCameraSystem.s_Instance!.m_VirtualCameras.Add(second);
        var trigger = Place<VirtualCameraTrigger>(rig, 1);
        trigger.m_VirtualCamera = second;
        trigger.m_AllowedFaction = rig.PlayerFaction;
        rig.Host.Step(2);
        return new CameraRig { Rig = rig, Trigger = trigger, Follow = follow, Second = second, Brain = camera.GetComponent<CameraBrain>() };
    }

    [Fact]
    public void A_camera_trigger_with_a_delay_switches_that_long_after_the_entry_though_the_player_walked_on()
    {
        using var rig = new PlaceableRig(Row);
        var c = Cameras(rig, brain: true);
        c.Trigger.m_Delay = 2f;
        rig.WaitForInput();
        // Moves the player directly instead of using rig.Walk, so that the clock can be read in
        // the step in which tile 1 becomes the current node.
        rig.Player.Move(Direction.East);
        rig.Host.StepUntil(() => ReferenceEquals(rig.Player.CurrentNode, rig.N(1)), 300);
        double entered = Time.GameTime;
        // The player leaves tile 1 long before the 2 s are over, which must not cancel the switch.
        rig.Walk(Direction.East);
        Assert.Same(rig.N(2), rig.Player.CurrentNode);
        Assert.True(rig.Host.StepUntil(() => c.Second.GameObject.ActiveSelf, 600));
        // The time is measured from the entry. The small range around 2 s leaves room for the
        // length of a step.
        Assert.InRange(Time.GameTime - entered, 1.99, 2.05);
        Assert.False(c.Follow.GameObject.ActiveSelf);
        Assert.True(Camera.Main!.Orthographic);
    }

    [Fact]
    public void Stopping_on_entry_blocks_the_walk_until_the_blend_ends_and_without_a_brain_adds_no_blocker()
    {
        using (var rig = new PlaceableRig(Row))
        {
            var c = Cameras(rig, brain: true);
            c.Trigger.m_StopPlayerMovementOnEnter = true;
            c.Trigger.m_IsPerspective = true;
            rig.WaitForInput();
            rig.Player.Move(Direction.East);
            // Stops as soon as the blend runs, because the key press below has to fall inside it.
            rig.Host.StepUntil(() => c.Brain!.IsBlending, 300);
            Assert.Contains(LevelObjectCameraTrigger.c_BlendBlockerKey, rig.Turns.PlayerMovementInputBlocker.ActiveKeys);
            PressEast(rig);
            Assert.Same(rig.N(1), rig.Player.CurrentNode);
            Assert.False(Camera.Main!.Orthographic);
            Assert.True(rig.Host.StepUntil(() => !MovementBlocked(rig), 600));
            Assert.False(c.Brain!.IsBlending);
            // The same key press now moves the player, which shows that it was the blocker and not
            // the press that failed before.
            rig.WaitForInput();
            PressEast(rig);
            Assert.True(rig.Host.StepUntil(() => ReferenceEquals(rig.Player.CurrentNode, rig.N(2)), 300));
        }
        // The first rig is disposed before the second is built, so the two never run side by side.
        using (var rig = new PlaceableRig(Row))
        {
            var c = Cameras(rig, brain: false);
            c.Trigger.m_StopPlayerMovementOnEnter = true;
            Assert.Contains(VirtualCameraTrigger.c_NoBrain, rig.Log.OfLevel(LogLevel.Error).Select(e => e.Text));
            rig.Walk(Direction.East);
            rig.Seconds(0.1f);
            // Without a brain the view still changes, but there is no blend whose end could
            // release the key, so none may be taken.
            Assert.True(c.Second.GameObject.ActiveSelf);
            Assert.DoesNotContain(LevelObjectCameraTrigger.c_BlendBlockerKey, rig.Turns.PlayerMovementInputBlocker.ActiveKeys);
        }
    }

    // ---- timeline trigger ----

    private static List<PlayableDirector> Timelines(TimelineTrigger trigger, int count)
    {
        // Each timeline goes into the returned list and the trigger's list in the same order, so
        // an index means the same in both.
        var directors = new List<PlayableDirector>();
        for (int i = 0; i < count; i++)
        {
            var director = new GameObject("Timeline " + i, trigger.Transform).AddComponent<PlayableDirector>();
            director.Asset = new TimelineAsset("t" + i, 30);
            directors.Add(director);
            trigger.m_TimelineDirectors.Add(director);
        }
        return directors;
    }

    /// <summary>
    /// Gives the index of the one timeline that plays, -1 for none and -2 for several. An overlap
    /// can thus never pass for an expected index.
    /// </summary>
    private static int Playing(List<PlayableDirector> directors)
    {
        var playing = directors.Where(d => d.State == PlayState.Playing).ToList();
        return playing.Count switch { 0 => -1, 1 => directors.IndexOf(playing[0]), _ => -2 };
    }

    [Fact]
    public void A_timeline_trigger_plays_its_timelines_in_turn_and_disables_itself_at_the_last_when_asked()
    {
        using var rig = new PlaceableRig(Row);
        var trigger = Place<TimelineTrigger>(rig, 1);
        trigger.m_AllowedFaction = rig.PlayerFaction;
        // Entering and leaving both count, so each step onto or off tile 1 moves on by one
        // timeline: in 0, out 1, in 2, out 0 again.
        trigger.m_TriggerOnEnter = trigger.m_TriggerOnLeave = true;
        var directors = Timelines(trigger, 3);
        var order = new List<int>();
        rig.Walk(Direction.East);
        order.Add(Playing(directors));
        rig.Walk(Direction.East);
        order.Add(Playing(directors));
        rig.Walk(Direction.West);
        order.Add(Playing(directors));
        rig.Walk(Direction.West);
        order.Add(Playing(directors));
        Assert.Equal(new[] { 0, 1, 2, 0 }, order);

        // Timeline 0 played last, so the next entry plays 1 and the exit plays 2, the last in the
        // list, which switches the trigger off.
        trigger.m_DisableAfterTrigger = true;
        rig.Walk(Direction.East); // 1
        rig.Walk(Direction.East); // 2: the last, so the trigger goes off
        Assert.False(trigger.IsEnabled);
        rig.Walk(Direction.West);
        // Walking back onto tile 1 changes nothing, so timeline 2 is still the one that plays.
        Assert.Equal(2, Playing(directors));

        trigger.PreReset();
        trigger.Reset();
        // -1 stands for no timeline played yet, so that the next trigger moves on to 0.
        Assert.Equal(-1, trigger.m_CurrentDirectorID);
        Assert.Equal(-1, Playing(directors));
        // The player stands on tile 1, so this step leaves it. That timeline 0 plays shows that
        // the reset has enabled the trigger again.
        rig.Walk(Direction.East);
        Assert.Equal(0, Playing(directors));
    }

    // ---- fade trigger ----

    [Theory]
    [InlineData(0.4f, 1f)]
    [InlineData(0.5f, 0f)]
    public void A_toggle_fade_fades_in_below_half_and_out_from_half(float start, float expected)
    {
        using var rig = new PlaceableRig(Row);
        var trigger = Place<FadeSpriteTrigger>(rig, 1);
        var sprite = new GameObject("Sprite").AddComponent<MeshRenderer>();
        sprite.Mesh = Mesh.Quad(2f, 2f);
        sprite.SharedMaterial = new Material(Color.White.WithAlpha(start));
        trigger.m_SpriteRenderer = sprite;
        trigger.m_AllowedFaction = rig.PlayerFaction;
        trigger.m_TriggerOnEnter = true;
        trigger.m_Duration = 0.5f;
        rig.Host.Step();
        // The trigger notes the alpha when it starts up, so the sprite has to be assigned before
        // that step. The reset fades back to this value.
        Assert.Equal(start, trigger.m_OriginalAlpha);
        rig.Walk(Direction.East);
        // 0.6 s outlasts the fade of 0.5 s. The reset needs the same wait, as it fades back
        // instead of jumping.
        rig.Seconds(0.6f);
        Assert.Equal(expected, FadeSpriteTrigger.GetAlpha(sprite), 3);
        Assert.Null(trigger.m_CurrentTween);
        trigger.Reset();
        rig.Seconds(0.6f);
        Assert.Equal(start, FadeSpriteTrigger.GetAlpha(sprite), 3);
    }

    [Fact]
    public void A_reset_during_a_fade_fades_back_beside_it_and_ends_last()
    {
        using var rig = new PlaceableRig(Row);
        var trigger = Place<FadeSpriteTrigger>(rig, 1);
        var sprite = new GameObject("Sprite").AddComponent<MeshRenderer>();
        sprite.SharedMaterial = new Material(Color.White.WithAlpha(0f));
        trigger.m_SpriteRenderer = sprite;
        trigger.m_AllowedFaction = rig.PlayerFaction;
        trigger.m_TriggerOnEnter = true;
        trigger.m_Behaviour = FadeSpriteTrigger.FadeSpriteTriggerBehaviour.FadeIn;
        trigger.m_Duration = 1f;
        rig.Host.Step();
        rig.Walk(Direction.East);
        rig.Seconds(0.4f);
        float midway = FadeSpriteTrigger.GetAlpha(sprite);
        Assert.InRange(midway, 0.05f, 0.95f);
        // Kept for later, since the trigger's own field is null once the fades are over.
        var first = trigger.m_CurrentTween!;
        trigger.Reset();
        // Both fades take 1 s, but the first began at least 0.4 s earlier and ends first. The fade
        // back to 0 writes the last value, and 1.2 s is long enough for both.
        rig.Seconds(1.2f);
        Assert.False(first.IsActive); // the first fade ran to its end, not stopped
        Assert.Null(trigger.m_CurrentTween);
        Assert.Equal(0f, FadeSpriteTrigger.GetAlpha(sprite), 3);
    }

    // ---- health bar and customization triggers ----

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_health_bar_trigger_sets_and_shows_the_bar_only_for_its_own_faction(bool ownFaction)
    {
        using var rig = new PlaceableRig(Row);
        var bar = new GameObject("Healthbar").AddComponent<Healthbar>();
        bar.m_MaxHealth = 100;
        bar.m_Visuals = new GameObject("Bar Visuals");
        bar.m_Visuals.SetActive(false);
        var trigger = Place<HealthbarTrigger>(rig, 1);
        trigger.m_Healthbar = bar;
        trigger.m_AllowedFaction = ownFaction ? rig.PlayerFaction : new FactionTypeDefinition { m_FactionName = "Others" };
        trigger.m_Health = 40;
        // The bar starts up in this step, before the trigger can touch it. A player of another
        // faction leaves it at its full 100 and hidden, while the allowed one sets it to 40 and
        // shows it.
        rig.Host.Step();
        rig.Walk(Direction.East);
        Assert.Equal(ownFaction ? 40 : 100, bar.Health);
        Assert.Equal(ownFaction, bar.m_Visuals.ActiveSelf);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_customization_trigger_asks_the_director_unless_the_player_is_not_new(bool knownPlayer, bool asked)
    {
        using var rig = new PlaceableRig(Row);
        var trigger = Place<CharacterCustomizationTrigger>(rig, 1);
        trigger.m_AllowedFaction = rig.PlayerFaction;
        trigger.m_OnlyTriggerWhenNew = true;
        // The known player gets both a stored user name and an avatar on the trigger before the
        // walk, and the trigger then has to stay quiet.
        if (knownPlayer)
        {
            PlayerSaveData.SetUsername("Kim");
            trigger.m_AvatarBuilder = new GameObject("Avatar").AddComponent<Avatar.AvatarInstance>();
        }
        rig.Walk(Direction.East);
        // The request shows itself as this error in the log, so the text must match the logged
        // message exactly.
        Assert.Equal(asked, rig.Log.OfLevel(LogLevel.Error).Any(e => e.Text == "Not implemented with new UI"));
    }
}
