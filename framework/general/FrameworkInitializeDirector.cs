using Engine.Runtime;
using Engine.Tweening;
using Protocol.Platform;
using Quillon.Localization;
using Quillon.SaveGame;

namespace Quillon.General;

/// <summary>
/// Starts the framework's process-wide state when created (frame rate, logging, tweening, localization, the
/// player and options records, the save manager and the save file) and stops it when the application quits.
/// </summary>
public sealed class FrameworkInitializeDirector : Component
{
    public int m_Framerate = 60;
    public LocalizationData? m_LocalizationData;

    /// <summary>Whether the engine's log is switched off at start; off in shipped builds, on in development and CI.</summary>
    public static bool DisableLogging => Settings.Get("framework").GetBool("disable_logging", false);

    protected override void OnCreated()
    {
        Application.TargetFrameRate = m_Framerate;
        if (DisableLogging) Log.Enabled = false;
        _ = TweenManager.Instance;
        LocalizationManager.Initialize(m_LocalizationData ?? LocalizationData.FromSettings());
        PlayerSaveData.Initialize();
        OptionsSaveData.Initialize();
        SaveGameManager.Initialize();
        SaveGameManager.LoadFromFile();
        Application.Quitting -= OnApplicationQuit;
        Application.Quitting += OnApplicationQuit;
    }

    protected override void OnDestroyed() => Application.Quitting -= OnApplicationQuit;

    private static void OnApplicationQuit()
    {
        LocalizationManager.Deinitialize();
        PlayerSaveData.Deinitialize();
        OptionsSaveData.Deinitialize();
        SaveGameManager.Deinitialize();
    }
}
