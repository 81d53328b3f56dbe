using Engine.Platform;
using Engine.UI;
using Quillon.General;

namespace Nimbrel.Progression;

/// <summary>
/// Drives the framework's camera scanner while enabled and publishes each decoded text, decompressed when it came
/// compressed. Payloads are capped: a text longer than a QR code holds or one that inflates past 64 KiB is unreadable.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The scanner is released when the component is disabled or destroyed.")]
public class QR_Scanner_Component : Component
{
    public enum ScanType { None = 0, QR = 1 }

    public const int MaxScannedLength = 8 * 1024;
    public const int MaxInflatedBytes = 64 * 1024;

    public event QRScanner.QRScanDelegate? CodeScannedEvent;

    /// <summary>The picture widget (and its object) the camera is shown on; optional.</summary>
    public ICameraView? m_GenericQRScannerImage;
    public GameObject? m_GenericQRScannerImageObject;
    public IAspectRatioTarget? m_GenericQRScannerImageAspectRatioFitter;
    private readonly QRScanner m_QRScanner = new();
    private ScanType m_ScanType;

    public ScanType CurrentScanType => m_ScanType;

    protected override void OnEnabled() => InitializeGenericQRScanner();

    public void InitializeGenericQRScanner()
    {
        m_GenericQRScannerImageObject?.SetActive(true);
        StartRoutine(m_QRScanner.SetupQRScannerRoutine(0.5f, m_GenericQRScannerImage, OnNoCamSupported, true));
        m_QRScanner.CodeScannedEvent -= OnQRCodeScanned;
        m_QRScanner.CodeScannedEvent += OnQRCodeScanned;
        m_ScanType = ScanType.QR;
    }

    protected override void OnUpdate()
    {
        if (m_ScanType == ScanType.QR) m_QRScanner.UpdateScan(m_GenericQRScannerImageAspectRatioFitter);
    }

    public void OnNoCamSupported()
    {
        m_GenericQRScannerImageObject?.SetActive(false);
        m_ScanType = ScanType.None;
    }

    protected override void OnDisabled() => Stop();

    protected override void OnDestroyed() => Stop();

    private void Stop()
    {
        if (m_ScanType != ScanType.QR) return;
        m_QRScanner.StopScanning(true);
        m_QRScanner.CodeScannedEvent -= OnQRCodeScanned;
        m_ScanType = ScanType.None;
    }

    public void OnQRCodeScanned(string code)
    {
        if (ReadableCode(code) is { } text) CodeScannedEvent?.Invoke(text);
        else Log.Warning("A scanned code was too large to read.", this);
    }

    /// <summary>The scanned text, decompressed when it is compressed; none when it is too large.</summary>
    public static string? ReadableCode(string? code)
    {
        if (code == null || code.Length > MaxScannedLength) return null;
        return code.TryDecompress(MaxInflatedBytes);
    }
}

/// <summary>
/// Shows the camera's picture as the background of a page element, sized to the picture's aspect ratio: the
/// element keeps its styled height (less when the picture is too wide for its parent) and takes the width to match.
/// </summary>
public sealed class CameraElementView : ICameraView, IAspectRatioTarget
{
    private readonly VisualElement m_Element;
    private ICameraFeed? m_Feed;
    private float m_AspectRatio;
    private float m_StyledHeight;

    public CameraElementView(VisualElement element)
    {
        m_Element = element;
        m_Element.Style.AlignSelf = Align.Center;
        // A page opened again starts from its styled size.
        m_Element.Style.Width = null;
        m_Element.Style.Height = null;
    }

    public void ShowFeed(ICameraFeed? feed)
    {
        m_Feed = feed;
        if (feed is { Width: > 0, Height: > 0 }) AspectRatio = feed.Width / (float)feed.Height;
        Refresh();
    }

    /// <summary>Takes the feed's current picture.</summary>
    public void Refresh() => m_Element.Style.BackgroundImage = m_Feed is { } f ? new BackgroundImage(null, f.GetPixels()) : null;

    public void SetRotation(float degrees) => m_Element.Style.Rotate = degrees;

    public void SetUvRect(float x, float y, float width, float height) { }

    /// <summary>Width over height of the picture; the element is sized again from its last layout on every set.</summary>
    public float AspectRatio
    {
        get => m_AspectRatio;
        set
        {
            if (!float.IsFinite(value) || value <= 0) return;
            m_AspectRatio = value;
            Fit();
        }
    }

    private void Fit()
    {
        // While only the width is set, the laid-out height is the styled one.
        if (m_Element.Style.Height == null) m_StyledHeight = m_Element.Layout.Height;
        if (m_StyledHeight <= 0) return; // not laid out yet: the next set fits it
        float room = m_Element.Parent?.ContentRect.Width ?? 0;
        float width = m_StyledHeight * m_AspectRatio;
        if (room > 0 && width > room)
        {
            m_Element.Style.Width = room;
            m_Element.Style.Height = room / m_AspectRatio;
            return;
        }
        m_Element.Style.Width = width;
        m_Element.Style.Height = null;
    }
}
