using Engine.Runtime;
using Quillon.General;

namespace Quillon.Tests.General;

public class LevelDirectorStandIn : Singleton<LevelDirectorStandIn> { }
public class OtherStandIn : Singleton<OtherStandIn> { }

public class SingletonTests
{
    [Fact]
    public void A_second_instance_logs_the_exact_error_destroys_its_object_and_keeps_the_first()
    {
        var host = new HeadlessHost();
        using var log = Log.Capture();
        Assert.Null(LevelDirectorStandIn.Instance);
        var a = new GameObject("A").AddComponent<LevelDirectorStandIn>();
        Assert.Same(a, LevelDirectorStandIn.Instance);
        Assert.Empty(log.Entries);

        var b = new GameObject("B");
        b.AddComponent<LevelDirectorStandIn>();
        // Another component on the rejected object must not add a log entry, as the Assert.Single
        // below checks.
        b.AddComponent<Host>();
        var error = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        // The message gives the full type name with its namespace, then the object that keeps the
        // place, then the rejected one.
        Assert.Equal("Trying to create 2 instances of the Quillon.Tests.General.LevelDirectorStandIn singleton! Existing Object: A Failed object: B", error.Text);
        host.Step();
        Assert.False(EngineObject.IsAlive(b));
        Assert.Same(a, LevelDirectorStandIn.Instance);

        var c = new GameObject("C").AddComponent<OtherStandIn>();
        Assert.Same(c, OtherStandIn.Instance);

        // Destroys the holder's whole object. After a step Instance is null again, and a new
        // component can take the place without being treated as a duplicate.
        GameObject.Destroy(a.GameObject);
        host.Step();
        Assert.Null(LevelDirectorStandIn.Instance);
        var d = new GameObject("D").AddComponent<LevelDirectorStandIn>();
        Assert.Same(d, LevelDirectorStandIn.Instance);
    }

    [Fact]
    public void A_new_instance_made_after_the_old_one_was_destroyed_survives_the_old_ones_OnDestroyed()
    {
        var host = new HeadlessHost();
        var a = new GameObject("A").AddComponent<LevelDirectorStandIn>();
        // No frame runs between this and the new instance, so clean-up of the old one must clear
        // Instance only while it still refers to that old one.
        GameObject.DestroyNow(a.GameObject);
        var b = new GameObject("B").AddComponent<LevelDirectorStandIn>();
        Assert.Same(b, LevelDirectorStandIn.Instance);
    }

    private class Host : Component { }
}
