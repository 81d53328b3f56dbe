using Nimbrel.Audio;
using Nimbrel.Core;
using Nimbrel.Input;

namespace Nimbrel;

/// <summary>The defeat overlay: shown when the player dies, and any key starts again from the last checkpoint.</summary>
public class DefeatUI : Component
{
    public GameObject? m_Panel;
    public CanvasGroupController? m_CanvasGroupController;
    public SoundEffectTypeDefinition? m_DefeatSound;

    private LevelDirector? m_Director;

    // The controller wakes with its panel: before the first death it has not yet hidden itself.
    public bool IsShown => m_Panel is { ActiveInHierarchy: true } && m_CanvasGroupController is { IsVisible: true };

    protected override void OnStarted()
    {
        m_Director = LevelDirector.Instance;
        if (m_Director == null) return;
        m_Director.OnLevelEndEvent += OnDefeat;
        m_Director.LevelResetEvent += OnReset;
    }

    protected override void OnDestroyed()
    {
        if (m_Director != null && LevelDirector.Instance != null)
        {
            m_Director.OnLevelEndEvent -= OnDefeat;
            m_Director.LevelResetEvent -= OnReset;
        }
        m_Director = null;
    }

    public void OnDefeat(LevelDirector.LevelEndReason reason)
    {
        if (reason != LevelDirector.LevelEndReason.Death) return;
        m_Panel?.SetActive(true);
        m_CanvasGroupController?.Show(true);
        m_DefeatSound?.Play();
    }

    protected override void OnUpdate()
    {
        if (IsShown && NBInput.Input.Gameplay.RespawnAfterDeath.WasPressedThisFrame()) Respawn();
    }

    public void Respawn() => LevelDirector.Instance?.ResetLevel(true);

    public void OnReset()
    {
        if (m_CanvasGroupController == null) return;
        m_CanvasGroupController.Show(false);
        var panel = m_Panel;
        Timers.Schedule(m_CanvasGroupController.TransitionSpeed, () =>
        {
            // A death within the fade shows the overlay again: it stays.
            if (!IsShown) panel?.SetActive(false);
        }, this);
    }
}
