/*
 * Keeps the environment, tenant and asset catalog address in one shared State and passes changes
 * on to the systems that use them. LoadServerSettings must come first, because the server address
 * is worked out from the current environment and tenant. Initialize then restores the stored
 * tenant through SetServerAddress, the same path a newly chosen tenant takes.
 */
using Engine.Platform;
using Quillon.Localization;
using Quillon.WebAPI;

namespace Nimbrel.Flow;

/// <summary>Which environment and tenant are in use; the tenant is remembered on the device.</summary>
public sealed class ServerSelectionSettings
{
    public const string TENANT_ID_KEY = "nimbrel_tenant_id";

    private sealed class State
    {
        public Action<string>? OnTenantSelectedEvent;
        public string CurrentAssetCatalogURL = "";
        public Server CurrentServer = Server.LOCAL;
        public string CurrentTenantID = "";
        public bool TenantSelectedAndWebInitialized;
    }

    /// <summary>
    /// The static properties below go through this holder on each access, so they keep no copy of
    /// their own.
    /// </summary>
    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());
    public static event Action<string>? s_OnTenantSelectedEvent { add => s_State.Value.OnTenantSelectedEvent += value; remove => s_State.Value.OnTenantSelectedEvent -= value; }

    public static string s_CurrentAssetCatalogURL { get => s_State.Value.CurrentAssetCatalogURL; set => s_State.Value.CurrentAssetCatalogURL = value; }
    public static Server s_CurrentServer { get => s_State.Value.CurrentServer; set => s_State.Value.CurrentServer = value; }
    public static string s_CurrentTenantID { get => s_State.Value.CurrentTenantID; set => s_State.Value.CurrentTenantID = value; }
    private static bool s_TenantSelectedAndWebInitialized { get => s_State.Value.TenantSelectedAndWebInitialized; set => s_State.Value.TenantSelectedAndWebInitialized = value; }

    public Server m_EditorServer = Server.TESTING;
    public Server m_BuildServer = Server.LOCAL;

    /// <summary>The settings asset: the build's environment comes from the server settings.</summary>
    public static ServerSelectionSettings FromSettings()
    {
        return new ServerSelectionSettings { m_BuildServer = Servers.ConfiguredEnvironment() };
    }

    public Server BuildServer => m_BuildServer;

    public static bool TenantSelectedAndWebInitialized => s_TenantSelectedAndWebInitialized;

    public static string s_CurrentServerURL => GetServerAdress();

    /// <summary>
    /// Changes only the environment; the web layer and localization keep their address until
    /// SetServerAddress runs.
    /// </summary>
    public void LoadServerSettings() => s_CurrentServer = m_BuildServer;

    /// <summary>
    /// With nothing stored the tenant is empty: the address then has no tenant part and
    /// TenantSelectedAndWebInitialized stays false.
    /// </summary>
    public static void Initialize() => SetServerAddress(Preferences.GetString(TENANT_ID_KEY, ""));

    public static void SetServerAddress(string? tenantID)
    {
        string tenant = tenantID ?? "";
        Preferences.SetString(TENANT_ID_KEY, tenant);
        Preferences.Save();
        // Must be set before the GetServerAdress calls below, which read it: tenant "Demo" puts
        // "demo." in front of the host.
        s_CurrentTenantID = tenant;
        WebEnvironment.Initialize(GetServerAdress(), tenant);
        // GetServerAdress returns no trailing slash, so it is added here.
        LocalizationManager.SetLocalizationManagerServerURL(GetServerAdress() + "/");
        s_TenantSelectedAndWebInitialized = tenant.Length > 0;
        // Raised last, so listeners find the web layer and localization already on the new
        // address. Clearing the tenant raises nothing.
        if (tenant.Length > 0) s_State.Value.OnTenantSelectedEvent?.Invoke(tenant);
    }

    public static string GetServerAdress() => Servers.GetAddressOf(s_CurrentServer, s_CurrentTenantID);

    public static void SetAssetCatalogUrl(string? address)
    {
        s_CurrentAssetCatalogURL = address ?? "";
        // The catalog keeps its own base address, so setting s_CurrentAssetCatalogURL directly
        // would not reach it.
        Engine.Assets.AssetCatalog.BaseAddress = s_CurrentAssetCatalogURL;
        Log.Info("Asset catalog address set to " + Protocol.Platform.LogText.Cut(s_CurrentAssetCatalogURL));
    }

    public static string GetTenantID() => s_CurrentTenantID;

    /// <summary>
    /// Forgets only the remembered tenant; the current one stays in use until SetServerAddress
    /// replaces it.
    /// </summary>
    public static void ResetTenantID() => Preferences.DeleteKey(TENANT_ID_KEY);
}
