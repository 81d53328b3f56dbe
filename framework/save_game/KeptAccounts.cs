using Engine.Runtime;
using Protocol.Json;

namespace Quillon.SaveGame;

/// <summary>
/// Accounts whose credentials a new login would otherwise overwrite. A guest has no password: its name and
/// token are the only way back to it, so they are kept in the save (root category "keptaccounts") instead of
/// being replaced. The token is never logged.
/// </summary>
public static class KeptAccounts
{
    public const string s_CategoryName = "keptaccounts";
    public const string s_ListName = "list";

    /// <summary>Keeps the stored name and token aside when a login of another account is about to replace them.</summary>
    public static void KeepStoredAccount(string? newUsername)
    {
        string name = PlayerSaveData.Username;
        string token = PlayerSaveData.OAuthToken;
        if (name.Length == 0 || token.Length == 0) return;
        if (string.Equals(name, newUsername, StringComparison.Ordinal)) return;

        var list = JsonNode.NewArray();
        foreach (var (keptName, keptToken) in All())
        {
            if (!string.Equals(keptName, name, StringComparison.Ordinal)) list.Add(Entry(keptName, keptToken));
        }
        list.Add(Entry(name, token));
        var node = JsonNode.NewObject();
        node[s_ListName] = list;
        SaveGameManager.SaveCategory(s_CategoryName, node);
        Log.Info("The stored account " + name + " was kept aside before another account logged in.");
    }

    /// <summary>The kept accounts, oldest first.</summary>
    public static IReadOnlyList<(string Username, string Token)> All()
    {
        var result = new List<(string, string)>();
        JsonNode? stored = SaveGameManager.LoadCategory(s_CategoryName);
        if (stored is null || !stored.IsObject || !stored[s_ListName].IsArray) return result;
        foreach (var entry in stored[s_ListName])
        {
            JsonNode name = entry[PlayerSaveData.s_UsernameVariableName];
            JsonNode token = entry[PlayerSaveData.s_OAuthTokenVariableName];
            if (name.IsString && token.IsString && name.AsString.Length > 0) result.Add((name.AsString, token.AsString));
        }
        return result;
    }

    private static JsonNode Entry(string name, string token)
    {
        var entry = JsonNode.NewObject();
        entry[PlayerSaveData.s_UsernameVariableName] = name;
        entry[PlayerSaveData.s_OAuthTokenVariableName] = token;
        return entry;
    }
}
