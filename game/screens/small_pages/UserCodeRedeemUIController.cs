using Nimbrel.Progression;
using Protocol.Platform;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.UI;

/// <summary>
/// The redeem page: a typed code goes to the code redemption, except the two hidden codes, which switch cheats and
/// log out. Both come from settings ("redeem_codes", overridable by environment) and are never logged.
/// </summary>
public class UserCodeRedeemUIController : UIController
{
    public const string s_SettingsName = "redeem_codes";
    public const string s_CheatCodeKey = "cheat_code";
    public const string s_LogoutCodeKey = "logout_code";

    public UITextField? m_TextField;

    /// <summary>The typed text; the placeholder counts as nothing typed.</summary>
    public string TypedText => m_TextField is { IsPlaceholderActive: false, TextFieldElement: { } textField } ? textField.Value : "";

    public void SubmitRewardCode()
    {
        string text = TypedText;
        var settings = Settings.Get(s_SettingsName);
        // Exact comparison, before anything else: a different case or a trailing blank is an ordinary code.
        if (IsCode(text, settings.GetText(s_CheatCodeKey)))
        {
            OptionsSaveData.ToggleCheats();
            return;
        }
        if (IsCode(text, settings.GetText(s_LogoutCodeKey)))
        {
            UILoadingOverlayUIController.Instance?.AddRotating();
            DatabaseManager.Instance?.Logout(lostConnection: false, reloadGame: true);
            return;
        }
        if (UserCodeRedeemManager.Instance is { } redeemer) redeemer.Redeem(text);
        else Log.Warning("No code redemption in this scene; the code was not sent.", this);
    }

    private static bool IsCode(string text, string code) => code.Length > 0 && string.Equals(text, code, StringComparison.Ordinal);
}
