using Engine.Runtime;
using Quillon.Localization;
using Quillon.Popup;
using Quillon.WebAPI;

namespace Nimbrel.Server.Tests.Client;

/// <summary>A fresh headless world with a database manager, clean static records and a popup listener that presses OK.</summary>
public sealed class ClientHarness : IDisposable
{
    /// <param name="dataDirectory">The device's data directory (the world's own), or the default.</param>
    public ClientHarness(string serverAddress, string? dataDirectory = null)
    {
        // A new world: every static manager starts fresh in it.
        Host = new HeadlessHost();
        if (dataDirectory != null) Protocol.Platform.DataDirectory.Override = dataDirectory;
        // Each popup text reads as its own id, so tests can tell which one was shown.
        var texts = new LocalizationData();
        foreach (string id in PopupTextIds) texts.AddKey(id, id, Language.nl);
        LocalizationManager.Initialize(texts);
        WebEnvironment.Initialize(serverAddress, "");
        Manager = new GameObject("DatabaseManager").AddComponent<TestDatabaseManager>();
        PopupSystem.ShowPopupEvent += OnPopup;
    }

    private static readonly string[] PopupTextIds =
    {
        "UI_POPUP_NOT_LOGGEDIN_TITLE", "UI_POPUP_NIMBREL_OFFLINE_TITLE", "UI_POPUP_CONNECT_SERVER_FAILED_TITLE",
        "UI_POPUP_SAVEBACKUP_FAILED_TITLE", "LEVELEDITOR_POPUP_LOADING_FAILED_TITLE", "LEVELEDITOR_POPUP_SETPUBLIC_TITLE",
        "LEVELEDITOR_POPUP_PUBLISH_SUCCESS_TITLE", "LEVELEDITOR_POPUP_SAVING_FAILED_TITLE", "LEVELEDITOR_POPUP_SAVE_SUCCESS_TITLE", "LEVELEDITOR_POPUP_SAVE_SUCCESS_TEXT",
        "UI_OVERWORLD_REWARD_POPUP_DOESNTEXIST_TITLE", "UI_OPTIONS_DELETEACCOUNT_POPUP_TITLE", "UI_OPTIONS_DELETEACCOUNT_WRONG_TITLE",
        "UI_OPTIONS_DELETEACCOUNT_SUCCESS_TITLE",
    };

    public HeadlessHost Host { get; }

    public TestDatabaseManager Manager { get; }

    public List<PopupSystem.PopupData> Popups { get; } = new();

    public bool PressOk { get; set; } = true;

    public void StepUntil(Func<bool> condition) => Assert.True(Host.StepUntil(condition, maxRealSeconds: 15), "timed out waiting");

    private void OnPopup(PopupSystem.PopupData data)
    {
        Popups.Add(data);
        if (PressOk) data.PressOk();
    }

    // The world's statics (popup listeners, time-outs) go with it.
    public void Dispose() => Host.World.Quit();
}
