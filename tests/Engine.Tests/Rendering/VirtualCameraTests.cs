/*
 * Checks how a CameraBrain picks among virtual cameras and moves the real camera to the chosen
 * one. The brain acts during a host step, so each change to priorities, activity or targets is
 * followed by a step before the camera is read. Ties depend on activation order, so the order in
 * which a test creates its cameras is part of the test.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.Tests.Rendering;

public class VirtualCameraTests
{
    private readonly HeadlessHost m_Host = new(0.1f);

    /// <summary>
    /// Cameras share priority 10 unless told otherwise, so among those the one made last wins.
    /// </summary>
    private static VirtualCamera Virtual(string name, Vector3 position, int priority = 10)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var v = go.AddComponent<VirtualCamera>();
        v.Priority = priority;
        return v;
    }

    /// <summary>
    /// The brain sits on the same object as the camera it drives. A blend of 0 makes changes
    /// immediate.
    /// </summary>
    private static (Camera, CameraBrain) Brain(float blend)
    {
        var go = new GameObject("Main Camera");
        var camera = go.AddComponent<Camera>();
        var brain = go.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlendDefinition(blend);
        return (camera, brain);
    }

    [Fact]
    public void The_highest_priority_is_live_and_a_tie_goes_to_the_camera_activated_last()
    {
        var (camera, brain) = Brain(0f);
        var a = Virtual("a", new Vector3(1, 0, 0));
        var b = Virtual("b", new Vector3(2, 0, 0));
        var low = Virtual("low", new Vector3(3, 0, 0), priority: 1);
        m_Host.Step();
        Assert.Same(b, brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(2, 0, 0), camera.Transform.Position);
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true); // activated again: now the later one
        m_Host.Step();
        Assert.Same(a, brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(1, 0, 0), camera.Transform.Position); // blend time 0 cuts
        // With both cameras of priority 10 inactive, the one of priority 1 is the best left.
        a.GameObject.SetActive(false);
        b.GameObject.SetActive(false);
        m_Host.Step();
        Assert.Same(low, brain.ActiveVirtualCamera);
    }

    [Fact]
    public void A_change_blends_over_the_default_blend_and_reports_it()
    {
        var (camera, brain) = Brain(1f);
        var a = Virtual("a", new Vector3(0, 0, 0));
        m_Host.Step();
        Assert.False(brain.IsBlending); // the first camera is taken at once
        // Has the same priority as a but is activated later, so it takes over and starts the
        // one-second blend.
        var b = Virtual("b", new Vector3(10, 0, 0));
        m_Host.Step();
        Assert.True(brain.IsBlending);
        m_Host.StepSeconds(0.5f);
        Assert.True(brain.IsBlending);
        // The limits leave out both ends: the camera must really be under way, neither still at 0
        // nor already at 10.
        Assert.InRange(camera.Transform.Position.X, 1f, 9f);
        // With the 0.5 seconds above this makes 1.1, which is past the blend time, so the pose
        // must match b exactly.
        m_Host.StepSeconds(0.6f);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(10, 0, 0), camera.Transform.Position);
    }

    [Fact]
    public void A_follow_camera_keeps_its_offset_and_looks_at_its_target()
    {
        var (camera, _) = Brain(0f);
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(4, 0, 8);
        var v = Virtual("follow", Vector3.Zero);
        v.Follow = target.Transform;
        v.LookAt = target.Transform;
        v.FollowOffset = new Vector3(0, 10, -10);
        m_Host.Step();
        // Target plus offset: (4, 0, 8) + (0, 10, -10) = (4, 10, -2). From there the way to the
        // target is (0, -10, 10), the direction checked below.
        Assert.Equal(new Vector3(4, 10, -2), camera.Transform.Position);
        var forward = camera.Transform.Forward;
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, -10, 10)), forward) < 1e-3f, forward.ToString());
    }
}
