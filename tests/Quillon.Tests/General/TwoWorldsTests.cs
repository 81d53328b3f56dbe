/*
 * Checks that objects, time, tweens, singletons and static managers belong to the world of the
 * thread that uses them. Two threads each build a host, then run 25 frames in lockstep through a
 * Barrier and return what they saw as a Seen record. Their different time scales and volumes would
 * show up if one world's state reached the other. A second test covers a thread without a world,
 * and the reset of the static managers.
 */
using Engine.Runtime;
using Engine.Tweening;
using Quillon.General;
using Quillon.SaveGame;

namespace Quillon.Tests.General;

public sealed class TwoWorldsTests
{
    private sealed class Keeper : Singleton<Keeper>;

    /// <summary>
    /// Plain values, copied while still on the worker's thread, because the same static reads on
    /// the test's thread would not reach that world.
    /// </summary>
    private sealed record Seen(string[] Objects, long Frames, double GameTime, float Tweened, string? Keeper, float Volume);

    [Fact]
    public void Two_worlds_stepped_on_two_threads_at_once_keep_their_own_objects_time_tweens_singletons_and_statics()
    {
        using var together = new Barrier(2);
        Seen Run(string name, float timeScale, float volume)
        {
            var host = new HeadlessHost(1f / 50f);
            Time.TimeScale = timeScale;
            new GameObject(name).AddComponent<Keeper>();
            OptionsSaveData.SetMasterVolume(volume);
            float value = 0;
            Tween.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear);
            // Neither world starts stepping until both are fully set up.
            together.SignalAndWait();
            for (int i = 0; i < 25; i++)
            {
                host.Step();
                // Both worlds are mid-frame work at the same moments.
                together.SignalAndWait();
            }
            return new Seen(GameObject.FindObjectsOfType<Keeper>().Select(k => k.GameObject.Name).ToArray(), Time.FrameCount,
                Time.GameTime, value, Keeper.Instance?.GameObject.Name, OptionsSaveData.MasterVolume);
        }

        // LongRunning asks for a dedicated thread, so both runs can wait at the barrier at the
        // same time without depending on free pool threads.
        var a = Task.Factory.StartNew(() => Run("A", 1f, 0.25f), TaskCreationOptions.LongRunning);
        var b = Task.Factory.StartNew(() => Run("B", 0.5f, 0.75f), TaskCreationOptions.LongRunning);
        // If one world fails, the other waits at the barrier, and the time limit keeps the test
        // from hanging with it.
        Assert.True(Task.WaitAll([a, b], TimeSpan.FromSeconds(30)), "the worlds did not finish");

        Assert.Equal(["A"], a.Result.Objects);
        Assert.Equal(["B"], b.Result.Objects);
        Assert.Equal("A", a.Result.Keeper);
        Assert.Equal("B", b.Result.Keeper);
        Assert.Equal(25, a.Result.Frames);
        Assert.Equal(25, b.Result.Frames);
        // 25 frames of 0.02 s make 0.5 s. B's time scale of 0.5 halves that to 0.25 s, so its
        // tween has reached 2.5 where A's is at 5.
        Assert.Equal(0.5, a.Result.GameTime, 3);
        Assert.Equal(0.25, b.Result.GameTime, 3);
        // Each tween followed its own world's game time (linear over 1 s to 10).
        Assert.Equal(5f, a.Result.Tweened, 2);
        Assert.Equal(2.5f, b.Result.Tweened, 2);
        Assert.Equal(0.25f, a.Result.Volume);
        Assert.Equal(0.75f, b.Result.Volume);
        // The test's own thread of execution has no world: nothing leaked into it.
        Assert.False(World.HasCurrent);
    }

    [Fact]
    public void The_getter_never_makes_a_world_and_a_reset_puts_every_static_manager_back()
    {
        // Has to come before the host is made, since that gives this thread a world. Without one
        // the getter throws instead of creating it.
        Assert.False(World.HasCurrent);
        Assert.Throws<InvalidOperationException>(() => World.Current);

        _ = new HeadlessHost();
        OptionsSaveData.SetMasterVolume(0.1f);
        PlayerSaveData.SetUsername("kim");
        StaticManagers.ResetAll();
        // Both expected values differ from those set above, so they can only come from the reset.
        Assert.Equal(1f, OptionsSaveData.MasterVolume);
        Assert.Equal("", PlayerSaveData.Username);
    }
}
