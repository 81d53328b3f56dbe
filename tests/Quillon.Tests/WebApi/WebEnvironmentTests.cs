/*
 * Tests how the address of a web call is put together from the base held by WebEnvironment, an
 * optional api segment and the call name, which gains an oauth prefix with a token. The base is
 * static state that outlives a test, so each test resets it, before or after use.
 */
using Engine.Runtime;
using Quillon.WebAPI;

namespace Quillon.Tests.WebApi;

public sealed class WebEnvironmentTests
{
    public WebEnvironmentTests() => World.CreateNew();

    [Fact]
    public void Reads_before_initialization_log_and_give_relative_addresses()
    {
        WebEnvironment.ResetForTests();
        using var log = Log.Capture();
        Assert.Equal("api/call", WebAPI.WebAPI.RequestAddress(isAPIRoute: true, withToken: false));
        Assert.Equal("oauthcall", WebAPI.WebAPI.RequestAddress(isAPIRoute: false, withToken: true));
        // Each of the two address reads logs its own error, yet still returns an address.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Text == "WebEnvironment hasn't been initialized yet!"));
    }

    /// <summary>
    /// A trailing slash on the server address must not be doubled.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5000", true, true, "http://127.0.0.1:5000/api/oauthcall")]
    [InlineData("http://127.0.0.1:5000/", false, false, "http://127.0.0.1:5000/call")]
    [InlineData("https://klas7.nimbrel.example", true, false, "https://klas7.nimbrel.example/api/call")]
    public void Addresses_are_base_slash_api_and_call(string server, bool api, bool token, string expected)
    {
        WebEnvironment.Initialize(server, "klas7");
        Assert.Equal(expected, WebAPI.WebAPI.RequestAddress(api, token));
        Assert.Equal("klas7", WebEnvironment.ServerTenantID);
        WebEnvironment.ResetForTests();
    }
}
