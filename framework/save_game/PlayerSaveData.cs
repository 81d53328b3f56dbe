using Engine.Runtime;
using Protocol.Json;

namespace Quillon.SaveGame;

/// <summary>
/// Who is logged in on this device: user name, access token and the player data of the last login or
/// user-details reply. Lives at the root of the save document under "playerdata".
/// The token is a secret: it is never logged and never part of the cloud backup.
/// </summary>
public static class PlayerSaveData
{
    public delegate void PlayerNameDelegate(string newName, string oldName);
    public delegate void OAuthTokenDelegate(string newToken);
    public delegate void PlayerDataChangeDelegate(JsonNode? newPlayerData);

    public const string s_CategoryName = "playerdata";
    public const string s_UsernameVariableName = "username";
    public const string s_OAuthTokenVariableName = "oauth";
    public const string s_PlayerDataVariableName = "playerdatadictionary";
    private const string s_PlayerDataTokenName = "token";

    private sealed class State
    {
        public string Username = "";
        public string OAuthToken = "";
        public JsonNode? PlayerData;
        public bool IsDirty = true;
        public PlayerNameDelegate? PlayerNameChangedEvent;
        public OAuthTokenDelegate? OAuthTokenChangedEvent;
        public PlayerDataChangeDelegate? PlayerDataChangeEvent;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());
    private static string m_Username { get => s_State.Value.Username; set => s_State.Value.Username = value; }
    private static string m_OAuthToken { get => s_State.Value.OAuthToken; set => s_State.Value.OAuthToken = value; }
    private static JsonNode? m_PlayerData { get => s_State.Value.PlayerData; set => s_State.Value.PlayerData = value; }
    private static bool m_IsDirty { get => s_State.Value.IsDirty; set => s_State.Value.IsDirty = value; }

    public static event PlayerNameDelegate? PlayerNameChangedEvent { add => s_State.Value.PlayerNameChangedEvent += value; remove => s_State.Value.PlayerNameChangedEvent -= value; }
    public static event OAuthTokenDelegate? OAuthTokenChangedEvent { add => s_State.Value.OAuthTokenChangedEvent += value; remove => s_State.Value.OAuthTokenChangedEvent -= value; }
    public static event PlayerDataChangeDelegate? PlayerDataChangeEvent { add => s_State.Value.PlayerDataChangeEvent += value; remove => s_State.Value.PlayerDataChangeEvent -= value; }

    public static string Username => m_Username;
    public static string OAuthToken => m_OAuthToken;
    public static JsonNode? PlayerData => m_PlayerData;

    public static void Initialize()
    {
        // Start-up runs again after every reload of the starter scene: subscribe once.
        SaveGameManager.LoadEvent -= Deserialize;
        SaveGameManager.LoadEvent += Deserialize;
    }

    public static void Deinitialize() => SaveGameManager.LoadEvent -= Deserialize;

    public static bool SetUsername(string? name)
    {
        name ??= "";
        if (string.Equals(name, m_Username, StringComparison.Ordinal)) return false;
        string old = m_Username;
        m_Username = name;
        m_IsDirty = true;
        s_State.Value.PlayerNameChangedEvent?.Invoke(name, old);
        return true;
    }

    public static bool SetOAuthToken(string? token)
    {
        token ??= "";
        if (string.Equals(token, m_OAuthToken, StringComparison.Ordinal)) return false;
        m_OAuthToken = token;
        m_IsDirty = true;
        s_State.Value.OAuthTokenChangedEvent?.Invoke(token);
        return true;
    }

    public static bool SetPlayerData(JsonNode? playerData)
    {
        if (ReferenceEquals(playerData, m_PlayerData)) return false;
        m_PlayerData = playerData;
        m_IsDirty = true;
        s_State.Value.PlayerDataChangeEvent?.Invoke(playerData);
        return true;
    }

    public static bool HasUsername() => m_Username.Length > 0;

    /// <summary>The player data's "type" text; "default" without player data.</summary>
    public static string UserType() => m_PlayerData is null ? "default" : m_PlayerData["type"].AsString;

    public static bool IsAdmin()
    {
        string type = UserType();
        return type == "admin" || type == "superadmin";
    }

    public static bool HasPlayerDataEntry(string key) => m_PlayerData is not null && m_PlayerData.ContainsKey(key);

    public static void Serialize()
    {
        if (!m_IsDirty) return;
        var node = JsonNode.NewObject();
        node[s_UsernameVariableName] = m_Username;
        node[s_OAuthTokenVariableName] = m_OAuthToken;
        node[s_PlayerDataVariableName] = m_PlayerData is null ? JsonNode.Null : WithoutToken(m_PlayerData);
        SaveGameManager.SaveCategory(s_CategoryName, node);
        m_IsDirty = false;
    }

    /// <summary>The login reply repeats the token; the save holds it once, under "oauth".</summary>
    private static JsonNode WithoutToken(JsonNode playerData)
    {
        JsonNode copy = playerData.DeepCopy();
        if (copy.IsObject) copy.Remove(s_PlayerDataTokenName);
        return copy;
    }

    public static void Deserialize()
    {
        if (!m_IsDirty) return;
        JsonNode? stored = SaveGameManager.LoadCategoryOrWarn(s_CategoryName);
        if (stored is null) return;
        JsonNode name = stored[s_UsernameVariableName];
        JsonNode token = stored[s_OAuthTokenVariableName];
        JsonNode data = stored[s_PlayerDataVariableName];
        SetUsername(name.IsString ? name.AsString : "");
        SetOAuthToken(token.IsString ? token.AsString : "");
        // A copy, so that later edits of the player data never reach the document behind its back.
        SetPlayerData(data.IsNullOrMissing ? null : data.DeepCopy());
        m_IsDirty = false;
    }

    /// <summary>Logs the user out locally: name, player data and token cleared, then stored.</summary>
    public static void Reset()
    {
        SetUsername("");
        SetPlayerData(null);
        SetOAuthToken("");
        Serialize();
    }

    internal static bool IsDirty => m_IsDirty;

    /// <summary>Back to the state of a fresh process (tests).</summary>
    internal static void ResetStaticState()
    {
        m_Username = "";
        m_OAuthToken = "";
        m_PlayerData = null;
        m_IsDirty = true;
        s_State.Value.PlayerNameChangedEvent = null;
        s_State.Value.OAuthTokenChangedEvent = null;
        s_State.Value.PlayerDataChangeEvent = null;
    }
}
