/*
 * Covers the static camera registry and the checkpoints that switch cameras through it. Registry
 * builds a system with two listed cameras, the second with a follower, and most camera tests start
 * from it. Warnings are read from the captured log, so that log is opened with each test instance
 * and disposed after it. The checkpoint tests work on an imported level or a rig, and one of them
 * then hands its checkpoint a registry camera.
 */
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Nimbrel.Tests.LevelEditor;

namespace Nimbrel.Tests.LevelObjects;

/// <summary>The virtual-camera registry, and level-maker checkpoints with their sectors, camera and record.</summary>
public class CameraCheckpointTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly CapturingLogSink m_Log = Log.Capture();

    public void Dispose() => m_Log.Dispose();

    private static (VirtualCameraSystem, VirtualCamera, VirtualCamera, CameraFollowPlayer) Registry(Transform hips)
    {
        var go = new GameObject("Virtual Cameras");
        go.SetActive(false); // created on activation, with its fields set
        var a = new GameObject("A", go.Transform).AddComponent<VirtualCamera>();
        var b = new GameObject("B", go.Transform).AddComponent<VirtualCamera>();
        var follower = b.GameObject.AddComponent<CameraFollowPlayer>();
        // Makes the follower set LookAt as well as Follow; a test checks both against the hips.
        follower.lookAtPlayer = true;
        var system = go.AddComponent<VirtualCameraSystem>();
        system.m_PlayerHips = hips;
        system.m_VirtualCameras.AddRange(new[] { a, b });
        go.SetActive(true);
        return (system, a, b, follower);
    }

    [Fact]
    public void UseCamera_leaves_only_the_asked_camera_active_and_none_for_a_stranger()
    {
        var hips = new GameObject("Hips").Transform;
        var (_, a, b, _) = Registry(hips);
        VirtualCameraSystem.UseCamera(b);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.True(b.GameObject.ActiveSelf);
        // This camera is not in m_VirtualCameras, so nothing matches it and both listed cameras
        // end up off.
        VirtualCameraSystem.UseCamera(new GameObject("Stranger").AddComponent<VirtualCamera>());
        Assert.False(a.GameObject.ActiveSelf);
        Assert.False(b.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_registry_UseCamera_only_warns_and_a_second_registry_removes_itself()
    {
        var loose = new GameObject("Loose").AddComponent<VirtualCamera>();
        // No registry exists yet, so the camera keeps its state and a warning is the only effect.
        VirtualCameraSystem.UseCamera(loose);
        Assert.True(loose.GameObject.ActiveSelf);
        Assert.Contains(VirtualCameraSystem.c_Missing, m_Log.OfLevel(LogLevel.Warning).Select(e => e.Text));

        var hips = new GameObject("Hips").Transform;
        var (first, a, _, _) = Registry(hips);
        var (second, _, _, _) = Registry(hips);
        // Destruction takes effect with the step, so the second registry can be checked as gone
        // only after it.
        m_Host.Step();
        Assert.False(EngineObject.IsAlive(second));
        Assert.Same(first, VirtualCameraSystem.s_Instance);
        Assert.Contains(VirtualCameraSystem.c_Duplicate, m_Log.OfLevel(LogLevel.Warning).Select(e => e.Text));
        // Destroying the registry also clears s_Instance. The UseCamera call that follows warns
        // like the first one did, which makes two c_Missing entries.
        GameObject.Destroy(first.GameObject);
        m_Host.Step();
        Assert.Null(VirtualCameraSystem.s_Instance);
        VirtualCameraSystem.UseCamera(a);
        Assert.Equal(2, m_Log.OfLevel(LogLevel.Warning).Count(e => e.Text == VirtualCameraSystem.c_Missing));
    }

    [Fact]
    public void Followers_below_the_registry_follow_the_hips_and_one_outside_warns_in_colour()
    {
        var hips = new GameObject("Hips").Transform;
        var (_, _, b, follower) = Registry(hips);
        Assert.Same(hips, b.Follow);
        Assert.Same(hips, b.LookAt);
        // It has no registry above it in the hierarchy, so it finds no target even though one is
        // alive elsewhere.
        var outside = new GameObject("Outside").AddComponent<CameraFollowPlayer>();
        m_Host.Step();
        Assert.False(outside.m_IsFollowing);
        // The logged text includes the colour markup, so the expected text has to pass through the
        // same formatter.
        Assert.Contains(NimbrelLogger.GetColouredText(CameraFollowPlayer.c_NoTarget, NimbrelLogger.LogType.StandOut), m_Log.OfLevel(LogLevel.Warning).Select(e => e.Text));
        Assert.True(follower.m_IsFollowing);
    }

    [Fact]
    public void A_checkpoint_without_sectors_links_its_tile_sector_on_activation_and_makes_its_camera_live()
    {
        using var f = new LevelDocumentFixture();
        // The one tile carries the checkpoint, and "linked_sectors" is empty, which is the case
        // the activation has to fill.
        Assert.True(f.Import("""[{"name":"A","nodes":[{"type_id":"0000","levelobjects":[{"levelobject_id":0,"direction":4}]}],"levelobjects":[{"type_id":"0000","ObjectInfo":{},"node_id":0,"linked_sectors":[]}]}]"""));
        var checkpoint = f.Checkpoints.LevelMakerCheckpoints[0];
        Assert.Empty(checkpoint.LevelSectors);
        Assert.Null(f.Export()); // cannot be saved without a sector
        Assert.Contains(f.Errors, e => e.Contains("Checkpoint node does not have any Sectors attached to it.", StringComparison.Ordinal));
        // With no sectors linked, activation adds the sector of the checkpoint's own tile. That is
        // sector 0, so the export that failed before now succeeds and writes [0].
        checkpoint.Activate();
        Assert.Same(f.Builder.SectorInstances[0], Assert.Single(checkpoint.LevelSectors));
        Assert.Equal(Engine.UI.Palette.Blue, checkpoint.m_CheckpointColorModel!.SharedMaterial!.BaseColor);
        Assert.True(checkpoint.m_TakenPose!.IsOn); // the pennant is raised
        Assert.Contains("\"linked_sectors\":[0]", f.Export());

        var (_, a, b, _) = Registry(new GameObject("Hips").Transform);
        checkpoint.m_VirtualCamera = a;
        // Execute goes through the registry, so the checkpoint's camera comes on and the other
        // listed one goes off.
        checkpoint.Execute();
        Assert.True(a.GameObject.ActiveSelf);
        Assert.False(b.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_checkpoint_ignores_other_factions_and_entries_during_a_reset()
    {
        using var rig = new PlaceableRig(SwitchTests.Row, start: 1);
        var checkpoint = rig.Checkpoints.LevelMakerCheckpoints[0];
        int taken = 0;
        checkpoint.CheckpointTriggeredEvent += _ => taken++;
        var stranger = new GameObject("Stranger").AddComponent<Character>();
        stranger.m_Faction = new FactionTypeDefinition("Enemies");
        // Puts a character of another faction on the checkpoint's tile, which must not count as
        // taking it.
        stranger.SnapToNode(rig.N(0));
        // Here the faction is right and the reset is the only reason to ignore the entry. The
        // tile's enter method is called directly, so the player does not have to walk during the
        // reset.
        rig.Director.RunWhileResetting(() => rig.N(0).OnCharacterEnter(rig.Player, Direction.West, true));
        Assert.Equal(0, taken);
        // The same player enters the same tile outside a reset. A count of 1 shows that the
        // ignored entries neither counted nor used the checkpoint up.
        rig.Walk(Direction.West);
        Assert.Equal(1, taken);
    }
}
