using Protocol.Errors;
using Protocol.Validation;
using Quillon.Localization;

namespace Quillon.Core;

/// <summary>
/// The client's forms of the shared checks: the failing code turned into the player's text. The checks
/// themselves live with the protocol, so the server runs exactly the same.
/// </summary>
public static class InputValidationTexts
{
    extension(ErrorCodes)
    {
        public static string GetErrorDescription(WebAPIErrorCode errorCode) =>
            LocalizationManager.GetText(ErrorCodes.GetErrorDescriptionLID(errorCode));
    }

    extension(InputValidationRules rules)
    {
        /// <summary>The check with the localized error text (empty when valid).</summary>
        public bool IsValidInput(string? input, out string errorText)
        {
            if (rules.IsValidInput(input, out WebAPIErrorCode code, out int? argument))
            {
                errorText = "";
                return true;
            }
            string id = ErrorCodes.GetErrorDescriptionLID(code);
            errorText = argument is int limit ? LocalizationManager.GetText(id, limit) : LocalizationManager.GetText(id);
            return false;
        }
    }

    extension(InputValidation)
    {
        public static bool IsValidUsername(string? username, out string errorText) =>
            InputValidation.s_UsernameValidationRules.IsValidInput(username, out errorText);

        public static bool IsValidPassword(string? password, out string errorText) =>
            InputValidation.s_PasswordValidationRules.IsValidInput(password, out errorText);

        public static bool IsValidEmail(string? input, out string errorText)
        {
            errorText = "";
            if (InputValidation.IsValidEmail(input)) return true;
            errorText = ErrorCodes.GetErrorDescription(WebAPIErrorCode.RegisterInvalidEmail);
            return false;
        }
    }
}
