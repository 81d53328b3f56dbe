using System.Text.RegularExpressions;
using Engine.Runtime;
using Protocol.Platform;

namespace Nimbrel.Flow;

/// <summary>Builds the backend address of an environment and a tenant; the hosts are settings.</summary>
public static class Servers
{
    public const string SettingsName = "server";

    private static readonly Regex s_DnsLabel = new("^[a-z0-9]([a-z0-9-]{0,61}[a-z0-9])?$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    private static readonly WorldStatic<string?> s_ReportedEnvironmentSlot = StaticManagers.Field<string?>(() => null);

    /// <summary>
    /// The environment the server settings name. An unknown name is an error, reported once per name, and the
    /// local server is used.
    /// </summary>
    public static Server ConfiguredEnvironment()
    {
        string name = Settings.Get(SettingsName).GetText("environment", nameof(Server.LOCAL));
        if (Enum.TryParse<Server>(name, true, out var server) && Enum.IsDefined(server) && !int.TryParse(name, out _)) return server;
        if (s_ReportedEnvironmentSlot.Value != name)
        {
            s_ReportedEnvironmentSlot.Value = name;
            Log.Error("The server setting \"environment\" is \"" + name + "\", which is no environment (" + string.Join(", ", Enum.GetNames<Server>())
                      + "); the local server is used.");
        }
        return Server.LOCAL;
    }

    /// <summary>Back to the state of a fresh process (tests).</summary>
    internal static void ResetStaticState()
    {
        s_ReportedEnvironmentSlot.Value = null;
        LocalHostOverride = null;
    }

    /// <summary>The local server's host and port once the app has started it ("localhost:PORT").</summary>
    private static readonly WorldStatic<string?> s_LocalHostOverrideSlot = StaticManagers.Field<string?>(() => default!);
    public static string? LocalHostOverride { get => s_LocalHostOverrideSlot.Value; set => s_LocalHostOverrideSlot.Value = value; }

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
