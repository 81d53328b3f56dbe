using System.Collections;
using Engine.Platform.Http;
using Protocol.Platform;
using Quillon.Localization;
using Quillon.Popup;

namespace Nimbrel.Flow;

public enum ServerStatus { Default = 0, Up = 1, Down = 2 }

/// <summary>
/// Probes a public no-content endpoint and the game's own server; the start-up waits, with a retry popup, until
/// the own server answers. The game does not start offline.
/// </summary>
public sealed class InternetConnectionTest : InitializeElement
{
    public const float ProbeTimeoutSeconds = 5f;

    public ServerStatus m_NimbrelWebsiteStatus = ServerStatus.Default;
    public ServerStatus m_PublicProbeStatus = ServerStatus.Default;
    public string m_NoConnectionPopupTitleLID = "UI_POPUP_NIMBRELWEBSITEISDOWN_TITLE";
    public string m_NoInternetConnectionPopupTextLID = "UI_POPUP_CONNECT_SERVER_FAILED_DESC";
    public string m_NoNimbrelConnectionPopupTextLID = "UI_POPUP_NIMBRELWEBSITEISDOWN_TEXT";
    public string m_NoNimbrelConnectionPopupRetryButtonLID = "UI_POPUP_RETRY";

    private bool m_PopupShown;
    private bool m_Checking;

    public ServerStatus CurrentServerStatus => m_NimbrelWebsiteStatus;

    /// <summary>Whether the connection popup is up, and which message it shows.</summary>
    public bool IsPopupShown => m_PopupShown;

    public bool ShowsServerDownMessage => m_PopupShown && m_PublicProbeStatus != ServerStatus.Down;

    public override IEnumerator Execute()
    {
        yield return CheckForInternetConnection();
        while (m_NimbrelWebsiteStatus != ServerStatus.Up) yield return null;
    }

    public IEnumerator CheckForInternetConnection()
    {
        m_Checking = true;
        yield return CheckInternetStatus();
        if (m_PublicProbeStatus != ServerStatus.Down) yield return CheckNimbrelWebsiteStatus();
        else m_NimbrelWebsiteStatus = ServerStatus.Down;
        m_Checking = false;
        UpdatePopupUI();
    }

    /// <summary>The public no-content endpoint is a setting; empty when none is set.</summary>
    public static string PublicProbeAddress() => Settings.Get(Servers.SettingsName).GetText("probes.public", "");

    public IEnumerator CheckInternetStatus()
    {
        string address = PublicProbeAddress();
        if (address.Length == 0)
        {
            // Without a public endpoint only the own server's probe can tell: its failure means the server is away,
            // not the internet.
            m_PublicProbeStatus = ServerStatus.Up;
            yield break;
        }
        var op = Probe(address);
        yield return op;
        m_PublicProbeStatus = op.Response is { IsSuccess: true } ? ServerStatus.Up : ServerStatus.Down;
    }

    public IEnumerator CheckNimbrelWebsiteStatus()
    {
        var op = Probe(ServerSelectionSettings.GetServerAdress() + "/api/ping");
        yield return op;
        m_NimbrelWebsiteStatus = op.Response is { IsSuccess: true } ? ServerStatus.Up : ServerStatus.Down;
    }

    private HttpOperation Probe(string address)
        => HttpService.Send(new HttpRequest(HttpVerb.Head, address) { Timeout = TimeSpan.FromSeconds(ProbeTimeoutSeconds), FollowRedirects = false }, this);

    public void UpdatePopupUI()
    {
        bool down = m_PublicProbeStatus == ServerStatus.Down || m_NimbrelWebsiteStatus == ServerStatus.Down;
        if (!down)
        {
            m_PopupShown = false;
            return;
        }
        m_PopupShown = true;
        string text = m_PublicProbeStatus != ServerStatus.Down ? m_NoNimbrelConnectionPopupTextLID : m_NoInternetConnectionPopupTextLID;
        PopupSystem.ShowPopup(LocalizationManager.GetText(m_NoConnectionPopupTitleLID), LocalizationManager.GetText(text),
            PopupSystem.PopupType.Ok, OnButtonRetryClicked, null, null,
            new PopupSystem.YesNoPopupData(m_NoNimbrelConnectionPopupRetryButtonLID, m_NoNimbrelConnectionPopupRetryButtonLID));
    }

    public void OnButtonRetryClicked()
    {
        m_PopupShown = false;
        if (!m_Checking && IsActiveAndEnabled) StartRoutine(CheckForInternetConnection());
    }
}
