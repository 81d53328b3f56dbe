using Engine.Platform;
using Engine.Runtime;
using Quillon.Localization;
using Quillon.WebAPI;

namespace Nimbrel.Flow;

/// <summary>Which environment and tenant are in use; the tenant is remembered on the device.</summary>
public sealed class ServerSelectionSettings
{
    public const string TENANT_ID_KEY = "nimbrel_tenant_id";

    private static readonly WorldStatic<Action<string>?> s_OnTenantSelectedEventSlot = StaticManagers.Field<Action<string>?>(() => null);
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

    public static bool TenantSelectedAndWebInitialized => s_TenantSelectedAndWebInitialized;

    public static string s_CurrentServerURL => GetServerAdress();

    public void LoadServerSettings() => s_CurrentServer = m_BuildServer;

    public static void Initialize() => SetServerAddress(Preferences.GetString(TENANT_ID_KEY, ""));

    public static void SetServerAddress(string? tenantID)
    {
        string tenant = tenantID ?? "";
        Preferences.SetString(TENANT_ID_KEY, tenant);
        Preferences.Save();
        s_CurrentTenantID = tenant;
        WebEnvironment.Initialize(GetServerAdress(), tenant);
        LocalizationManager.SetLocalizationManagerServerURL(GetServerAdress() + "/");
        s_TenantSelectedAndWebInitialized = tenant.Length > 0;
        if (tenant.Length > 0) s_OnTenantSelectedEventSlot.Value?.Invoke(tenant);
    }

    public static string GetServerAdress() => Servers.GetAddressOf(s_CurrentServer, s_CurrentTenantID);

    public static void SetAssetCatalogUrl(string? address)
    {
        s_CurrentAssetCatalogURL = address ?? "";
        Engine.Assets.AssetCatalog.BaseAddress = s_CurrentAssetCatalogURL;
        Log.Info("Asset catalog address set to " + Protocol.Platform.LogText.Cut(s_CurrentAssetCatalogURL));
    }

    public static string GetTenantID() => s_CurrentTenantID;

    public static void ResetTenantID() => Preferences.DeleteKey(TENANT_ID_KEY);
}
