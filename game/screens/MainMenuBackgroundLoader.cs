/*
 * Keeps one live menu background under this component and swaps it whenever a load yields a
 * different template. OnCreated requests the one picked from saved progress; OnStarted then begins
 * waiting for community levels and matches event music. Both requests run through
 * UpdateBackground, whose callback destroys the old copy, stores the new template and builds from
 * it, so the stored template has to be set before CreateBackgroundScene runs. The matched event
 * music is shared state: it is kept so that a background finishing later does not replace it with
 * its own loop.
 */
using System.Collections;
using Engine.Assets;
using Nimbrel.Audio;
using Nimbrel.Flow;
using Nimbrel.Progression;

namespace Nimbrel.UI;

/// <summary>
/// Picks the main menu's 3D background from the player's progress (the level maker, the level last played, the
/// next level to play, or a fallback), loads it from the asset catalog, lines its avatar spot up with the avatar
/// preview and sets the menu music; the community event level's background replaces it once the events are in.
/// </summary>
public class MainMenuBackgroundLoader : Component
{
    public ChapterDataDefinition? m_Chapter;
    public AssetReference m_CustomLevelBackgroundRef = new();
    public AssetReference m_FallbackBackgroundRef = new();
    public Transform? m_PlayerPreview;
    /// <summary>
    /// Read only while a background is built: false leaves the starter's loop alone there.
    /// SetEventBackgroundMusic does not consult it.
    /// </summary>
    public bool m_OverrideMenuAudio = true;
    public AudioLoopStarter? m_AudioLoopStarter;
    public AudioTrackSettings.TrackID m_AmbienceTrackID = AudioTrackSettings.TrackID.DEFAULT;
    public List<MainMenuPromoEventBackgroundMusic> m_PromoEventBackgroundMusic = new();

    private MainMenuPromoEventBackgroundMusic? m_CurrentPromoEventBackgroundMusic;
    private NimbrelPromoEventCommunityLevel? m_CommunityLevel;
    /// <summary>
    /// The template the live copy was made from, not the copy itself; UpdateBackground compares
    /// against it to skip a rebuild.
    /// </summary>
    private MainMenuBackground? m_CurrentBackgroundTemplate;
    private MainMenuBackground? m_MainMenuBackground;

    public MainMenuBackground? CurrentBackgroundTemplate => m_CurrentBackgroundTemplate;
    public MainMenuBackground? LiveBackground => m_MainMenuBackground;
    public MainMenuPromoEventBackgroundMusic? CurrentPromoEventBackgroundMusic => m_CurrentPromoEventBackgroundMusic;

    /// <summary>How many backgrounds were made: a template equal to the one shown is not made again.</summary>
    public int CreatedCount { get; private set; }

    protected override void OnCreated() => UpdateBackground(GetLastPlayedLevelBackground());

    protected override void OnStarted()
    {
        StartRoutine(LoadCommunityLevelBackground());
        SetEventBackgroundMusic();
    }

    /// <summary>
    /// A level maker or custom level mode wins over any saved level. Otherwise the last level is
    /// used if the chapter knows it, then the next level with an incomplete ending, then one with
    /// incomplete shields, then the fallback.
    /// </summary>
    public AssetReference GetLastPlayedLevelBackground()
    {
        if (GameModeValue.GetLastSavedGameMode() is GameMode.LevelEditor or GameMode.CustomLevel) return m_CustomLevelBackgroundRef;
        string lastLevel;
        using (var session = new LastSessionSaveData())
        {
            session.Deserialize();
            lastLevel = session.LastLevelReferenceID;
        }
        if (lastLevel.Length > 0 && m_Chapter?.GetLevel(lastLevel) is { } last) return last.MainMenuBackgroundRef;
        var next = m_Chapter?.GetNextLevelWithIncompleteEnding() ?? m_Chapter?.GetNextLevelWithIncompleteShields();
        return next?.MainMenuBackgroundRef ?? m_FallbackBackgroundRef;
    }

    /// <summary>Loads the template; loads that finish out of order apply in the order they finish.</summary>
    public void UpdateBackground(AssetReference? reference)
    {
        // The nested call happens only with a fallback that is set, so it passes this check and
        // the recursion goes one step at most.
        if (reference == null || !reference.IsSet)
        {
            if (reference != m_FallbackBackgroundRef && m_FallbackBackgroundRef.IsSet) UpdateBackground(m_FallbackBackgroundRef);
            return;
        }
        AssetCatalog.LoadJsonAsync(reference.Key).WhenDone(handle =>
        {
            // The load can finish after the menu is gone, and building then would attach a scene
            // to a dead component.
            if (!EngineObject.IsAlive(this)) return;
            string name = handle.Result?["template"].AsString ?? "";
            var template = Nimbrel.Core.Templates.Get<MainMenuBackground>(name);
            if (template == null)
            {
                // A load error is reported first; without one, the missing template name is. The
                // background already on show stays.
                Log.Warning("The main menu background " + reference.Key + " could not be loaded: " + (handle.Error.Length > 0 ? handle.Error : "no background template \"" + name + "\""), this);
                return;
            }
            if (template == m_CurrentBackgroundTemplate) return;
            DestroyBackgroundScene();
            m_CurrentBackgroundTemplate = template;
            CreateBackgroundScene();
        });
    }

    public void CreateBackgroundScene()
    {
        // Does not remove an earlier copy, so DestroyBackgroundScene has to run first.
        if (m_CurrentBackgroundTemplate == null) return;
        var copy = GameObject.Instantiate(m_CurrentBackgroundTemplate.GameObject, Transform);
        // The templates built by MainMenuBackgroundTemplates have an inactive root, so the copy
        // must be switched on to be seen.
        copy.SetActive(true);
        m_MainMenuBackground = copy.GetComponent<MainMenuBackground>();
        CreatedCount++;
        if (m_MainMenuBackground == null) return;
        // Without a preview the loader's own position becomes the target for the avatar spot.
        m_MainMenuBackground.Initialize(m_PlayerPreview?.Position ?? Transform.Position);
        if (m_PlayerPreview != null) m_PlayerPreview.Rotation = m_MainMenuBackground.PlayerRotation;
        if (!m_OverrideMenuAudio || m_AudioLoopStarter == null) return;
        var loop = m_CurrentPromoEventBackgroundMusic?.AudioLoop ?? m_MainMenuBackground.AudioLoop;
        if (loop == null) return;
        m_AudioLoopStarter.ReplaceAudioLoop(loop, m_AmbienceTrackID);
        m_AudioLoopStarter.ApplyAudioSettings();
    }

    public void DestroyBackgroundScene()
    {
        // The copy may already have been destroyed elsewhere. The stored template is left set, so
        // UpdateBackground with that same template would not rebuild it, while
        // CreateBackgroundScene would.
        if (m_MainMenuBackground != null && EngineObject.IsAlive(m_MainMenuBackground)) GameObject.DestroyNow(m_MainMenuBackground.GameObject);
        m_MainMenuBackground = null;
    }

    public void SetEventBackgroundMusic()
    {
        foreach (string tag in PromoEventsManager.GetEventTags())
        {
            foreach (var entry in m_PromoEventBackgroundMusic)
            {
                // There is no early exit, so the last match wins: with tags "a" then "b" and
                // entries for both, b's entry ends up current whatever the list order. An entry
                // without a loop still becomes current, and the background's own loop is then used
                // at the next build.
                if (!string.Equals(entry.ActivationTag, tag, StringComparison.Ordinal)) continue;
                m_CurrentPromoEventBackgroundMusic = entry;
                if (m_AudioLoopStarter == null || entry.AudioLoop == null) continue;
                m_AudioLoopStarter.ReplaceAudioLoop(entry.AudioLoop, m_AmbienceTrackID);
                m_AudioLoopStarter.ApplyAudioSettings();
            }
        }
    }

    public IEnumerator LoadCommunityLevelBackground()
    {
        while (!PromoEventsManager.s_EventsLoaded) yield return null;
        var levels = PromoEventsManager.GetActiveCommunityLevels();
        m_CommunityLevel = levels.Count > 0 ? levels[0] : null;
        // Without a community level that has a set reference nothing is requested, so the
        // background chosen from progress stays instead of the fallback.
        if (m_CommunityLevel?.m_LevelData is { MainMenuBackgroundRef.IsSet: true } level) UpdateBackground(level.MainMenuBackgroundRef);
    }
}
