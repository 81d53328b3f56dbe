/*
 * Runs the avatar creator's camera system and the avatar rotator together on a headless host that
 * the tests advance by explicit steps. The constructor builds three cameras, a tagged avatar with
 * an animator, and the rotator, then takes one step. The tests call the pointer and camera methods
 * directly and read back velocity, yaw, blocked input and announced targets.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Avatar;

namespace Nimbrel.Tests.Avatars;

public sealed class CreatorCameraAndRotatorTests
{
    private readonly HeadlessHost m_Host = new();
    private readonly AvatarCreatorCameraSystem m_Cameras;
    private readonly AvatarRotator m_Rotator;
    private readonly GameObject m_Avatar;
    private readonly List<CameraTarget> m_Announced = new();

    public CreatorCameraAndRotatorTests()
    {
        m_Cameras = new GameObject("cameras").AddComponent<AvatarCreatorCameraSystem>();
        foreach (var (target, angle) in new[] { (CameraTarget.Head, 30f), (CameraTarget.Feet, -40f), (CameraTarget.None, 0f) })
        {
            var cam = new GameObject("vcam " + target, m_Cameras.Transform);
            cam.SetActive(false);
            // List order matters, because the tests read index 0 as Head and index 1 as Feet. The
            // cameras start inactive, so an active one later proves that a switch took place.
            m_Cameras.m_CameraSettings.Add(new CameraSettings { m_CameraSettings = cam.AddComponent<VirtualCamera>(), m_Target = target, m_AvatarAngle = angle });
        }
        m_Avatar = new GameObject("preview") { Tag = "PlayerPreview" };
        m_Avatar.AddComponent<Engine.Animation.Animator>().Controller = AvatarTemplates.PreviewAnimatorController();
        m_Rotator = new GameObject("rotator").AddComponent<AvatarRotator>();
        m_Rotator.m_AutoRotateSpeed = 20f;
        AvatarCreatorCameraSystem.OnCameraTargetEvent += s => m_Announced.Add(s.Target);
        m_Host.Step();
    }

    /// <summary>
    /// Rotates the forward vector (0, 0, 1) with the avatar and takes atan2(x, z) in degrees, so no
    /// turn reads 0 and facing +X reads 90. The `is var` patterns only name the two vectors.
    /// </summary>
    private float Yaw => new Vector3(0, 0, 1) is var f && Vector3.Transform(f, m_Avatar.Transform.Rotation) is var d ? MathF.Atan2(d.X, d.Z) * 180f / MathF.PI : 0f;

    [Fact]
    public void The_spin_eases_to_the_slow_turn_frame_rate_independently_and_a_fling_makes_the_avatar_dizzy_but_not_right_after_an_idle_animation()
    {
        // Matches 1 - e^(-0.1 * 6) = 1 - 0.5488 = 0.4512. With 10 in place of 0.1 the remainder is
        // too small for a float, leaving exactly 1.
        Assert.Equal(0.4512f, AvatarRotator.EaseFactor(0.1f, 6f), 4);
        Assert.Equal(1f, AvatarRotator.EaseFactor(10f, 6f));
        Assert.Contains(m_Rotator.m_AvatarTransforms, t => t == m_Avatar.Transform);

        m_Rotator.SetAnimTrigger("IdleVariation");
        m_Rotator.OnPointerDown();
        m_Rotator.OnPointerRelease(-8f);
        Assert.Equal(800f, m_Rotator.RotateVelocity);
        double idleAt = m_Rotator.LastAnimTime;
        m_Host.Step();
        // This fling follows the idle trigger at once, so it must leave LastAnimTime alone; the
        // later one comes more than 3 seconds after it.
        Assert.Equal(idleAt, m_Rotator.LastAnimTime);
        Assert.True(m_Rotator.RotateVelocity < 800f && m_Rotator.RotateVelocity > 20f);

        m_Host.StepSeconds(3.1f);
        m_Rotator.OnPointerDown();
        m_Rotator.OnPointerRelease(-8f);
        m_Host.Step();
        Assert.True(m_Rotator.LastAnimTime > idleAt + 3.0);
        // The animator may already have used up the trigger and entered the state, so either one
        // counts.
        Assert.True(m_Avatar.GetComponent<Engine.Animation.Animator>()!.IsTriggerSet("Dizzy") || m_Avatar.GetComponent<Engine.Animation.Animator>()!.CurrentStateName == "Dizzy");
    }

    [Fact]
    public void A_camera_switch_turns_the_avatar_to_its_angle_and_drags_act_only_once_the_turn_is_done_and_the_same_target_does_nothing()
    {
        m_Cameras.TargetCamera(CameraTarget.Head);
        Assert.Equal(new[] { CameraTarget.Head }, m_Announced);
        Assert.True(m_Cameras.m_CameraSettings[0].VirtualCamera!.GameObject.ActiveSelf);
        Assert.True(m_Rotator.InputBlocked);
        m_Cameras.TargetCamera(CameraTarget.Head);
        Assert.Single(m_Announced);

        // This drag falls inside the turn and must add nothing: 1.1 seconds later the yaw is
        // exactly the camera's 30.
        m_Rotator.OnPointerDown();
        m_Rotator.OnPointerMove(-1f);
        m_Host.StepSeconds(0.5f);
        Assert.True(m_Rotator.InputBlocked);
        m_Host.StepSeconds(0.6f);
        Assert.False(m_Rotator.InputBlocked);
        Assert.Equal(30f, Yaw, 1);

        m_Rotator.OnPointerDown();
        m_Rotator.OnPointerMove(-0.2f);
        // A move of -0.2 adds 20 degrees, taking 30 to 50.
        Assert.Equal(50f, Yaw, 1);

        m_Cameras.TargetCamera(CameraTarget.Feet);
        Assert.False(m_Cameras.m_CameraSettings[0].VirtualCamera!.GameObject.ActiveSelf);
        Assert.True(m_Cameras.m_CameraSettings[1].VirtualCamera!.GameObject.ActiveSelf);
        Assert.Equal(new[] { CameraTarget.Head, CameraTarget.Feet }, m_Announced);
    }
}
