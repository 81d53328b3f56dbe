using System.Text.RegularExpressions;
using Protocol.Platform;

namespace Nimbrel.Flow;

/// <summary>Builds the backend address of an environment and a tenant; the hosts are settings.</summary>
public static class Servers
{
    public const string SettingsName = "server";

    private static readonly Regex s_DnsLabel = new("^[a-z0-9]([a-z0-9-]{0,61}[a-z0-9])?$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    private sealed class State
    {
        public string? ReportedEnvironment;
        public string? LocalHostOverride;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    /// <summary>
    /// The environment the server settings name. An unknown name is an error, reported once per name, and the
    /// local server is used.
    /// </summary>
    public static Server ConfiguredEnvironment()
    {
        string name = Settings.Get(SettingsName).GetText("environment", nameof(Server.LOCAL));
        if (Enum.TryParse<Server>(name, true, out var server) && Enum.IsDefined(server) && !int.TryParse(name, out _)) return server;
        if (s_State.Value.ReportedEnvironment != name)
        {
            s_State.Value.ReportedEnvironment = name;
            Log.Error("The server setting \"environment\" is \"" + name + "\", which is no environment (" + string.Join(", ", Enum.GetNames<Server>())
                      + "); the local server is used.");
        }
        return Server.LOCAL;
    }

    /// <summary>Back to the state of a fresh process (tests).</summary>
    internal static void ResetStaticState()
    {
        s_State.Value.ReportedEnvironment = null;
        LocalHostOverride = null;
    }

    /// <summary>The local server's host and port once the app has started it ("localhost:PORT").</summary>
    public static string? LocalHostOverride { get => s_State.Value.LocalHostOverride; set => s_State.Value.LocalHostOverride = value; }

    public static string HostOf(Server server)
    {
        var settings = Settings.Get(SettingsName);
        return server switch
        {
            Server.LOCAL => LocalHostOverride ?? settings.GetText("hosts.local", "localhost:5080"),
            Server.TESTING => settings.GetText("hosts.testing", "testing.nimbrel.invalid"),
            Server.ACCEPTANCE => settings.GetText("hosts.acceptance", "acceptance.nimbrel.invalid"),
            Server.LOCALE => settings.GetText("hosts.locale", "locale.nimbrel.invalid"),
            Server.LIVE => settings.GetText("hosts.live", "nimbrel.invalid"),
            _ => settings.GetText("hosts.fallback", "localhost:5080"),
        };
    }

    /// <summary>A tenant id names a host part only when it is a DNS label; anything else counts as no tenant.</summary>
    public static bool IsValidTenant(string? tenant) => !string.IsNullOrEmpty(tenant) && s_DnsLabel.IsMatch(tenant);

    /// <summary>
    /// scheme://tenant.host (no trailing "/"). Plain HTTP only for the local server; every other environment,
    /// unknown ones included, uses HTTPS.
    /// </summary>
    public static string GetAddressOf(Server server, string? tenant)
    {
        string host = HostOf(server);
        int colon = host.LastIndexOf(':');
        int port = -1;
        if (colon > 0 && int.TryParse(host[(colon + 1)..], out int p)) { port = p; host = host[..colon]; }
        var builder = new UriBuilder(server == Server.LOCAL ? "http" : "https", IsValidTenant(tenant) ? tenant!.ToLowerInvariant() + "." + host : host, port);
        return builder.Uri.GetLeftPart(UriPartial.Authority);
    }
}
