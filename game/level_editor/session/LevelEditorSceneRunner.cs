using Engine.Rendering;
using Nimbrel.Audio;
using Nimbrel.Core;
using Quillon.Localization;

namespace Nimbrel.LevelEditor;

/// <summary>
/// Resets the sectors with the level, starts the editor's music, and after each build of the level shows every
/// placed object's overlays, so that an opened level shows its badges and link lines.
/// </summary>
public sealed class LevelEditorSceneRunner : Component
{
    public LevelDirector? m_Director;
    public LevelMaker? m_Builder;
    public AudioLoopManager? m_Loops;
    public AudioLoopTypeDefinition? m_Music;
    private bool m_ShowPending = true;
    private long m_ImportFrame;

    protected override void OnCreated() => m_ImportFrame = Time.FrameCount;

    protected override void OnStarted()
    {
        if (m_Director != null) m_Director.LevelResetEvent += ResetSectors;
        if (m_Builder != null) m_Builder.OnSectorsImported += ShowLater;
        if (LocalizationManager.Data != null && !LocalizationManager.IsCurrentLanguageLoaded()) StartRoutine(LoadTexts());
        if (m_Loops != null && m_Music != null)
            m_Loops.ChangeAudioLoops(new[] { AudioTrackSettings.Play(AudioTrackSettings.TrackID.DEFAULT, m_Music, AudioLoopManager.FadeInMode.CROSSFADE, 1f) });
    }

    protected override void OnDestroyed()
    {
        if (m_Director != null) m_Director.LevelResetEvent -= ResetSectors;
        if (m_Builder != null) m_Builder.OnSectorsImported -= ShowLater;
    }

    // Started on its own (not from the menus), the scene loads the built-in texts; the first load tells no one.
    private static System.Collections.IEnumerator LoadTexts()
    {
        yield return LocalizationManager.LoadFromCacheOrBakedJSON();
        foreach (var panel in GameObject.FindObjectsOfType<LevelMakerPanel>()) panel.UpdateTexts();
        foreach (var label in GameObject.FindObjectsOfType<LocalizedLabelUI>(includeInactive: true)) label.UpdateLabel();
    }

    // The overlays refresh themselves on the import and when they start; they are shown after that.
    private void ShowLater()
    {
        m_ShowPending = true;
        m_ImportFrame = Time.FrameCount;
    }

    protected override void OnLateUpdate()
    {
        if (!m_ShowPending || Time.FrameCount <= m_ImportFrame || m_Builder == null || LevelMakerManager.Instance is not { IsEditing: true }) return;
        // Badges face the camera, which the brain places after the first late step.
        if (Camera.Main?.GetComponent<CameraBrain>() is { ActiveVirtualCamera: null }) return;
        if (m_Builder.LevelObjectInstances.Any(o => EngineObject.IsAlive(o) && o.ObjectInfo is { } info && info.m_AllVisuals.Any(v => EngineObject.IsAlive(v) && !v.HasStarted))) return;
        m_ShowPending = false;
        ShowOverlays(m_Builder);
    }

    /// <summary>Every object's overlays; one badge per colour is shown, which takes the others of its colour and their lines along.</summary>
    public static void ShowOverlays(LevelMaker builder)
    {
        // The camera has its place by now: the overlays face it.
        foreach (var levelObject in builder.LevelObjectInstances)
            if (EngineObject.IsAlive(levelObject) && levelObject.ObjectInfo is { } refreshed) refreshed.OnObjectChange();
        LevelMakerLinkVisuals.Instance?.Hide();
        var colours = new HashSet<LevelObjectColor>();
        foreach (var levelObject in builder.LevelObjectInstances)
        {
            if (!EngineObject.IsAlive(levelObject) || levelObject.ObjectInfo is not { } info) continue;
            foreach (var visuals in info.m_AllVisuals)
            {
                if (!EngineObject.IsAlive(visuals)) continue;
                if (visuals is ObjectLinkVisuals && info is LinkableObjectInfo linkable && linkable.Color != LevelObjectColor.None && !colours.Add(linkable.Color)) continue;
                visuals.Show(true);
            }
        }
    }

    private void ResetSectors()
    {
        if (m_Builder == null) return;
        foreach (var s in m_Builder.SectorInstances) if (EngineObject.IsAlive(s)) s.ResetLevelSector();
    }
}
