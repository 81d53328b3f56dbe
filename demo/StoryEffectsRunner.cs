using System.Collections;
using Engine.Rendering;
using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Quillon.Localization;

namespace Nimbrel.Demo;

/// <summary>
/// Runs the story-effects level: loads the texts, then switches on the puzzles and starts the countdown; keeps
/// the guard dissolving out and back; drives the telescope's visits, the click hack's camera and the lamps; and
/// writes the caption.
/// </summary>
public sealed class StoryEffectsRunner : DemoLevelRunnerBase
{
    public const float DissolveSpeed = 1.5f;

    public LevelTurnManager? Turns;
    public Player? Player;
    public VirtualCamera? FollowCamera;
    public VirtualCamera? HackView;
    public VirtualCamera? TelescopeView;
    public DemoScreenAnchor? HackProgress;
    public DissolveEffect? Guard;
    public MaterialSwap? Swap;
    public MeshRenderer? Door;
    public EventOnTextTimer? Timer;
    public GameObject? Puzzles;
    public ZevoroClickHack? Hack;
    public Healthbar? Healthbar;
    public TelescopeController? Telescope;
    public EnableChild? Lamps;
    public ScreenText? Caption;
    public List<LocalizedLabelUI> Labels { get; } = new();
    public List<InGameHintText> Hints { get; } = new();

    private int m_NextLamp;

    public bool TextsReady { get; private set; }

    public int LampIndex => m_NextLamp - 1;

    protected override void OnStarted()
    {
        StartRoutine(LoadTexts());
        StartRoutine(DissolveLoop());
    }

    private IEnumerator LoadTexts()
    {
        if (LocalizationManager.Data is null) LocalizationManager.Initialize(LocalizationData.FromSettings());
        if (!LocalizationManager.IsCurrentLanguageLoaded()) yield return LocalizationManager.LoadFromCacheOrBakedJSON();
        foreach (var label in Labels) if (IsAlive(label)) label.UpdateLabel();
        foreach (var hint in FindObjectsOfType<LocalizedLabelUI>()) hint.UpdateLabel();
        Puzzles?.SetActive(true);
        Timer?.StartTimer();
        TextsReady = true;
    }

    private static T[] FindObjectsOfType<T>() where T : class => GameObject.FindObjectsOfType<T>();

    private IEnumerator DissolveLoop()
    {
        while (true)
        {
            yield return new WaitForSeconds(2f);
            Guard?.OnDissolveOut(DissolveSpeed);
            yield return new WaitForSeconds(2f);
            Guard?.OnDissolveIn(DissolveSpeed);
        }
    }

    /// <summary>The hack's event: show the win, then hand the view back to the follow camera.</summary>
    public void OnHacked() => StartRoutine(BackToFollow(1.2f));

    private IEnumerator BackToFollow(float after)
    {
        yield return new WaitForSeconds(after);
        if (HackView != null) HackView.GameObject.SetActive(false);
        VirtualCameraSystem.UseCamera(FollowCamera);
    }

    /// <summary>The telescope's station: look through it and visit its three objects in turn.</summary>
    public void LookThroughTelescope() => StartRoutine(TelescopeTour());

    private IEnumerator TelescopeTour()
    {
        if (Telescope == null || TelescopeView == null) yield break;
        VirtualCameraSystem.UseCamera(TelescopeView);
        for (int i = 0; i < Telescope.m_TelescopeObjects.Count; i++)
        {
            yield return new WaitForSeconds(1f);
            Telescope.OnEventNextTarget();
            yield return new WaitForSeconds(2.5f);
        }
        TelescopeView.GameObject.SetActive(false);
        VirtualCameraSystem.UseCamera(FollowCamera);
    }

    /// <summary>The lamps' station: each visit lights the next lamp alone.</summary>
    public void NextLamp()
    {
        if (Lamps == null || Lamps.m_Children.Count == 0) return;
        Lamps.OnEventEnableByIndex(m_NextLamp % Lamps.m_Children.Count);
        m_NextLamp++;
    }

    protected override void OnLateUpdate()
    {
        // The click hack and the telescope zoom by orthographic size; the follow view stays in perspective.
        var main = Camera.Main;
        var live = main?.GetComponent<CameraBrain>()?.ActiveVirtualCamera;
        if (main != null) main.Orthographic = live != null && (ReferenceEquals(live, HackView) || ReferenceEquals(live, TelescopeView));
        if (Timer?.m_TimerText is { } timer) timer.PixelPosition = new System.Numerics.Vector2(Screen.Width - 150, 64);
        if (HackProgress != null && Hack != null) HackProgress.Text = new string('#', (int)Hack.m_CurrentHackAmount) + new string('-', Math.Max(0, Hack.m_HackAmount - (int)Hack.m_CurrentHackAmount));
    }

    protected override void WriteStatus()
    {
        if (Caption == null) return;
        string station = Player?.CurrentNode is { } node ? node.Name : "-";
        Caption.Text = "story-effects: walk east past the stations (D or click the tiles); click Zevoro and the white button | " + station;
    }
}
