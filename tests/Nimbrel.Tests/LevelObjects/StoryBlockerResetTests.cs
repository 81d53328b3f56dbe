/*
 * Starts one timed story action, resets the level half a second into it, and watches the input
 * blockers frame by frame until the respawn is over. All three actions are set up in one sector
 * whose start and reset are wired to the director's events, so ResetLevel reaches them while they
 * run. The blockers are counted: a key removed twice or by the wrong holder would free the input
 * during the intro, and one left behind would keep the player blocked afterwards.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Nimbrel.Tests.Core;

namespace Nimbrel.Tests.LevelObjects;

/// <summary>
/// A level reset in the middle of a timed story action that holds a blocker key: the respawn intro keeps the
/// player's input blocked every frame, and no key the action did not add is ever removed.
/// </summary>
public class StoryBlockerResetTests
{
    /// <summary>
    /// The names select the case in the switch below, where "camera blend" is the default branch,
    /// and also appear in the failure message.
    /// </summary>
    public static TheoryData<string> Actions => new() { "story teleport", "story tile mover", "camera blend" };

    [Theory]
    [MemberData(nameof(Actions))]
    public void A_reset_half_a_second_in_leaves_no_frame_of_free_input_in_the_respawn_intro(string action)
    {
        using var log = Log.Capture();
        // These are assigned inside the setup callback, which has to run before the switch below
        // uses them.
        LevelObjectTeleporter? teleporter = null;
        LevelObjectTileMover? mover = null;
        LevelObjectCameraTrigger? trigger = null;
        var rig = new PlayerLevelRig(4, 4, animated: true, setup: r =>
        {
            var sector = new GameObject("Sector").AddComponent<LevelSector>();
            teleporter = new GameObject("Teleporter", sector.Transform).AddComponent<LevelObjectTeleporter>();
            teleporter.m_Node = r.N(0, 0);
            teleporter.m_TargetNode = r.N(3, 3);
            // The delay is longer than the half second stepped before the reset, so the teleport
            // is still pending then.
            teleporter.m_TeleportDelay = 1f;
            teleporter.m_TeleportAnimation = new PlayerAnimationState("TeleportUp");
            teleporter.m_TeleportDownAnimation = new PlayerAnimationState("TeleportDown");
            mover = new GameObject("Mover", sector.Transform).AddComponent<LevelObjectTileMover>();
            mover.m_Node = r.N(3, 0);
            mover.m_AutoAssignNeighboursOnMoveEnd = false;
            mover.m_MoveTargets.Add(new GameObject("Stop").Transform.Also(t => t.Position = r.N(3, 0).Transform.Position + new Vector3(16, 0, 0)));
            var brain = r.Camera.GameObject.AddComponent<CameraBrain>();
            // A blend of 2 seconds is likewise unfinished when the reset comes.
            brain.DefaultBlend = new CameraBlendDefinition(2f, Engine.Mathematics.AnimationCurve.Linear(0, 0, 1, 1));
            var cameras = new GameObject("Virtual Cameras", sector.Transform).AddComponent<VirtualCameraSystem>();
            foreach (string name in new[] { "Near", "Far" })
            {
                var cam = new GameObject(name, cameras.Transform).AddComponent<VirtualCamera>();
                cam.Transform.Position = name == "Near" ? new Vector3(4, 20, -12) : new Vector3(40, 60, -40);
                cameras.m_VirtualCameras.Add(cam);
            }
            // Near is the view at the start; Far stays off so that the trigger has a camera to
            // blend to.
            cameras.m_VirtualCameras[1].GameObject.SetActive(false);
            trigger = new GameObject("Camera Trigger", sector.Transform).AddComponent<LevelObjectCameraTrigger>();
            trigger.m_VirtualCamera = cameras.m_VirtualCameras[1];
            trigger.m_IsPerspectiveCamera = true;
            trigger.m_VirtualCameraBrain = brain;
            r.Director.LevelPreStartEvent += sector.StartSector;
            r.Director.LevelResetEvent += sector.ResetLevelSector;
        });
        var blocker = rig.Turns.PlayerInputBlocker;
        switch (action)
        {
            case "story teleport": teleporter!.OnEventExecuteTeleport(); break;
            case "story tile mover": mover!.OnEventMoveNode(); break;
            default: trigger!.OnEventChangeCamera(); break;
        }
        rig.Host.StepSeconds(0.5f);
        // Either blocker will do, since an action may hold only movement. Without a held key the
        // reset would have nothing to upset.
        Assert.True(blocker.IsBlocked || rig.Turns.PlayerMovementInputBlocker.IsBlocked, action + " holds no key");

        Assert.True(rig.Director.ResetLevel(true));
        int introFrames = 0, freeFrames = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            // Checked before the step, so the state directly after ResetLevel is counted as the
            // first frame.
            if (blocker.ActiveKeys.Contains(Player.c_IntroBlockerKey))
            {
                introFrames++;
                if (!blocker.IsBlocked) freeFrames++;
            }
            rig.Host.Step();
        }
        // Without any intro frames the check for free frames would pass without testing anything.
        Assert.True(introFrames > 10, "no respawn intro was seen");
        Assert.Equal(0, freeFrames);
        // The 240 frames must outlast the intro, since both counts have to be back at exactly
        // zero: no key left over and none removed too often.
        Assert.Equal(0, blocker.Count);
        Assert.Equal(0, rig.Turns.PlayerMovementInputBlocker.Count);
        Assert.Same(rig.N(0, 0), rig.Player.CurrentNode);
        // The blockers' complaints about a bad removal are searched for in the log, as such a
        // removal need not show in the final counts.
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains("below zero", StringComparison.Ordinal) || e.Text.Contains("not found", StringComparison.Ordinal));
    }
}
