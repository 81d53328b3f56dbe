/*
 * Checks that a MixingVirtualCamera feeds the brain one pose blended from its child cameras, and
 * how that pose follows the weights. Each stage sets weights, steps the host once so that the
 * brain writes the real camera, and then reads that camera. The default blend time is 0, so the
 * new pose is there after a single step.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.Tests.Rendering;

public class MixingVirtualCameraTests
{
    private readonly HeadlessHost m_Host = new(0.1f);

    [Fact]
    public void The_live_mixer_averages_its_childrens_poses_by_weight_and_the_children_are_never_live_alone()
    {
        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        var brain = cameraObject.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlendDefinition(0f);
        var mixerObject = new GameObject("Mixer");
        var mixer = mixerObject.AddComponent<MixingVirtualCamera>();
        mixer.Priority = 5;
        var near = new GameObject("Near", mixerObject.Transform).AddComponent<VirtualCamera>();
        near.Transform.Position = new Vector3(0, 10, 0);
        near.Transform.Rotation = Rotation.Euler(90, 0, 0);
        near.Lens = new CameraLens { FieldOfView = 40, OrthographicSize = 5, NearClip = 0.1f, FarClip = 100 };
        // Far above the mixer's 5: if children competed on their own, this one would be live.
        near.Priority = 50;
        var far = new GameObject("Far", mixerObject.Transform).AddComponent<VirtualCamera>();
        far.Transform.Position = new Vector3(0, 30, -20);
        far.Transform.Rotation = Rotation.Euler(30, 0, 0);
        far.Lens = new CameraLens { FieldOfView = 60, OrthographicSize = 5, NearClip = 0.1f, FarClip = 300 };

        // Weights count relative to their sum: 3 and 1 give 0.75 and 0.25. So y = 7.5 + 7.5 = 15,
        // z = -5, the field of view 30 + 15 = 45 and the far clip 75 + 75 = 150.
        mixer.SetWeight(0, 3f);
        mixer.SetWeight(1, 1f);
        m_Host.Step();
        Assert.Same(mixer, brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(0, 15, -5), camera.Transform.Position);
        Assert.Equal(45f, camera.FieldOfView, 3);
        Assert.Equal(150f, camera.FarClip, 3);
        // The normalised weighted sum: between the two, nearer the heavier.
        var expected = Quaternion.Normalize(near.Transform.Rotation * 0.75f + far.Transform.Rotation * 0.25f);
        Assert.True(Quaternion.Dot(expected, camera.Transform.Rotation) > 0.99999f);
        Assert.InRange(Rotation.ToEuler(camera.Transform.Rotation).X, 70f, 80f);

        // Index 0 is Near, the first child made. With its weight at 0, Far alone decides the pose.
        mixer.SetWeight(0, 0f);
        m_Host.Step();
        Assert.Equal(far.Transform.Position, camera.Transform.Position);
        // With no weight left there is nothing to average, and the mixer's own position is used
        // instead of a division by zero.
        mixer.SetWeight(1, 0f);
        m_Host.Step();
        Assert.Equal(mixerObject.Transform.Position, camera.Transform.Position);
    }
}
