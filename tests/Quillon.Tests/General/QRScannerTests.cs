/*
 * Tests QRScanner with a generated picture in place of a camera image. A component runs the setup
 * routine, after which calls to UpdateScan raise CodeScannedEvent. Popups are caught through the
 * static ShowPopupEvent and answered with OK at once, so the routine goes on without a player. The
 * picture, the permissions and the event are static, so the constructor and Dispose reset them
 * around each test.
 */
using Engine.Platform;
using Engine.Runtime;
using Quillon.General;
using Quillon.Popup;

namespace Quillon.Tests.General;

public class QRScannerTests : IDisposable
{
    private sealed class Owner : Component { }

    private readonly List<PopupSystem.PopupData> m_Popups = new();

    public QRScannerTests()
    {
        World.CreateNew();
        QRScanner.ResetPermissions();
        PopupSystem.ShowPopupEvent += OnPopup;
    }

    public void Dispose()
    {
        // The event is static, so a handler left on it would go on answering popups raised by
        // later tests.
        PopupSystem.ShowPopupEvent -= OnPopup;
        DeviceCameras.StandInPicture = null;
    }

    // Presses OK at once, as a player would.
    private void OnPopup(PopupSystem.PopupData data)
    {
        m_Popups.Add(data);
        data.OkCallback?.Invoke();
    }

    [Fact]
    public void A_code_in_view_is_reported_at_once_and_then_every_30th_frame()
    {
        var host = new HeadlessHost(World.Current);
        // Has to be set before the setup routine runs, since without a picture the scanner finds
        // no camera, as the next test shows.
        DeviceCameras.StandInPicture = QrCodeReader.Encode("Klassequest-4821");
        var scanner = new QRScanner();
        var codes = new List<string>();
        scanner.CodeScannedEvent += codes.Add;
        var owner = new GameObject("o").AddComponent<Owner>();
        var setup = owner.StartRoutine(scanner.SetupQRScannerRoutine(0f, null, null, true));
        host.StepUntil(() => !setup.IsRunning, maxFrames: 10);
        Assert.True(scanner.IsScanning);
        scanner.UpdateScan(null);
        Assert.Equal(new[] { "Klassequest-4821" }, codes);
        // The first call reported at once, the next 29 stay silent and the 30th after it reports
        // again, even though the code is the same.
        for (int i = 0; i < 29; i++) scanner.UpdateScan(null);
        Assert.Single(codes);
        scanner.UpdateScan(null);
        Assert.Equal(2, codes.Count);
    }

    [Fact]
    public void Without_a_camera_the_no_camera_popup_shows_and_its_ok_runs_the_callback()
    {
        var host = new HeadlessHost(World.Current);
        var scanner = new QRScanner();
        bool noCamera = false;
        var owner = new GameObject("o").AddComponent<Owner>();
        // No picture is set, so setup ends in the popup. OnPopup presses its OK, and that is what
        // runs the callback.
        owner.StartRoutine(scanner.SetupQRScannerRoutine(0f, null, () => noCamera = true, true));
        host.Step(3);
        Assert.Single(m_Popups);
        Assert.True(noCamera);
        Assert.False(scanner.HasCamera);
        // Set by hand, as setup did not get as far as scanning. That it stays true shows
        // StopScanning leaves the flag alone here.
        scanner.IsScanning = true;
        scanner.StopScanning(false);
        Assert.True(scanner.IsScanning); // nothing to stop without a camera
    }

    [Fact]
    public void A_picture_without_a_code_reports_nothing_and_partner_sessions_never_exist()
    {
        var blank = new Image(64, 64);
        blank.Fill(new Rgba32(255, 255, 255));
        // A picture without a code gives null and no exception.
        Assert.Null(new QrCodeReader().Decode(blank));
        Assert.False(KorrivalAPI.IsKorrivalSession());
        Assert.Equal("", KorrivalAPI.KorrivalSessionID());
    }
}
