/*
 * Exercises the telescope, hint texts, child enabling, animator parameters, tweens and mesh
 * stitching on one headless host per test. Private builders assemble the larger setups: Telescope
 * wires a camera, detector and stars, Hint hangs a hint under a trigger, and Children puts lamps
 * under an enabler. Most tests then step the host so the components start, call the event methods
 * or raise the trigger events by hand, and compare the state after a known time. Objects and
 * fields must be in place before that first step, because the components take up their links and
 * settings from there.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelObjects;

namespace Nimbrel.Tests.Effects;

public class TelescopeHintAnimationTests
{
    /// <summary>
    /// A fixed step of 0.02 s makes 50 steps a second, so the 0.1 s waits below are about five
    /// steps.
    /// </summary>
    private readonly HeadlessHost m_Host = new(delta: 0.02f);

    /// <summary>
    /// The fields start as null! because Telescope fills them before it returns the rig.
    /// </summary>
    private sealed class Rig
    {
        public TelescopeController Controller = null!;
        public VirtualCamera Camera = null!;
        public List<TelescopeObject> Objects = new();
    }

    /// <summary>
    /// Builds the rig without stepping the host, so the caller decides when the components start.
    /// The targets are visited in the order of the arguments.
    /// </summary>
    private static Rig Telescope(params Vector3[] objects)
    {
        var rig = new Rig();
        var camGo = new GameObject("telescope cam");
        rig.Camera = camGo.AddComponent<VirtualCamera>();
        var detector = camGo.AddComponent<BoxCollider>();
        detector.IsTrigger = true;
        // Together with the centre at z = 20 this box covers z from 0 to 40 in front of the
        // camera. A star at (0, 0, 10) lies inside it, while one at (10, 0, 0) is reached only
        // after a quarter turn.
        detector.Size = new Vector3(1, 1, 40);
        detector.Center = new Vector3(0, 0, 20);
        // Kinematic and without gravity, so physics does not move the camera and only the
        // controller turns it.
        var body = camGo.AddComponent<Rigidbody>();
        (body.IsKinematic, body.UseGravity) = (true, false);
        camGo.AddComponent<TelescopeTrigger>();
        rig.Controller = new GameObject("telescope").AddComponent<TelescopeController>();
        (rig.Controller.m_Camera, rig.Controller.m_TelescopeNormalZoom, rig.Controller.m_CameraSpeed) = (rig.Camera, 5f, 0.5f);
        rig.Controller.m_ZoomLevels = new List<float> { 5f, 10f };
        int i = 0;
        foreach (var p in objects)
        {
            var go = new GameObject("star " + i++);
            go.Transform.Position = p;
            var collider = go.AddComponent<BoxCollider>();
            // Stars start with the collider off. Otherwise one lying in front of the camera would
            // come into view before its turn.
            collider.Enabled = false;
            var star = go.AddComponent<TelescopeObject>();
            star.m_Collider = collider;
            // The index has already been raised on the line that creates the object, so "star 0"
            // carries the name "STAR_1".
            star.m_ObjectName = "STAR_" + i;
            rig.Objects.Add(star);
            rig.Controller.m_TelescopeObjects.Add(star);
        }
        return rig;
    }

    [Fact]
    public void Zoom_5_and_10_give_sizes_5_and_25_with_radii_4_and_2_and_objects_are_visited_in_order()
    {
        var rig = Telescope(new Vector3(0, 0, 10), new Vector3(10, 0, 0));
        // Gives the zoom time to settle at the normal zoom of 5. Size and radius both halve when
        // the zoom doubles: 5 and 4 at zoom 5, then 2.5 and 2 at zoom 10.
        m_Host.StepSeconds(1.2f);
        Assert.Equal(5f, rig.Camera.Lens.OrthographicSize, 3);
        Assert.Equal(4f, rig.Controller.DetectorRadius, 3);

        rig.Controller.OnEventNextTarget(); // straight ahead: in view once its collider is on
        m_Host.StepSeconds(0.1f);
        Assert.Same(rig.Objects[0], rig.Controller.m_TelescopeObjectInView);
        m_Host.StepSeconds(1.6f);
        Assert.Equal(2.5f, rig.Camera.Lens.OrthographicSize, 3);
        Assert.Equal(2f, rig.Controller.DetectorRadius, 3);

        rig.Controller.OnEventNextTarget(); // turns east: the first leaves the view, the second enters
        m_Host.StepSeconds(0.7f);
        // The first star must have its collider switched off again on leaving, or it could be
        // detected later without being the target.
        Assert.False(rig.Objects[0].ColliderComponent!.Enabled);
        Assert.Same(rig.Objects[1], rig.Controller.m_TelescopeObjectInView);
        // The camera stands at the origin and the second star lies along +x, so facing it from +z
        // is a turn of 90 degrees.
        Assert.Equal(90f, Rotation.ToEuler(rig.Camera.Transform.Rotation).Y, 1);
    }

    [Fact]
    public void Next_target_past_the_end_and_a_collider_without_a_telescope_object_warn_and_do_nothing()
    {
        using var log = Log.Capture();
        var rig = Telescope(new Vector3(0, 0, 10));
        m_Host.Step();
        var rock = new GameObject("rock");
        // Lies within the detector box with its collider on, but has no TelescopeObject. This
        // accounts for the first of the two warnings, and it must not become the object in view.
        rock.Transform.Position = new Vector3(0, 0, 12);
        rock.AddComponent<BoxCollider>();
        m_Host.StepSeconds(0.1f);
        Assert.Null(rig.Controller.m_TelescopeObjectInView);
        rig.Controller.OnEventNextTarget();
        // The list holds one star, so this second call has no target left. It gives the second
        // warning, and the index stays at 1, the length of the list, instead of rising further.
        rig.Controller.OnEventNextTarget();
        Assert.Equal(1, rig.Controller.m_CurrentTargetIndex);
        Assert.Equal(2, log.OfLevel(LogLevel.Warning).Count());
    }

    /// <summary>
    /// The trigger itself does nothing; the tests raise its events directly, so no character or
    /// node is needed.
    /// </summary>
    private sealed class HintTrigger : BaseTrigger
    {
        public override void Trigger(Character character, bool snap, int numCharactersOnNode) { }
    }

    /// <summary>
    /// The hint is given no reference to the trigger, so being its child is what connects them. The
    /// scale of 0.5 differs from 1 on purpose of the checks: it tells a return to the start scale
    /// from a return to full size.
    /// </summary>
    private (InGameHintText Hint, HintTrigger Trigger) Hint(bool disablesItself, bool startVisible = true)
    {
        var trigger = new GameObject("trigger").AddComponent<HintTrigger>();
        trigger.m_DisableAfterTrigger = disablesItself;
        var hintGo = new GameObject("hint", trigger.Transform);
        hintGo.Transform.LocalPosition = new Vector3(0, 1, 0);
        hintGo.Transform.LocalScale = new Vector3(0.5f);
        var hint = hintGo.AddComponent<InGameHintText>();
        hint.m_StartVisible = startVisible;
        m_Host.Step();
        return (hint, trigger);
    }

    [Fact]
    public void Under_a_self_disabling_trigger_the_hint_stays_gone_until_the_reset()
    {
        var (hint, trigger) = Hint(disablesItself: true);
        var spin = hint.Transform.Rotation;
        m_Host.StepSeconds(0.5f);
        Assert.NotEqual(spin, hint.Transform.Rotation); // spinning while shown
        trigger.TriggerEvent?.Invoke();
        m_Host.StepSeconds(1.2f);
        Assert.Equal(Vector3.Zero, hint.Transform.LocalScale);
        // The trigger disables itself after firing, so leaving it must not bring the hint back;
        // the 1.5 s would be long enough for it to grow again.
        trigger.TriggerLeaveEvent?.Invoke();
        m_Host.StepSeconds(1.5f);
        Assert.Equal(Vector3.Zero, hint.Transform.LocalScale);
        // No step follows, so the reset has to restore scale, position and visibility immediately
        // and not through an animation.
        trigger.PreResetEvent?.Invoke();
        Assert.Equal(new Vector3(0.5f), hint.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 1, 0), hint.Transform.Position);
        Assert.True(hint.isVisible);
    }

    [Fact]
    public void Under_a_trigger_that_stays_enabled_the_hint_comes_back_on_leave()
    {
        var (hint, trigger) = Hint(disablesItself: false);
        trigger.TriggerEvent?.Invoke();
        m_Host.StepSeconds(1.2f);
        Assert.Equal(Vector3.Zero, hint.Transform.LocalScale);
        // Same waits as in the self-disabling case, so the trigger's flag alone decides whether
        // the hint returns.
        trigger.TriggerLeaveEvent?.Invoke();
        m_Host.StepSeconds(1.5f);
        Assert.Equal(Vector3.One, hint.Transform.LocalScale); // back at (1, 1, 1), not its start scale
        Assert.Equal(new Vector3(0, 1, 0), hint.Transform.Position);
    }

    [Fact]
    public void A_hint_that_starts_hidden_does_not_spin_and_keeps_its_scale()
    {
        // Hint has already stepped the host once, so the rotation is read after start-up and any
        // later spin would show.
        var (hint, _) = Hint(disablesItself: false, startVisible: false);
        var rotation = hint.Transform.Rotation;
        m_Host.StepSeconds(1f);
        Assert.Equal(rotation, hint.Transform.Rotation);
        Assert.Equal(new Vector3(0.5f), hint.Transform.LocalScale);
    }

    /// <summary>
    /// Counts the calls and still passes them to the base class, so m_IsEnabled keeps following the
    /// state. The count reveals a call that sets the state a lamp already has.
    /// </summary>
    private sealed class Lamp : LevelMakerObject
    {
        public int Calls;
        public override void SetEnabled(bool state) { Calls++; base.SetEnabled(state); }
    }

    /// <summary>
    /// The lamps are created before the enabler and long before the first step, so they are all
    /// there when it looks for its children.
    /// </summary>
    private static (EnableChild Enabler, Lamp[] Lamps) Children(int count)
    {
        var root = new GameObject("panel");
        var lamps = Enumerable.Range(0, count).Select(i => new GameObject("lamp " + i, root.Transform).AddComponent<Lamp>()).ToArray();
        var enabler = root.AddComponent<EnableChild>();
        return (enabler, lamps);
    }

    [Theory]
    [InlineData(true, "False,False,True,False")]
    [InlineData(false, "True,True,True,True")]
    public void Enable_by_index_with_and_without_inversion(bool invert, string expected)
    {
        var (enabler, lamps) = Children(4);
        enabler.m_InvertActivateOthersOnEvent = invert;
        m_Host.Step();
        // The start state is all on except lamp 2, so both effects show. With inversion, enabling
        // 2 also turns the others off; without it, they stay on.
        foreach (var l in lamps) l.SetEnabled(true);
        lamps[2].SetEnabled(false);
        enabler.OnEventEnableByIndex(2);
        Assert.Equal(expected, string.Join(",", lamps.Select(l => l.m_IsEnabled)));
    }

    /// <summary>
    /// The list has two lamps, so 4 lies past its end and -1 before its start.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void An_index_outside_the_list_warns_and_changes_nothing(int index)
    {
        using var log = Log.Capture();
        var (enabler, lamps) = Children(2);
        m_Host.Step();
        // Calls made during start-up are wiped out here, so only the event under test is counted.
        foreach (var l in lamps) l.Calls = 0;
        enabler.OnEventEnableByIndex(index);
        Assert.All(lamps, l => Assert.Equal(0, l.Calls));
        Assert.Contains(log.OfLevel(LogLevel.Warning), e => e.Text.Contains("has no child", StringComparison.Ordinal));
    }

    [Fact]
    public void No_children_warns_once_and_later_calls_do_nothing()
    {
        using var log = Log.Capture();
        var enabler = new GameObject("empty").AddComponent<EnableChild>();
        m_Host.Step();
        // Both calls come after the start-up step and must stay silent, or the count of one
        // warning would be exceeded.
        enabler.OnEventSetEnabled(true);
        enabler.OnEventToggleEnabled();
        Assert.Single(log.OfLevel(LogLevel.Warning), e => e.Text.StartsWith("ActivateChild has no registered Children", StringComparison.Ordinal));
    }

    [Fact]
    public void Animation_params_with_empty_names_set_nothing_and_the_stored_value_is_used()
    {
        var go = new GameObject("door");
        var animator = go.AddComponent<Animator>();
        animator.Controller = new AnimatorController("door", new[] { new AnimatorParameter("Open", AnimatorParameterType.Bool), new AnimatorParameter("Shake", AnimatorParameterType.Trigger) },
            new[] { new AnimatorState("Idle") }, "Idle");
        var setter = go.AddComponent<SetAnimationParams>();
        (setter.m_SetOnStart, setter.m_AnimationParamValue) = (true, true);
        // Setting on start is switched on with the value true, but no parameter name is given, so
        // "Open" must remain false. The later call supplies only the name and takes its value from
        // the stored true.
        m_Host.Step();
        Assert.False(animator.GetBool("Open"));
        setter.OnEventSetAnimationBoolParam("Open");
        Assert.True(animator.GetBool("Open"));
    }

    [Fact]
    public void The_tween_manager_plays_rewinds_and_kills_its_animations()
    {
        var go = new GameObject("crate");
        var animation = go.AddComponent<TweenAnimation>();
        (animation.m_EndValue, animation.m_Duration, animation.m_PlayOnStart) = (new Vector3(0, 2, 0), 1f, false);
        var manager = go.AddComponent<TweenAnimationManager>();
        // The animation does not play on its own, so any movement here comes from the manager.
        // Halfway through 1 s the height is somewhere between 0 and 2; the wide range leaves room
        // for easing.
        m_Host.StepSeconds(0.5f);
        Assert.InRange(go.Transform.LocalPosition.Y, 0.5f, 1.9f);
        // Completing moves the object to the end value at once, with no step in between.
        manager.OnEventKillAndCompleteAnimations(true);
        Assert.Equal(2f, go.Transform.LocalPosition.Y);
        go.Transform.LocalPosition = Vector3.Zero;
        manager.OnEventPlayAnimations(); // a killed tween is built again from where the object stands
        m_Host.StepSeconds(0.5f);
        Assert.InRange(go.Transform.LocalPosition.Y, 0.5f, 1.9f);
        // Rewinding returns to the height the rebuilt tween started from, which is the 0 set by
        // hand above.
        manager.OnEventRewindAnimations();
        Assert.Equal(0f, go.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Stitching_without_a_source_keeps_the_renderer_and_with_one_takes_its_model()
    {
        var own = new GameObject("body").AddComponent<MeshRenderer>();
        own.Mesh = Mesh.Box(Vector3.One);
        var stitch = own.GameObject.AddComponent<StitchSkinnedMesh>();
        stitch.SetSkinnedMesh(null);
        Assert.NotNull(own.Mesh);
        var source = new GameObject("coat").AddComponent<MeshRenderer>();
        source.Mesh = Mesh.Sphere(1f);
        source.SharedMaterial = new Material(Color.White) { Name = "coat" };
        stitch.SetSkinnedMesh(source);
        Assert.Same(source.Mesh, own.Mesh);
        Assert.Same(source.SharedMaterial, own.SharedMaterial);
        // Unsetting clears the mesh; it does not bring back the box the renderer had before.
        stitch.UnsetSkinnedMesh();
        Assert.Null(own.Mesh);
    }
}
