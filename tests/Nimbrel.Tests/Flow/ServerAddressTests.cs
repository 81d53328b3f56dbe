/*
 * Checks how a server and a tenant name become a base address, and how selecting a tenant stores
 * it and tells listeners.
 */
using Engine.Platform;
using Engine.Runtime;
using Nimbrel.Flow;

namespace Nimbrel.Tests.Flow;

public class ServerAddressTests
{
    public ServerAddressTests() => World.CreateNew();

    /// <summary>
    /// A tenant becomes a host prefix only if it is a valid DNS label. The dot and slash in one row
    /// and the leading hyphen in another break that, so both give the plain live address.
    /// </summary>
    [Theory]
    [InlineData(Server.LIVE, "", "https://nimbrel.invalid")]
    [InlineData(Server.LIVE, "abc", "https://abc.nimbrel.invalid")]
    [InlineData(Server.LOCAL, "abc", "http://abc.localhost:5080")]
    [InlineData((Server)5, "", "https://localhost:5080")]
    [InlineData(Server.LIVE, "evil.example/x", "https://nimbrel.invalid")]
    [InlineData(Server.LIVE, "-bad", "https://nimbrel.invalid")]
    public void Addresses_follow_environment_and_tenant_and_only_dns_labels_become_host_parts(Server server, string tenant, string expected)
    {
        // The override is static and would change the local addresses, so it is cleared first.
        Servers.LocalHostOverride = null;
        Assert.Equal(expected, Servers.GetAddressOf(server, tenant));
    }

    [Fact]
    public void Selecting_an_empty_tenant_stores_it_and_raises_nothing()
    {
        var host = new HeadlessHost();
        string? raised = null;
        Action<string> listener = t => raised = t;
        ServerSelectionSettings.s_OnTenantSelectedEvent += listener;
        try
        {
            ServerSelectionSettings.SetServerAddress("");
            Assert.False(ServerSelectionSettings.TenantSelectedAndWebInitialized);
            // The empty choice is still written to the preferences, although no event is raised
            // and no tenant counts as selected.
            Assert.True(Preferences.HasKey(ServerSelectionSettings.TENANT_ID_KEY));
            Assert.Null(raised);
            ServerSelectionSettings.SetServerAddress("utrecht");
            Assert.Equal("utrecht", raised);
            Assert.True(ServerSelectionSettings.TenantSelectedAndWebInitialized);
        }
        finally { ServerSelectionSettings.s_OnTenantSelectedEvent -= listener; }
    }
}
