/*
 * Works out which backend address the game uses and hands it to the web, localization and asset
 * layers. FromSettings reads the environment name through Servers.ConfiguredEnvironment,
 * LoadServerSettings makes that environment current, and Initialize or SetServerAddress then adds
 * the tenant. The order matters, because GetAddressOf builds the address from whichever
 * environment and tenant are current at that moment. Those current values are static and shared by
 * all callers. The offline switch and the route names stand apart from this path.
 */
using System.Text.RegularExpressions;
using Engine.Platform;
using Engine.Runtime;
using Quillon.Localization;
using Quillon.WebAPI;

namespace Nimbrel.Flow;

/// <summary>The backend environment a build talks to.</summary>
public enum Server
{
    /// <summary>
    /// ConfiguredEnvironment matches the setting against these member names, so renaming a member
    /// makes existing settings that use the old name fall back to LOCAL.
    /// </summary>
    LOCAL = 0,
    TESTING = 10,
    ACCEPTANCE = 11,
    LOCALE = 12,
    LIVE = 100,
}

/// <summary>Builds the backend address of an environment and a tenant; the hosts are settings.</summary>
public static class Servers
{
    public const string SettingsName = "server";

    /// <summary>
    /// One to 63 letters, digits or hyphens, with a letter or digit at both ends: "a" and "north-1"
    /// match, "-north" and "a.b" do not. Refusing dots keeps a tenant from adding further host
    /// levels.
    /// </summary>
    private static readonly Regex s_DnsLabel = new("^[a-z0-9]([a-z0-9-]{0,61}[a-z0-9])?$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    private static readonly WorldStatic<string?> s_ReportedEnvironmentSlot = StaticManagers.Field<string?>(() => null);

    /// <summary>
    /// The environment the server settings name. An unknown name is an error, reported once per name, and the
    /// local server is used.
    /// </summary>
    public static Server ConfiguredEnvironment()
    {
        string name = Settings.Get(SettingsName).GetText("environment", nameof(Server.LOCAL));
        // Enum.TryParse also accepts numbers, so two more tests follow: IsDefined turns down "50",
        // and the int test turns down "10" although that is the value of TESTING. Case is ignored,
        // so "live" gives LIVE.
        if (Enum.TryParse<Server>(name, true, out var server) && Enum.IsDefined(server) && !int.TryParse(name, out _)) return server;
        if (s_ReportedEnvironmentSlot.Value != name)
        {
            // Remembering the reported name keeps repeated calls with the same bad setting from
            // logging the error again.
            s_ReportedEnvironmentSlot.Value = name;
            Log.Error("The server setting \"environment\" is \"" + name + "\", which is no environment (" + string.Join(", ", Enum.GetNames<Server>())
                      + "); the local server is used.");
        }
        return Server.LOCAL;
    }

    /// <summary>Back to the state of a fresh process (tests).</summary>
    internal static void ResetStaticState()
    {
        // Null lets the next bad name be reported again, even the same one; clearing the override
        // below brings the "hosts.local" setting back into use.
        s_ReportedEnvironmentSlot.Value = null;
        LocalHostOverride = null;
    }

    /// <summary>The local server's host and port once the app has started it ("localhost:PORT").</summary>
    private static readonly WorldStatic<string?> s_LocalHostOverrideSlot = StaticManagers.Field<string?>(() => default!);
    /// <summary>
    /// Null means no override. HostOf consults it for LOCAL alone, ahead of the "hosts.local"
    /// setting.
    /// </summary>
    public static string? LocalHostOverride { get => s_LocalHostOverrideSlot.Value; set => s_LocalHostOverrideSlot.Value = value; }

    /// <summary>
    /// The result is a bare host or "host:port"; GetAddressOf takes the two apart. A value outside
    /// the enum gets the "hosts.fallback" setting.
    /// </summary>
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
        // With -1, UriBuilder writes no port and the scheme's default applies.
        int port = -1;
        if (colon > 0 && int.TryParse(host[(colon + 1)..], out int p)) { port = p; host = host[..colon]; }
        var builder = new UriBuilder(server == Server.LOCAL ? "http" : "https", IsValidTenant(tenant) ? tenant!.ToLowerInvariant() + "." + host : host, port);
        return builder.Uri.GetLeftPart(UriPartial.Authority);
    }
}

/// <summary>Which environment and tenant are in use; the tenant is remembered on the device.</summary>
public sealed class ServerSelectionSettings
{
    public const string TENANT_ID_KEY = "nimbrel_tenant_id";

    private static readonly WorldStatic<Action<string>?> s_OnTenantSelectedEventSlot = StaticManagers.Field<Action<string>?>(() => null);
    /// <summary>
    /// The subscribers live in the slot, and an event with its own accessors cannot be invoked by
    /// name, so SetServerAddress raises it through the slot.
    /// </summary>
    public static event Action<string>? s_OnTenantSelectedEvent { add => s_OnTenantSelectedEventSlot.Value += value; remove => s_OnTenantSelectedEventSlot.Value -= value; }

    private static readonly WorldStatic<string> s_CurrentAssetCatalogURLSlot = StaticManagers.Field<string>(() => "");
    public static string s_CurrentAssetCatalogURL { get => s_CurrentAssetCatalogURLSlot.Value; set => s_CurrentAssetCatalogURLSlot.Value = value; }
    private static readonly WorldStatic<Server> s_CurrentServerSlot = StaticManagers.Field<Server>(() => Server.LOCAL);
    public static Server s_CurrentServer { get => s_CurrentServerSlot.Value; set => s_CurrentServerSlot.Value = value; }
    private static readonly WorldStatic<string> s_CurrentTenantIDSlot = StaticManagers.Field<string>(() => "");
    public static string s_CurrentTenantID { get => s_CurrentTenantIDSlot.Value; set => s_CurrentTenantIDSlot.Value = value; }
    private static readonly WorldStatic<bool> s_TenantSelectedAndWebInitializedSlot = StaticManagers.Field<bool>(() => default!);
    private static bool s_TenantSelectedAndWebInitialized { get => s_TenantSelectedAndWebInitializedSlot.Value; set => s_TenantSelectedAndWebInitializedSlot.Value = value; }

    public Server m_EditorServer = Server.TESTING;
    public Server m_BuildServer = Server.LOCAL;

    /// <summary>The settings asset: the build's environment comes from the server settings.</summary>
    public static ServerSelectionSettings FromSettings()
    {
        return new ServerSelectionSettings { m_BuildServer = Servers.ConfiguredEnvironment() };
    }

    public Server BuildServer => m_BuildServer;

    /// <summary>
    /// Turns true once SetServerAddress has run with a non-empty tenant, possibly one remembered
    /// from an earlier run, and false again when it runs with an empty one.
    /// </summary>
    public static bool TenantSelectedAndWebInitialized => s_TenantSelectedAndWebInitialized;

    public static string s_CurrentServerURL => GetServerAdress();

    /// <summary>
    /// Call this before Initialize or SetServerAddress; until then the current server is LOCAL and
    /// the address handed out would be the local one.
    /// </summary>
    public void LoadServerSettings() => s_CurrentServer = m_BuildServer;

    /// <summary>
    /// On a device with no stored tenant this passes "", which sets up the web layer with the
    /// address that has no tenant part.
    /// </summary>
    public static void Initialize() => SetServerAddress(Preferences.GetString(TENANT_ID_KEY, ""));

    public static void SetServerAddress(string? tenantID)
    {
        string tenant = tenantID ?? "";
        Preferences.SetString(TENANT_ID_KEY, tenant);
        Preferences.Save();
        // Must precede the GetServerAdress calls below, which read the current tenant from here.
        s_CurrentTenantID = tenant;
        WebEnvironment.Initialize(GetServerAdress(), tenant);
        LocalizationManager.SetLocalizationManagerServerURL(GetServerAdress() + "/");
        // Set before the event is raised, so subscribers already see the selection as complete. An
        // empty tenant still gets its address set up, but leaves the flag false and raises
        // nothing.
        s_TenantSelectedAndWebInitialized = tenant.Length > 0;
        if (tenant.Length > 0) s_OnTenantSelectedEventSlot.Value?.Invoke(tenant);
    }

    /// <summary>
    /// Computed afresh on each call. Changing s_CurrentServer shows here at once, but the web and
    /// localization layers are told of it only by the next SetServerAddress.
    /// </summary>
    public static string GetServerAdress() => Servers.GetAddressOf(s_CurrentServer, s_CurrentTenantID);

    /// <summary>
    /// Null becomes an empty address. InitialConnectToNimbrel calls this with the address of the
    /// region it selected.
    /// </summary>
    public static void SetAssetCatalogUrl(string? address)
    {
        s_CurrentAssetCatalogURL = address ?? "";
        Engine.Assets.AssetCatalog.BaseAddress = s_CurrentAssetCatalogURL;
        Log.Info("Asset catalog address set to " + s_CurrentAssetCatalogURL);
    }

    public static string GetTenantID() => s_CurrentTenantID;

    /// <summary>
    /// Removes the remembered value only; the current tenant and address stay in use until
    /// SetServerAddress or Initialize runs again.
    /// </summary>
    public static void ResetTenantID() => Preferences.DeleteKey(TENANT_ID_KEY);
}

/// <summary>The developer's offline switch, read by the reward-code screen.</summary>
public static class OfflineModeManager
{
    /// <summary>
    /// A missing preference reads as 0, and any value other than 1 counts as online.
    /// </summary>
    public static bool OfflineMode => Preferences.GetInt("OfflineModeEDITOR", 0) == 1;
}

/// <summary>The game's backend routes.</summary>
public static class APIEndPoints
{
    public const string InitialConnect = "initialconnect";
    public const string InitialConnectTenant = "initialconnectTenant";
    /// <summary>
    /// InternetConnectionTest spells out its own "/api/ping" path, so changing this constant does
    /// not move that probe.
    /// </summary>
    public const string Ping = "ping";
    public const string GetDivisions = "getdivisions";
    public const string GetPromoEventData = "get_promoevent_data";
    public const string SetCustomLevelPlayData = "setcustomlevelplaydata";
    public const string SetCustomLevelSaveData = "setcustomlevelsavedata";
    public const string SetCustomLevelData = "setcustomleveldata";
    public const string GetCustomLevelData = "getcustomleveldata";
    public const string DeleteCustomLevel = "deletecustomlevel";
    public const string GetAllCustomLevelMetadata = "getallcustomlevelmetadata";
    public const string GetUserLevelDataInfo = "getuserleveldatainfo";
    public const string GetMailbox = "getmailbox";
    public const string ResendVerificationEmail = "resendverificationemail";
    public const string SetMailboxRead = "setmailasread";
    public const string DeleteMailFromMailbox = "setmailasdeleted";
    public const string GetUnreadMailAmount = "getunreadmailamount";
    public const string CreateReward = "createreward";
    public const string RedeemUserCode = "redeemusercode";
    public const string ImpactData = "save_classquest_play_data";
}
