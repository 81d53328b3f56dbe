using Engine.UI;
using Nimbrel.Progression;
using Nimbrel.UI;

namespace Nimbrel.Demo;

/// <summary>
/// The QR scanner page as a new guest on the local server: the camera (the picture of --qr-image on the desktop)
/// is decoded every 30 frames, and each code read is redeemed once per 5 s with its popups.
/// </summary>
public static class QRScannerDemo
{
    public const string Key = "demo_qrscanner";

    public static string Register()
    {
        SceneManager.RegisterBuilder(Key, Build);
        return Key;
    }

    public static void Build(Scene scene)
    {
        var go = new GameObject("QR Scanner Demo");
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<QRScannerDemoDirector>();
    }
}

/// <summary>Makes a guest, then opens the QR scanner page over the code redemption.</summary>
public sealed class QRScannerDemoDirector : GuestDemoDirector
{
    protected override void OnSystemsMade(GameObject global)
    {
        new GameObject("EventSystem", global.Transform).AddComponent<UIEventSystem>();
        Nimbrel.Flow.StartupScenes.CreatePopupScreen();
        Nimbrel.Flow.StartupScenes.CreateLoadingOverlay();
        global.AddComponent<UserCodeRedeemManager>();
    }

    protected override void OnGuestLoggedIn()
    {
        var pages = MenuPages.Create(GameObject.Transform);
        pages.Open(MenuPages.QRScanner);
    }
}
