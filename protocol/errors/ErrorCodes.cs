/*
 * Turns a backend error code into the id under which the client looks up its user-facing text.
 * GetErrorDescriptionLID is the way in: it reads Table, which builds the dictionary on first use
 * and leaves it in s_ErrorCodes for later calls. Lookups never throw for an unlisted number, such
 * as 999 cast to the enum, but give "?". Some listed codes also map to "?", so that result alone
 * does not tell a caller whether the code is known.
 */
namespace Protocol.Errors;

/// <summary>The localization id of the user-facing text of each backend error code (the texts are the client's).</summary>
public static class ErrorCodes
{
    /// <summary>
    /// Null until Table is first read; after that the dictionary is only read, never changed.
    /// </summary>
    private static Dictionary<WebAPIErrorCode, string>? s_ErrorCodes;

    /// <summary>
    /// The ??= takes no lock, so two threads arriving first may each build a dictionary; both have
    /// the same content, so either may stay. Entries use the indexer form, where a code listed
    /// twice silently keeps the last id instead of throwing as Add would. Login and register codes
    /// may share an id: 101 and 201 both give the fill-in-username text.
    /// </summary>
    private static Dictionary<WebAPIErrorCode, string> Table => s_ErrorCodes ??= new()
    {
        [WebAPIErrorCode.None] = "",
        [WebAPIErrorCode.ClientNotResponding] = "UI_LOGIN_REGISTER_CLIENTERROR",
        [WebAPIErrorCode.ServerNotResponding] = "UI_LOGIN_REGISTER_SERVERERROR",
        [WebAPIErrorCode.NotLoggedIn] = "UI_SPLASHSCREEN_CONNECT_SERVER_SUCCESS_NOLOGIN",
        [WebAPIErrorCode.DataNotFound] = "?",
        [WebAPIErrorCode.LoginFillInUsername] = "UI_LOGIN_REGISTER_ERROR_FILLINUSERNAME",
        [WebAPIErrorCode.LoginFillInPassword] = "UI_LOGIN_REGISTER_ERROR_FILLINPASSWORD",
        [WebAPIErrorCode.LoginInvalidUsername] = "UI_LOGIN_ERROR_INVALIDUSERNAME",
        [WebAPIErrorCode.LoginInvalidPassword] = "UI_LOGIN_ERROR_INVALIDPASWORD",
        [WebAPIErrorCode.RegisterFailedUnknownReason] = "?",
        [WebAPIErrorCode.RegisterFillInUsername] = "UI_LOGIN_REGISTER_ERROR_FILLINUSERNAME",
        [WebAPIErrorCode.RegisterFillInPassword] = "UI_LOGIN_REGISTER_ERROR_FILLINPASSWORD",
        [WebAPIErrorCode.RegisterFillinPasswordConfirm] = "UI_REGISTER_ERROR_FILLINPASSWORDCONFIRM",
        [WebAPIErrorCode.RegisterFillInEmail] = "UI_REGISTER_ERROR_FILLINEMAIL",
        [WebAPIErrorCode.RegisterInvalidUsernameMinLength] = "UI_REGISTER_ERROR_INVALIDUSERNAME_MINLENGTH",
        [WebAPIErrorCode.RegisterInvalidUsernameMaxLength] = "UI_REGISTER_ERROR_INVALIDUSERNAME_MAXLENGTH",
        [WebAPIErrorCode.RegisterInvalidUsernameRegex] = "UI_REGISTER_ERROR_INVALIDUSERNAME_REGEX",
        [WebAPIErrorCode.RegisterInvalidUsernameProfane] = "UI_REGISTER_ERROR_INVALIDUSERNAME_PROFANE",
        [WebAPIErrorCode.RegisterInvalidPasswordMinLength] = "UI_REGISTER_ERROR_INVALIDPASSWORD_MINLENGTH",
        [WebAPIErrorCode.RegisterInvalidPasswordConfirm] = "UI_REGISTER_ERROR_INVALIDPASSWORDCONFIRM",
        [WebAPIErrorCode.RegisterInvalidPasswordMaxLength] = "UI_REGISTER_ERROR_INVALIDPASSWORD_MAXLENGTH",
        [WebAPIErrorCode.RegisterInvalidEmail] = "UI_REGISTER_ERROR_INVALIDEMAIL",
        [WebAPIErrorCode.RegisterUniqueUsername] = "UI_REGISTER_ERROR_UNIQUEUSERNAME",
        [WebAPIErrorCode.RegisterUniqueEmail] = "UI_REGISTER_ERROR_UNIQUEEMAIL",
        [WebAPIErrorCode.RegisterInvalidResidence] = "UI_REGISTER_ERROR_INVALIDRESIDENCE",
        [WebAPIErrorCode.RegisterAdultSupervisionIsNotConfirmed] = "UI_REGISTER_ERROR_ADULTSUPERVISION",
        [WebAPIErrorCode.RegisterTermsOfServiceIsNotAccepted] = "UI_REGISTER_ERROR_TERMSOFSERVICE",
        [WebAPIErrorCode.RegisterEmailBelongsToAdultIsNotConfirmed] = "UI_REGISTER_ERROR_EMAILBELONGSTOADULT",
        [WebAPIErrorCode.RegisterPasswordRequirementFailed] = "UI_REGISTER_REQUIREMENT_FAILED",
        [WebAPIErrorCode.InvalidData] = "?",
    };

    /// <summary>The localization id of a code; "?" for a code the table does not know.</summary>
    public static string GetErrorDescriptionLID(WebAPIErrorCode errorCode) =>
        Table.TryGetValue(errorCode, out var id) ? id : "?";
}
