/*
 * Checks a routine started inside OnCreated, with and without the component disabling itself
 * there. Settings and results are static because OnCreated runs within AddComponent, before the
 * test holds the instance.
 */
using System.Collections;
using Engine.Runtime;

namespace Engine.Tests.Runtime;

/// <summary>Starts a routine from OnCreated, optionally switching itself off there too.</summary>
public sealed class StartsInCreated : Component
{
    public static readonly List<string> Log = new();
    public static bool DisableInCreated;

    protected override void OnCreated()
    {
        StartRoutine(Body());
        if (DisableInCreated) Enabled = false;
    }

    private IEnumerator Body()
    {
        Log.Add("start@" + Time.FrameCount);
        yield return null;
        Log.Add("resume@" + Time.FrameCount);
    }
}

public class RoutineFromCreatedTests
{
    /// <summary>
    /// The body starts at once in frame 0 either way; disabling stops it at its first wait, so
    /// "resume@1" is missing.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "start@0", "resume@1" })]
    [InlineData(true, new[] { "start@0" })]
    public void A_routine_started_in_OnCreated_runs_and_stops_when_OnCreated_disabled_its_component(bool disable, string[] expected)
    {
        var host = new HeadlessHost();
        // Static state outlives a case, so both members are set before the component exists.
        StartsInCreated.Log.Clear();
        StartsInCreated.DisableInCreated = disable;
        using var log = Log.Capture();
        new GameObject("h").AddComponent<StartsInCreated>();
        host.Step(3);
        Assert.Equal(expected, StartsInCreated.Log);
        Assert.Empty(log.OfLevel(LogLevel.Warning));
    }
}
