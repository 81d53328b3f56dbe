/*
 * Runs a camera feed through a QR decoder and passes the results on as events.
 * SetupQRScannerRoutine settles the permission, opens the default camera and may switch scanning
 * on; after that UpdateScan corrects the picture and calls Scan at intervals. A camera that has
 * stopped playing leads to a popup whose callback, RetryScanning, starts it again. The feed field
 * tells the methods whether a camera is open, while IsScanning decides whether frames are decoded.
 */
using System.Collections;
using Engine.Platform;
using Engine.Runtime;
using Quillon.Localization;
using Quillon.Popup;

namespace Quillon.General;

/// <summary>
/// Opens the camera on a picture widget, decodes QR codes from it every 30th frame and reports each text.
/// Its owner starts the set-up routine and calls <see cref="UpdateScan"/> every frame.
/// </summary>
public sealed class QRScanner : IDisposable
{
    public delegate void ToggleDelegate(bool state);
    public delegate void QRScanDelegate(string code);

    /// <summary>
    /// Raised by RetryScanning with true; the set-up routine switches scanning on without raising
    /// it.
    /// </summary>
    public event ToggleDelegate? ToggleScanningEvent;
    public event QRScanDelegate? CodeScannedEvent;

    public bool IsScanning { get; set; }

    private ICameraFeed? m_WebCameraTexture;
    private ICameraView? m_CameraRawImage;
    private uint m_FrameCounter;
    private readonly int m_ScanInterval = 30;
    private QrCodeReader? m_BarcodeReader;

    private sealed class State
    {
        public bool HasCamPermission;
        public bool CamPermissionDenied;
    }

    /// <summary>
    /// Permission answers live in this static state and not in the scanner's fields, so Dispose
    /// leaves them in place.
    /// </summary>
    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());
    private static bool s_HasCamPermission { get => s_State.Value.HasCamPermission; set => s_State.Value.HasCamPermission = value; }
    private static bool s_CamPermissionDenied { get => s_State.Value.CamPermissionDenied; set => s_State.Value.CamPermissionDenied = value; }

    /// <summary>
    /// Stays true after StopScanning(false), which halts the feed but keeps it.
    /// </summary>
    public bool HasCamera => m_WebCameraTexture != null;

    /// <summary>Asks for the camera permission (granted at once on the desktop) and opens the camera.</summary>
    public IEnumerator SetupQRScannerRoutine(float delay, ICameraView? rawImage, Action? onNoCamera, bool startScanningAfterSetup)
    {
        IsScanning = false;
        m_FrameCounter = 0;
        m_CameraRawImage = rawImage;
        // With a camera already open the routine ends here with scanning off; RetryScanning can
        // switch it on again.
        if (m_WebCameraTexture != null) yield break;
        if (delay > 0f) yield return new WaitForSeconds(delay);
        RequestCameraPermission();
        while (!s_HasCamPermission && !s_CamPermissionDenied) yield return null;
        // A recorded denial outweighs a grant. Denial, no device or a failed open all fall through
        // to the popup at the end.
        if (s_HasCamPermission && !s_CamPermissionDenied && DeviceCameras.Count > 0)
        {
            m_WebCameraTexture = DeviceCameras.OpenDefault();
            if (m_WebCameraTexture != null)
            {
                m_CameraRawImage?.ShowFeed(m_WebCameraTexture);
                m_WebCameraTexture.Play();
                if (startScanningAfterSetup)
                {
                    while (!m_WebCameraTexture.IsPlaying) yield return null;
                    // Waits for playback first, because Scan treats a feed that isn't playing as a
                    // lost camera and shows the popup.
                    IsScanning = true;
                }
                yield break;
            }
        }
        ShowNoCameraPopup(onNoCamera);
    }

    private void RequestCameraPermission() => PermissionCallbacksPermissionGranted("android.permission.CAMERA");

    public void PermissionCallbacksPermissionGranted(string permission) => s_HasCamPermission = true;

    public void PermissionCallbacksPermissionDenied(string permission) => s_CamPermissionDenied = true;

    /// <summary>Forgets the permission answers of this run (tests).</summary>
    internal static void ResetPermissions() { s_HasCamPermission = false; s_CamPermissionDenied = false; }

    public void UpdateScan(IAspectRatioTarget? aspectRatioFitter)
    {
        if (m_WebCameraTexture == null) return;
        if (aspectRatioFitter != null) FixWebCameraRotationAndScale(aspectRatioFitter);
        if (!IsScanning) return;
        // The counter starts at 0, so the first scanning call decodes at once. Reset and increment
        // then leave 1, and the next scan comes when it reaches 30, which is 30 calls later.
        if (m_FrameCounter % m_ScanInterval == 0)
        {
            Scan();
            m_FrameCounter = 0;
        }
        m_FrameCounter++;
    }

    public void FixWebCameraRotationAndScale(IAspectRatioTarget aspectRatioFitter)
    {
        if (m_WebCameraTexture == null) return;
        m_CameraRawImage?.SetRotation(-m_WebCameraTexture.VideoRotationAngle);
        // Starting at y 1 with height -1 reads the picture from the opposite edge, which undoes
        // the vertical mirroring.
        if (m_WebCameraTexture.VideoVerticallyMirrored) m_CameraRawImage?.SetUvRect(0, 1, 1, -1);
        // Skips a feed without height to avoid dividing by zero; 640 by 480 gives about 1.33.
        if (m_WebCameraTexture.Height > 0) aspectRatioFitter.AspectRatio = m_WebCameraTexture.Width / (float)m_WebCameraTexture.Height;
    }

    public void Scan()
    {
        try
        {
            if (m_WebCameraTexture == null || !m_WebCameraTexture.IsPlaying)
            {
                // Stops before the popup, so UpdateScan doesn't scan again and open another while
                // this one waits for its answer.
                StopScanning(false);
                ShowNoCameraPopup(RetryScanning);
                return;
            }
            m_BarcodeReader ??= new QrCodeReader();
            string? code = m_BarcodeReader.Decode(m_WebCameraTexture.GetPixels());
            // The handlers run inside the try, so an exception from one of them also ends in the
            // error popup.
            if (code != null) CodeScannedEvent?.Invoke(code);
        }
        catch (Exception e)
        {
            PopupSystem.ShowPopup(LocalizationManager.GetText("UI_QR_ERROR_TITLE"), nameof(QRScanner) + " " + e.Message);
        }
    }

    /// <summary>
    /// A full reset drops the feed and blanks the widget, so a later set-up opens the camera anew;
    /// otherwise the feed is kept for RetryScanning to play.
    /// </summary>
    public void StopScanning(bool fullReset)
    {
        if (m_WebCameraTexture == null) return;
        m_WebCameraTexture.Stop();
        if (fullReset)
        {
            m_WebCameraTexture = null;
            m_CameraRawImage?.ShowFeed(null);
        }
        IsScanning = false;
    }

    public void RetryScanning()
    {
        IsScanning = true;
        // Zero makes the next UpdateScan call decode without waiting out the interval.
        m_FrameCounter = 0;
        m_WebCameraTexture?.Play();
        ToggleScanningEvent?.Invoke(true);
    }

    private static void ShowNoCameraPopup(Action? onOk)
        => PopupSystem.ShowPopup(LocalizationManager.GetText("UI_QR_ERROR_NOCAMERA_TITLE"), LocalizationManager.GetText("UI_QR_ERROR_NOCAMERA_DESCRIPTION"),
            PopupSystem.PopupType.Ok, onOk);

    public void Dispose() => StopScanning(true);
}
