/*
 * Starts the game up to the point where the global scene is loaded on top of the starter scene.
 * OnCreated sets up settings and texts, OnStarted loads the save and starts DownloadGameRoutine,
 * and that routine waits for each step before taking the next, recording its position in Stage.
 * The order matters because later steps use what the initial connect stored: the localization
 * mode, the language and the version data.
 */
using System.Collections;
using Engine.Assets;
using Quillon.Localization;
using Quillon.SaveGame;

namespace Nimbrel.Flow;

/// <summary>
/// The starter scene's director: prepares the services that must exist before anything goes online, shows the
/// splash, and runs the first start-up stage up to the additive load of the global scene.
/// </summary>
public sealed class GlobalSceneStarterDirector : Component
{
    public string m_GlobalScene = StartupScenes.GlobalSystems;
    public InitialConnectToNimbrel? m_InitialConnectToNimbrel;
    public LocalizationData? m_Data;
    public InternetConnectionTest? m_InternetConnectionTester;
    public ServerSelectionSettings m_ServerSelectionSettings = ServerSelectionSettings.FromSettings();

    /// <summary>The step the chain is in (tests and diagnostics read it).</summary>
    public string Stage { get; private set; } = "";

    protected override void OnCreated()
    {
        m_ServerSelectionSettings.LoadServerSettings();
        var texts = m_Data ?? LocalizationData.FromSettings();
        // Fills in the built-in text reader only when the data has none, so a reader assigned
        // beforehand is kept.
        texts.BuiltInTables ??= Nimbrel.Localization.BuiltInTexts.Read;
        LocalizationManager.Initialize(texts);
        ServerSelectionSettings.Initialize();
        OptionsSaveData.Initialize();
    }

    protected override void OnStarted()
    {
        // The save file is read before the routine starts, so the start-up steps run with the save
        // already loaded.
        PlayerSaveData.Initialize();
        SaveGameManager.Initialize();
        SaveGameManager.LoadFromFile();
        StartRoutine(DownloadGameRoutine());
    }

    public IEnumerator DownloadGameRoutine()
    {
        var splash = SplashScreenUI.Instance;
        splash?.Show(true);
        splash?.SetProgress(0);
        // The connectivity popup and the splash's retry read texts: the built-in table comes first.
        Stage = "texts";
        yield return LocalizationManager.LoadFromCacheOrBakedJSON();
        Stage = "connectivity";
        // The tester and the initial connect are optional: a null reference skips its step and the
        // chain goes on.
        if (m_InternetConnectionTester != null) yield return m_InternetConnectionTester.Execute();
        Stage = "initial connect";
        if (m_InitialConnectToNimbrel != null) yield return m_InitialConnectToNimbrel.Execute();
        Stage = "localization";
        // Texts are loaded a second time because the initial connect may have changed the
        // localization mode or the player's language since the first load.
        yield return LocalizationManager.LoadFromCacheOrBakedJSON();
        Stage = "version";
        if (m_InitialConnectToNimbrel != null) yield return m_InitialConnectToNimbrel.CheckForMinimumVersion();
        Stage = "global scene";
        yield return DownloadAssetCatalogRoutine();
    }

    public IEnumerator DownloadAssetCatalogRoutine()
    {
        var splash = SplashScreenUI.Instance;
        if (LocalizationManager.IsCurrentLanguageLoaded())
        {
            splash?.ShowConnectionLocalizedText("UI_SPLASHSCREEN_DOWNLOADING_DATA_TEXT");
            splash?.UpdateWelcomeText();
        }
        var load = AssetCatalog.LoadSceneAsync(m_GlobalScene, LoadSceneMode.Additive);
        while (!load.IsDone)
        {
            // Scaled so that this load ends at 80: a Progress of 0.5 shows 40.
            splash?.SetProgress(load.Progress * 80f);
            yield return null;
        }
        if (load.Status == AssetStatus.Succeeded)
        {
            splash?.SetProgress(80f);
            Stage = "second stage";
            yield break;
        }
        splash?.SetProgress(404);
        splash?.ShowWelcomeText("Error");
        splash?.ShowConnectionText("Failed to download game data. Make sure you have a stable internet connection and please try again. If the problem persists, please contact us.");
        // Retry restarts only the scene load, as texts, connect and version check have already
        // finished by then.
        splash?.ShowButton("Retry", () => StartRoutine(DownloadAssetCatalogRoutine()));
        Stage = "global scene failed";
        Log.Error(new AssetCatalogDownloadFailedException("Failed to load global scene").Message);
    }
}
