namespace Nimbrel.UI;

/// <summary>The page that hosts the QR code scanner: the scanner's object runs exactly while the page is shown.</summary>
public class QRScannerUIController : UIController
{
    public GameObject? m_QRscanner;

    protected override void OnUIEnable()
    {
        base.OnUIEnable();
        m_QRscanner?.SetActive(true);
    }

    protected override void OnUIDisable()
    {
        base.OnUIDisable();
        m_QRscanner?.SetActive(false);
    }
}
