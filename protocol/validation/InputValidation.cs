/*
 * Defines the limits and patterns for user names, passwords and e-mail addresses. User names and
 * passwords are described by shared InputValidationRules instances, which report an error code,
 * while the e-mail check only answers true or false. The patterns run through
 * InputValidationRules.Matches, so a match must cover the whole text and a timeout counts as a
 * refusal.
 */
using System.Text.RegularExpressions;
using Protocol.Errors;

namespace Protocol.Validation;

/// <summary>The checks on registration, login and profile fields, the same on the client and the server.</summary>
public static class InputValidation
{
    public const string UsernamePattern = "^[A-Za-z0-9_. ]+$";

    /// <summary>
    /// Each domain label is 1 to 63 characters (1 + 61 + 1) and can't start or end with a hyphen.
    /// </summary>
    private static readonly Regex s_EmailPattern = new(
        "^[a-zA-Z0-9.!#$%&'*+\\/=?^_`{|}~-]+@[a-zA-Z0-9](?:[a-zA-Z0-9-]{0,61}[a-zA-Z0-9])?(?:\\.[a-zA-Z0-9](?:[a-zA-Z0-9-]{0,61}[a-zA-Z0-9])?)*$",
        RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(250));

    private static readonly Regex s_LettersLabel = new("^[a-zA-Z]{2,}$", RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(250));

    /// <summary>
    /// Lengths 3 to 16 inclusive: "ab" fails with the minimum-length code and argument 3.
    /// </summary>
    public static readonly InputValidationRules s_UsernameValidationRules = new(3, 16, UsernamePattern,
        WebAPIErrorCode.RegisterFillInUsername, WebAPIErrorCode.RegisterInvalidUsernameMinLength,
        WebAPIErrorCode.RegisterInvalidUsernameMaxLength, WebAPIErrorCode.RegisterInvalidUsernameRegex);

    public static readonly InputValidationRules s_PasswordValidationRules = new(8, 32,
        WebAPIErrorCode.RegisterFillInPassword, WebAPIErrorCode.RegisterInvalidPasswordMinLength,
        WebAPIErrorCode.RegisterInvalidPasswordMaxLength, WebAPIErrorCode.RegisterPasswordRequirementFailed);

    /// <summary>The e-mail check without text (the server's form).</summary>
    public static bool IsValidEmail(string? input)
    {
        if (string.IsNullOrEmpty(input) || !input.Contains('@')) return false;
        string[] parts = input.Split('@');
        if (parts.Length != 2) return false;
        string local = parts[0], domain = parts[1];
        string[] labels = domain.Split('.');
        if (labels.Length < 2) return false;
        // Allows at most 255 characters before the "@" and 64 after it.
        if (local.Length >= 256 || domain.Length > 64) return false;
        // The pattern alone would accept "a..b" before the "@", so doubled dots are refused here.
        if (local.Contains("..", StringComparison.Ordinal) || domain.Contains("..", StringComparison.Ordinal)) return false;
        if (!InputValidationRules.Matches(s_LettersLabel, labels[1])) return false;
        return InputValidationRules.Matches(s_EmailPattern, input);
    }
}
