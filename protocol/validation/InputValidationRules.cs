/*
 * Checks one text against length limits and then either a pattern or a capital-and-digit
 * requirement, depending on which constructor built the rules. IsValidInput runs the checks in a
 * fixed order (empty, too short, too long, content) and stops at the first failure, so a caller
 * gets one error code at a time. The fields are set only at construction, so an instance can be
 * shared. Matches is also used by the e-mail check in InputValidation.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Protocol.Errors;

namespace Protocol.Validation;

/// <summary>One set of checks on a typed text (a user name or a password); the first failure wins.</summary>
public sealed class InputValidationRules
{
    /// <summary>
    /// Bounds the time one match may take on typed text; Matches turns the timeout into a failed
    /// check.
    /// </summary>
    private static readonly TimeSpan s_MatchTimeout = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// A negative limit switches its check off; both limits are inclusive.
    /// </summary>
    private readonly int m_MinLength;
    private readonly int m_MaxLength;
    /// <summary>
    /// Null selects the capital-and-digit check in IsValidInput.
    /// </summary>
    private readonly Regex? m_Regex;
    private readonly WebAPIErrorCode m_FillInErrorCode;
    private readonly WebAPIErrorCode m_MinLengthErrorCode;
    private readonly WebAPIErrorCode m_MaxLengthErrorCode;
    private readonly WebAPIErrorCode m_RegexErrorCode;
    private readonly WebAPIErrorCode m_PasswordRequirementsErrorCode;

    /// <summary>A rule set whose text must match a pattern.</summary>
    public InputValidationRules(int minLength, int maxLength, string regex, WebAPIErrorCode fillInErrorCode,
        WebAPIErrorCode minLengthErrorCode, WebAPIErrorCode maxLengthErrorCode, WebAPIErrorCode regexErrorCode)
    {
        m_MinLength = minLength;
        m_MaxLength = maxLength;
        m_Regex = new Regex(regex, RegexOptions.CultureInvariant, s_MatchTimeout);
        m_FillInErrorCode = fillInErrorCode;
        m_MinLengthErrorCode = minLengthErrorCode;
        m_MaxLengthErrorCode = maxLengthErrorCode;
        m_RegexErrorCode = regexErrorCode;
        // Never reported from this constructor, because a rule set with a pattern returns before
        // the capital-and-digit check.
        m_PasswordRequirementsErrorCode = WebAPIErrorCode.None;
    }

    /// <summary>A rule set without pattern: the text needs a capital letter and a digit.</summary>
    public InputValidationRules(int minLength, int maxLength, WebAPIErrorCode fillInErrorCode,
        WebAPIErrorCode minLengthErrorCode, WebAPIErrorCode maxLengthErrorCode, WebAPIErrorCode passwordRequirementsErrorCode)
    {
        m_MinLength = minLength;
        m_MaxLength = maxLength;
        m_Regex = null;
        m_FillInErrorCode = fillInErrorCode;
        m_MinLengthErrorCode = minLengthErrorCode;
        m_MaxLengthErrorCode = maxLengthErrorCode;
        m_RegexErrorCode = WebAPIErrorCode.None;
        m_PasswordRequirementsErrorCode = passwordRequirementsErrorCode;
    }

    public int MinLength => m_MinLength;
    public int MaxLength => m_MaxLength;

    /// <summary>The raw check: the failing code and, for length failures, the limit as argument.</summary>
    public bool IsValidInput(string? input, out WebAPIErrorCode errorCode, out int? argument)
    {
        // Both outputs are reset first, so success leaves None and null, and only length failures
        // set the argument.
        errorCode = WebAPIErrorCode.None;
        argument = null;
        // A negative minimum also skips the empty check, which makes the field optional; a minimum
        // of 0 still refuses empty text.
        if (m_MinLength >= 0)
        {
            if (string.IsNullOrEmpty(input))
            {
                errorCode = m_FillInErrorCode;
                return false;
            }
            // Length counts UTF-16 units, so an emoji stored as a surrogate pair counts as two.
            if (input.Length < m_MinLength)
            {
                errorCode = m_MinLengthErrorCode;
                argument = m_MinLength;
                return false;
            }
        }
        // Null gets here only when the minimum is negative; the checks below need a real string.
        input ??= "";
        if (m_MaxLength >= 0 && input.Length > m_MaxLength)
        {
            errorCode = m_MaxLengthErrorCode;
            argument = m_MaxLength;
            return false;
        }
        if (m_Regex is not null)
        {
            if (Matches(m_Regex, input)) return true;
            errorCode = m_RegexErrorCode;
            return false;
        }
        bool hasUpper = false, hasDigit = false;
        foreach (char c in input)
        {
            // Categories are Unicode-wide, so "É" counts as a capital and "٤" as a digit. With the
            // password rules, "Passw0rd" passes, while "password1" has no capital and fails.
            var category = char.GetUnicodeCategory(c);
            hasUpper |= category == UnicodeCategory.UppercaseLetter;
            hasDigit |= category == UnicodeCategory.DecimalDigitNumber;
        }
        if (hasUpper && hasDigit) return true;
        errorCode = m_PasswordRequirementsErrorCode;
        return false;
    }

    /// <summary>
    /// Shared by the rule sets and the e-mail check so that both treat partial matches and timeouts
    /// alike.
    /// </summary>
    internal static bool Matches(Regex regex, string input)
    {
        try
        {
            // Whole text only: "$" alone would also accept a trailing line break.
            var m = regex.Match(input);
            // For "abc\n" the user name pattern matches 3 of 4 characters, so the length
            // comparison refuses it.
            return m.Success && m.Index == 0 && m.Length == input.Length;
        }
        catch (RegexMatchTimeoutException)
        {
            // Text that can't be judged in time is refused, and IsValidInput then reports the
            // ordinary pattern error.
            return false;
        }
    }
}
