/*
 * Numbers are fixed by hand because WebEnvelope.Reply casts each code to int and writes it into
 * the "errors" array, so renumbering a member changes what the other side reads.
 */
namespace Protocol.Errors;

/// <summary>The numeric codes the backend answers with; a few low ones are produced on the client.</summary>
public enum WebAPIErrorCode
{
    /// <summary>
    /// Same number that WebEnvelope.Reply writes when it is given no codes, so an empty call and an
    /// explicit None produce the same "errors": [0].
    /// </summary>
    None = 0,
    ClientNotResponding = 1,
    ServerNotResponding = 2,
    NotLoggedIn = 3,
    DataNotFound = 4,

    LoginFillInUsername = 101,
    LoginFillInPassword = 102,
    LoginInvalidUsername = 103,
    LoginInvalidPassword = 104,

    RegisterFailedUnknownReason = 200,
    RegisterFillInUsername = 201,
    RegisterFillInPassword = 202,
    RegisterFillinPasswordConfirm = 203,
    RegisterFillInEmail = 204,
    RegisterInvalidUsernameMinLength = 205,
    RegisterInvalidUsernameMaxLength = 206,
    RegisterInvalidUsernameRegex = 207,
    RegisterInvalidUsernameProfane = 208,
    RegisterInvalidPasswordMinLength = 209,
    RegisterInvalidPasswordConfirm = 210,
    RegisterInvalidPasswordMaxLength = 211,
    RegisterInvalidEmail = 212,
    RegisterUniqueUsername = 213,
    RegisterUniqueEmail = 214,
    RegisterInvalidResidence = 215,
    RegisterAdultSupervisionIsNotConfirmed = 216,
    RegisterTermsOfServiceIsNotAccepted = 217,
    RegisterEmailBelongsToAdultIsNotConfirmed = 218,
    /// <summary>
    /// Skips 219; without the explicit value the compiler would assign 219 here.
    /// </summary>
    RegisterPasswordRequirementFailed = 220,

    InvalidData = 301,
}
