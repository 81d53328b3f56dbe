using Quillon.SaveGame;

namespace Nimbrel.UI;

/// <summary>The account facts the menus branch on, read from the player data of the last user-details reply.</summary>
internal static class AccountState
{
    public static bool EmailIsVerified => PlayerSaveData.PlayerData is { } d && d.ContainsKey("verified") && d["verified"].AsBool;

    public static bool IsDummy => PlayerSaveData.UserType() == "dummy";

    public static string TotalPoints() => PlayerSaveData.PlayerData is { } d && d.ContainsKey("xp") ? d["xp"].AsString : "";
}
