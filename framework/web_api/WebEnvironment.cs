using Engine.Runtime;

namespace Quillon.WebAPI;

/// <summary>The backend's base address and the tenant id, set once the server selection is known.</summary>
public static class WebEnvironment
{
    private sealed class State
    {
        public bool IsInitialized;
        public string ServerAddress = "";
        public string ServerTenantId = "";
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());
    private static bool s_IsInitialized { get => s_State.Value.IsInitialized; set => s_State.Value.IsInitialized = value; }
    private static string s_ServerAddress { get => s_State.Value.ServerAddress; set => s_State.Value.ServerAddress = value; }
    private static string s_ServerTenantId { get => s_State.Value.ServerTenantId; set => s_State.Value.ServerTenantId = value; }

    public static bool IsInitialized => s_IsInitialized;

    /// <summary>Stores the address (without a trailing "/") and the tenant; may be called again when the tenant changes.</summary>
    public static void Initialize(string serverAddress, string subDomain)
    {
        s_ServerAddress = (serverAddress ?? "").TrimEnd('/');
        s_ServerTenantId = subDomain ?? "";
        s_IsInitialized = true;
    }

    /// <summary>The address followed by "/", or the empty text when no address is set.</summary>
    public static string ServerAddress
    {
        get
        {
            if (!s_IsInitialized) Log.Error("WebEnvironment hasn't been initialized yet!");
            return s_ServerAddress.Length > 0 ? s_ServerAddress + "/" : "";
        }
    }

    public static string ServerAddressAPI => ServerAddress + "api/";

    public static string ServerTenantID => s_ServerTenantId;

    /// <summary>Back to the uninitialized state (tests).</summary>
    internal static void ResetForTests()
    {
        s_IsInitialized = false;
        s_ServerAddress = "";
        s_ServerTenantId = "";
    }
}
