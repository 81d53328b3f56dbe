namespace Nimbrel.UI;

/// <summary>The page that hosts the QR code scanner: the scanner's object runs exactly while the page is shown.</summary>
public class QRScannerUIController : UIController
{
    public GameObject? m_QRscanner;

    protected override void OnUIEnable()
    {
        base.OnUIEnable();
        // The camera picture goes onto the page's camera element, which keeps the picture's proportions.
        if (m_QRscanner?.GetComponent<Nimbrel.Progression.QR_Scanner_Component>() is { } scanner && PageRoot?.Q("VE_Camera") is { } camera)
        {
            var view = new Nimbrel.Progression.CameraElementView(camera);
            scanner.m_GenericQRScannerImage = view;
            scanner.m_GenericQRScannerImageAspectRatioFitter = view;
        }
        m_QRscanner?.SetActive(true);
    }

    protected override void OnUIDisable()
    {
        base.OnUIDisable();
        m_QRscanner?.SetActive(false);
    }
}
