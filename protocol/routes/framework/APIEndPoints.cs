/*
 * Holds backend route names as compile-time constants, with no logic or state. The compiler copies
 * constants into the assemblies that use them, so after changing a value, rebuild those too.
 */
namespace Protocol.Routes.Framework;

/// <summary>The framework's backend route names (the game keeps its own table).</summary>
public static class APIEndPoints
{
    /// <summary>
    /// Member names don't predict the text: some routes use underscores, others run words together,
    /// so copy the string, not the identifier.
    /// </summary>
    public const string Register = "register";
    public const string RegisterDummy = "registerdummy";
    public const string Login = "login";
    public const string SetResearchData = "set_research_data";
    public const string Ping = "ping";
    public const string CheckUsername = "checkusername";
    public const string GetWebUserDetails = "getwebuserdetails";
    public const string RecoverPassword = "recover_password";
    public const string DeleteAccount = "delete_account";
    public const string ClaimDummyAccount = "claimdummyaccount";
    public const string OauthLogin = "oauthlogin";
    public const string EditUserProfile = "edituserprofile";
    public const string GetUserDetails = "getuserdetails";
    public const string ResendVerificationEmail = "resendverificationemail";
    public const string EditPassword = "editpassword";
    /// <summary>
    /// The route text says "setbackup" where the member says save; its loading counterpart is
    /// "savegame_getbackup".
    /// </summary>
    public const string SaveToDatabase = "savegame_setbackup";
    public const string LoadFromDatabase = "savegame_getbackup";
    public const string GetKorrivalBits = "get_korrival_bit_url";
}
