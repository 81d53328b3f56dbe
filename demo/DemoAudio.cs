/*
 * Sets up the demo's sound and keeps its music alternating. Build creates the loop manager and
 * audio player before this component, whose start plays the first loop. The timer in OnUpdate and
 * the M key both switch through PlayLoop, which records the loop and restarts the timer.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Input;
using Nimbrel.Audio;

namespace Nimbrel.Demo;

/// <summary>Music on a track that cross-fades between two loops, and the walker's step sound.</summary>
public sealed class DemoAudio : Component
{
    /// <summary>
    /// Counted from the last switch, whatever caused it: pressing M after 5 seconds gives the next
    /// loop a full 8.
    /// </summary>
    public const float SwitchSeconds = 8f;

    private static readonly string[] s_Loops = { "music_village", "music_cloud" };
    private InputAction? m_SwitchAction;
    private int m_Current;
    private float m_Elapsed;

    public static void Build(Transform? parent = null)
    {
        var mixer = AudioMixerLoader.Load();
        var root = new GameObject("Audio", parent);
        AudioSetup.CreateLoopManager(mixer, root.Transform);
        AudioSetup.CreateAudioPlayer(mixer, root.Transform);
        root.AddComponent<DemoAudio>();
        var settings = root.AddComponent<LoadAudioSettings>();
        settings.m_MasterMixer = mixer.Master;
        settings.m_MusicMixer = mixer.FindGroup("Music");
    }

    protected override void OnStarted()
    {
        PlayLoop(0);
        // M cross-fades to the other loop at once.
        m_SwitchAction = new InputAction("SwitchMusic", InputActionType.Button, "<Keyboard>/m");
        m_SwitchAction.Performed += _ => SwitchLoop();
        m_SwitchAction.Enable(this);
    }

    protected override void OnDestroyed() => m_SwitchAction?.Disable(this);

    /// <summary>Cross-fades to the other loop.</summary>
    public void SwitchLoop() => PlayLoop((m_Current + 1) % s_Loops.Length);

    /// <summary>
    /// The index and timer are set before the checks, so a missing loop or manager skips one change
    /// and the next try comes 8 seconds later, not on every frame.
    /// </summary>
    private void PlayLoop(int index)
    {
        m_Current = index;
        m_Elapsed = 0f;
        var loop = Definitions.Get<AudioLoopTypeDefinition>(s_Loops[index]);
        if (loop == null || AudioLoopManager.Instance == null) return;
        AudioLoopManager.Instance.ChangeAudioLoops(new[] { AudioTrackSettings.Play(AudioTrackSettings.TrackID.TRACK_1, loop) });
    }

    protected override void OnUpdate()
    {
        m_Elapsed += Time.DeltaTime;
        if (m_Elapsed >= SwitchSeconds) SwitchLoop();
    }

    public static void PlayStep() => Definitions.Get<SoundEffectTypeDefinition>("tile_step")?.Play();
}
