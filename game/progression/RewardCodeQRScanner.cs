using Nimbrel.Flow;

namespace Nimbrel.Progression;

/// <summary>
/// Redeems every code the scanner reads, and keeps a code still in front of the camera from being redeemed again
/// for 5 s after its redemption started.
/// </summary>
public class RewardCodeQRScanner : Component
{
    public const float s_CooldownTime = 5f;

    public QR_Scanner_Component? m_QRScanner;
    private readonly Dictionary<string, float> m_QRCodesInCooldown = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, float> CodesInCooldown => m_QRCodesInCooldown;

    protected override void OnStarted()
    {
        if (m_QRScanner != null) m_QRScanner.CodeScannedEvent += CodeScanned;
    }

    protected override void OnDestroyed()
    {
        if (m_QRScanner != null) m_QRScanner.CodeScannedEvent -= CodeScanned;
    }

    public void CodeScanned(string code)
    {
        if (string.IsNullOrEmpty(code)) return;
        float now = (float)Time.GameTime;
        if (m_QRCodesInCooldown.TryGetValue(code, out float until))
        {
            if (now < until) return;
            m_QRCodesInCooldown.Remove(code);
        }
        if (UserCodeRedeemManager.Instance is not { } redeemer)
        {
            Log.Warning("No code redemption in this scene; the scanned code was not sent.", this);
            return;
        }
        // Only a redemption that started cools down: a refused one is tried again at the next decode.
        if (redeemer.Redeem(code)) m_QRCodesInCooldown[code] = now + s_CooldownTime;
    }

    public void OnQuitButtonClicked() => QuitScene();

    public void QuitScene() => GameSceneManager.Instance?.LoadMainMenuScene(false, null);
}
