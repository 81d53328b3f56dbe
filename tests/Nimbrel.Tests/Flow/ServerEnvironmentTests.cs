/*
 * Checks that builds for a server other than live show a warning, and that the build server is
 * read from an environment variable with the local server as fallback. The variable and the static
 * state of Servers outlast a test, so the second test resets both.
 */
using Engine.Runtime;
using Nimbrel.Flow;
using Protocol.Platform;

namespace Nimbrel.Tests.Flow;

[Collection(Nimbrel.Tests.ProcessEnvironmentCollection.Name)]
public class ServerEnvironmentTests
{
    public ServerEnvironmentTests() => World.CreateNew();

    [Theory]
    [InlineData(Server.LIVE, false)]
    [InlineData(Server.TESTING, true)]
    [InlineData(Server.LOCAL, true)]
    public void Builds_other_than_live_show_the_server_warning(Server build, bool shown)
    {
        var host = new HeadlessHost();
        var warning = ShowServerSettingWarning.Create();
        warning.m_ServerSettings = new ServerSelectionSettings { m_BuildServer = build };
        host.Step(2);
        Assert.Equal(shown, warning.IsShown);
    }

    [Fact]
    public void An_unknown_environment_name_is_an_error_reported_once_and_the_local_server_is_used()
    {
        string variable = Settings.EnvironmentVariableName(Servers.SettingsName, "environment");
        // Which bad names were already reported is kept between reads, so an earlier run could
        // swallow the error expected here.
        Servers.ResetStaticState();
        Environment.SetEnvironmentVariable(variable, "PRODUCTION");
        try
        {
            using var log = Log.Capture();
            // Three reads of the same bad name must log one error, not three.
            for (int i = 0; i < 3; i++) Assert.Equal(Server.LOCAL, ServerSelectionSettings.FromSettings().BuildServer);
            var error = Assert.Single(log.OfLevel(LogLevel.Error));
            Assert.Contains("\"PRODUCTION\"", error.Text, StringComparison.Ordinal);

            Environment.SetEnvironmentVariable(variable, "testing");
            Assert.Equal(Server.TESTING, ServerSelectionSettings.FromSettings().BuildServer);
            // Enum parsing in .NET accepts numbers, but here a number is an unknown name and falls
            // back to local.
            Environment.SetEnvironmentVariable(variable, "5");
            Assert.Equal(Server.LOCAL, ServerSelectionSettings.FromSettings().BuildServer);
            // One error belongs to PRODUCTION and one to 5; the valid name testing added none.
            Assert.Equal(2, log.OfLevel(LogLevel.Error).Count());
        }
        finally
        {
            Environment.SetEnvironmentVariable(variable, null);
            Servers.ResetStaticState();
        }
    }
}
