/*
 * Holds the game's route names as compile-time constants, apart from the framework's table of the
 * same class name. Code that imports both namespaces must qualify APIEndPoints, or the name is
 * ambiguous.
 */
namespace Protocol.Routes.Game;

/// <summary>The game's backend routes.</summary>
public static class APIEndPoints
{
    public const string InitialConnect = "initialconnect";
    /// <summary>
    /// The capital T is part of the value; an ordinal comparison with an all-lowercase spelling
    /// fails.
    /// </summary>
    public const string InitialConnectTenant = "initialconnectTenant";
    /// <summary>
    /// Same text as the framework's Ping, as is ResendVerificationEmail below; a change in one
    /// table does not reach the other.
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
    /// <summary>
    /// Worded as a marking, like "setmailasread" above, although the member name says delete.
    /// </summary>
    public const string DeleteMailFromMailbox = "setmailasdeleted";
    public const string GetUnreadMailAmount = "getunreadmailamount";
    public const string CreateReward = "createreward";
    public const string RedeemUserCode = "redeemusercode";
    public const string ImpactData = "save_classquest_play_data";
}
