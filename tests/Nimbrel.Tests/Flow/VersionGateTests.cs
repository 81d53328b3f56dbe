/*
 * Checks that MinVersionChecker lets an app version pass only when it reaches the minimum version
 * in a server reply.
 */
using Engine.Runtime;
using Nimbrel.Flow;
using Protocol.Json;

namespace Nimbrel.Tests.Flow;

public class VersionGateTests
{
    public VersionGateTests() => World.CreateNew();

    /// <summary>
    /// Missing parts rank below zero, so 1.2 fails against 1.2.0. The unreadable minimum abc still
    /// stops 0.9 but not 1.0.0.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0", false)]
    [InlineData("1.2.0", "1.2", true)]
    [InlineData("1.0.0", "abc", true)]
    [InlineData("0.9", "abc", false)]
    [InlineData("2.0", "1.9.9", true)]
    [InlineData("1.0.0", "", false)]
    public void The_app_version_must_reach_the_minimum(string app, string minimum, bool passes)
    {
        // The static version is saved here and restored in the finally block.
        string saved = Application.Version;
        Application.Version = app;
        try
        {
            var data = JsonNode.NewObject();
            data["minimum_version_required"] = minimum;
            Assert.Equal(passes, MinVersionChecker.Check(data));
        }
        finally { Application.Version = saved; }
    }

    [Fact]
    public void A_reply_without_a_minimum_fails_the_gate() => Assert.False(MinVersionChecker.Check(JsonNode.NewObject()));
}
