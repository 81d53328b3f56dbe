/*
 * Tests the input rules for user names, passwords and e-mail addresses, and the lookup from error
 * code to text id. IsValidInput yields an error code plus an optional number, which these cases
 * expect only for length failures. IsValidUsername and IsValidEmail give a text instead, which is
 * empty when the input passes.
 */
using Engine.Runtime;
using Protocol.Errors;
using Protocol.Validation;
using Quillon.Core;

namespace Quillon.Tests.WebApi;

public sealed class ValidationTests
{
    public ValidationTests() => World.CreateNew();

    /// <summary>
    /// Names run from 3 to 16 characters, and a length failure passes on the limit that was broken:
    /// 2 letters give 3, and 17 letters give 16. Null counts as empty. The trailing newline must
    /// fail, though a .NET pattern ending in a plain dollar sign would let it through.
    /// </summary>
    [Theory]
    [InlineData("ab", WebAPIErrorCode.RegisterInvalidUsernameMinLength, 3)]
    [InlineData("abcdefghijklmnopq", WebAPIErrorCode.RegisterInvalidUsernameMaxLength, 16)]
    [InlineData("", WebAPIErrorCode.RegisterFillInUsername, null)]
    [InlineData(null, WebAPIErrorCode.RegisterFillInUsername, null)]
    [InlineData("Kim-Lee", WebAPIErrorCode.RegisterInvalidUsernameRegex, null)]
    [InlineData("Kim\n", WebAPIErrorCode.RegisterInvalidUsernameRegex, null)]
    [InlineData("Zoë", WebAPIErrorCode.RegisterInvalidUsernameRegex, null)]
    [InlineData("Kim_L. 2b", WebAPIErrorCode.None, null)]
    public void User_name_rules(string? name, WebAPIErrorCode expected, int? argument)
    {
        bool valid = InputValidation.s_UsernameValidationRules.IsValidInput(name, out WebAPIErrorCode code, out int? arg);
        Assert.Equal(expected == WebAPIErrorCode.None, valid);
        Assert.Equal(expected, code);
        Assert.Equal(argument, arg);
    }

    /// <summary>
    /// Lengths run from 8 to 32; the long row has 33. Eight lowercase letters fail the requirement,
    /// while capitals with one digit pass, so lowercase isn't needed.
    /// </summary>
    [Theory]
    [InlineData("abcdefgh", WebAPIErrorCode.RegisterPasswordRequirementFailed, null)]
    [InlineData("ABCDEFG1", WebAPIErrorCode.None, null)]
    [InlineData("Ab1!", WebAPIErrorCode.RegisterInvalidPasswordMinLength, 8)]
    [InlineData("Abcdefghijklmnopqrstuvwxyz1234567", WebAPIErrorCode.RegisterInvalidPasswordMaxLength, 32)]
    [InlineData("", WebAPIErrorCode.RegisterFillInPassword, null)]
    [InlineData("ÉCOLE123", WebAPIErrorCode.None, null)]
    public void Password_rules(string password, WebAPIErrorCode expected, int? argument)
    {
        bool valid = InputValidation.s_PasswordValidationRules.IsValidInput(password, out WebAPIErrorCode code, out int? arg);
        Assert.Equal(expected == WebAPIErrorCode.None, valid);
        Assert.Equal(expected, code);
        Assert.Equal(argument, arg);
    }

    [Fact]
    public void The_text_form_gives_the_localized_failure()
    {
        Assert.True(InputValidation.IsValidUsername("Kim", out string ok));
        Assert.Equal("", ok);
        Assert.False(InputValidation.IsValidUsername("", out string error));
        // Compared with a lookup rather than fixed words, so the test doesn't depend on the
        // language in use.
        Assert.Equal(Quillon.Localization.LocalizationManager.GetText("UI_LOGIN_REGISTER_ERROR_FILLINUSERNAME"), error);
    }

    [Theory]
    [InlineData("a@b.cd", true)]
    [InlineData("kim@voorbeeld", false)]
    [InlineData("kim@@voorbeeld.nl", false)]
    [InlineData("a@b@voorbeeld.nl", false)]
    [InlineData("ki..m@voorbeeld.nl", false)]
    [InlineData("kim@voorbeeld.n", false)]
    [InlineData("@voorbeeld.nl", false)]
    [InlineData("kim@mail.school.nl", true)]
    [InlineData("kim@mail.sch00l.nl", false)]
    [InlineData("kim@mail.school.n1", true)]
    [InlineData("kim@voorbeeld.nl\n", false)]
    [InlineData("", false)]
    public void Email_rules(string address, bool expected)
    {
        Assert.Equal(expected, InputValidation.IsValidEmail(address, out string error));
        // Each refused address gets the same description, so the message doesn't tell which part
        // was wrong.
        Assert.Equal(expected ? "" : ErrorCodes.GetErrorDescription(WebAPIErrorCode.RegisterInvalidEmail), error);
    }

    /// <summary>
    /// A code without a text id of its own gives a question mark, as does the bare number cast to
    /// the enum; None gives an empty id.
    /// </summary>
    [Theory]
    [InlineData(WebAPIErrorCode.DataNotFound, "?")]
    [InlineData(WebAPIErrorCode.None, "")]
    [InlineData(WebAPIErrorCode.LoginInvalidPassword, "UI_LOGIN_ERROR_INVALIDPASWORD")]
    [InlineData(WebAPIErrorCode.RegisterPasswordRequirementFailed, "UI_REGISTER_REQUIREMENT_FAILED")]
    [InlineData((WebAPIErrorCode)219, "?")]
    public void Error_description_ids(WebAPIErrorCode code, string id)
    {
        Assert.Equal(id, ErrorCodes.GetErrorDescriptionLID(code));
    }
}
