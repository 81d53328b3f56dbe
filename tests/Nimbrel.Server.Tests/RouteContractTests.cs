using System.Reflection;
using Microsoft.Extensions.Logging;
using Nimbrel.Server.Api;
using FrameworkRoutes = Protocol.Routes.Framework.APIEndPoints;
using GameRoutes = Protocol.Routes.Game.APIEndPoints;

namespace Nimbrel.Server.Tests;

/// <summary>The client's route tables and the server's handlers name the same routes.</summary>
public sealed class RouteContractTests : IDisposable
{
    // Named by the client but served by no handler yet: their client features are still to come.
    // A route leaves this list when its handler arrives.
    private static readonly string[] s_NotServedYet =
    {
        FrameworkRoutes.GetKorrivalBits,
        GameRoutes.GetUnreadMailAmount,
    };

    private readonly string m_Directory = Path.Combine(Path.GetTempPath(), "nimbrel-route-contract-" + Guid.NewGuid().ToString("N"));

    public RouteContractTests() => Directory.CreateDirectory(m_Directory);

    public void Dispose()
    {
        try { Directory.Delete(m_Directory, recursive: true); } catch (IOException) { }
    }

    private static IEnumerable<string> RoutesOf(Type table) =>
        table.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!);

    [Fact]
    public async Task Every_client_route_has_a_handler_and_every_handler_a_client_route()
    {
        RouteTable? table = null;
        await using (await NimbrelServer.StartAsync(new ServerOptions
        {
            DatabasePath = Path.Combine(m_Directory, "server.db"), MinimumLogLevel = LogLevel.Warning,
        }, routes => table = routes))
        {
            var client = RoutesOf(typeof(FrameworkRoutes)).Concat(RoutesOf(typeof(GameRoutes))).ToHashSet(StringComparer.Ordinal);
            var served = table!.Names.ToHashSet(StringComparer.Ordinal);

            Assert.Empty(served.Except(client).Order(StringComparer.Ordinal));
            Assert.Equal(s_NotServedYet.Order(StringComparer.Ordinal), client.Except(served).Order(StringComparer.Ordinal));
        }
    }
}
