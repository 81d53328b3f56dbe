/*
 * Runs the page shown after a won level, from the director's events to the buttons that leave it.
 * On level start or reset it records which challenges are already completed; on completion it
 * clears old cards, schedules InstantiateShields and opens the menu. Comparing the recorded states
 * with the current ones tells which cards get glares. The cards are built in one go, but their
 * tweens carry growing delays, so they pop one after another. The tweens have this object as their
 * target, so one KillTweensOf(this) stops them together.
 */
using System.Globalization;
using System.Numerics;
using Engine.Tweening;
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.Progression;
using Nimbrel.UI;
using Quillon.Localization;
using Quillon.SaveGame;

namespace Nimbrel;

/// <summary>
/// The level-complete page of a won story level: title and number, one shield card per challenge popping in turn
/// (glares on the ones won in this attempt), a panel with a shield's name and description, then the menu.
/// </summary>
public class LevelCompleteUIController : UIController
{
    public const string s_ShowAfterShieldsClassName = "ShowAfterShields";
    public const string s_CardPrefix = "Shield_";

    public LayoutAsset? m_ShieldLayout;
    public Sprite? m_lockedShieldSprite;
    public float m_StartDelay;
    public float m_StartInterval;
    public Ease m_ShieldAnimationEase = Ease.OutElastic;
    public float m_ShieldAnimationDuration = 0.5f;
    public float m_ShieldAnimationDelay = 0.4f;
    public float m_StartScale;
    public float m_UnlockGlareRotationSpeed = 3f;
    public SoundEffectTypeDefinition? m_ActivateCompleteScreenAudio;
    public SoundEffectTypeDefinition? m_CloseShieldInformationAudio;
    public List<SoundEffectTypeDefinition?> m_ShieldUnlockedPopAudio = new();
    public SoundEffectTypeDefinition? m_ShieldLockedPopAudio;
    public SoundEffectTypeDefinition? m_ShieldClickAudio;
    public SoundEffectTypeDefinition? m_LockedShieldClickAudio;

    private MenuController? m_MenuController;
    private VisualElement? m_UnlockedShieldContainer;
    private Label? m_Levelname;
    private Label? m_LevelIndex;
    private VisualElement? m_ShieldInformationContainer;
    private VisualElement? m_ShieldImage;
    private Label? m_ShieldTitle;
    private Label? m_ShieldDescription;
    private VisualElement? m_UnlockedNewShieldTitleContainer;
    private VisualElement? m_Menu;
    private LevelDirector? m_Director;
    /// <summary>
    /// One flag per challenge, in the order of GetChallenges. It stays null until a level start has
    /// been seen, which counts as nothing newly won.
    /// </summary>
    private bool[]? m_ChallangeStatesBeforeLevelStart;
    /// <summary>
    /// Running delay of the card pops, in seconds: InstantiateShields resets it and CreateShield
    /// adds one step per card.
    /// </summary>
    private float animationDelay;
    /// <summary>
    /// Number of cards shown as won so far, used to pick each one's pop sound.
    /// </summary>
    private int m_UnlockedShieldCount;

    public LayoutAsset? ShieldLayout => m_ShieldLayout;
    public VisualElement? ShieldsRow => m_UnlockedShieldContainer;
    public VisualElement? MenuBlock => m_Menu;
    public VisualElement? NewShieldHeading => m_UnlockedNewShieldTitleContainer;
    public VisualElement? ShieldInformation => m_ShieldInformationContainer;
    public IReadOnlyList<bool>? ChallengeStatesBeforeLevelStart => m_ChallangeStatesBeforeLevelStart;

    protected override void InitializeUIElements()
    {
        // Inactive parents are searched too, so the menu controller is found even while its object
        // is switched off.
        m_MenuController = GameObject.GetComponentInParent<MenuController>(includeInactive: true);
        var root = m_PageRoot!;
        m_UnlockedShieldContainer = root.Q("VE_UnlockedShields");
        m_Levelname = root.Q<Label>("LA_LevelTitle");
        m_LevelIndex = root.Q<Label>("LA_LevelIndex");
        m_ShieldInformationContainer = root.Q("VE_ShieldDescriptionContainer");
        m_ShieldImage = m_ShieldInformationContainer?.Q("VE_Shield");
        m_ShieldTitle = m_ShieldInformationContainer?.Q<Label>("LA_ShieldTitle");
        m_ShieldDescription = m_ShieldInformationContainer?.Q<Label>("LA_ShieldDescription");
        m_UnlockedNewShieldTitleContainer = root.Q("VE_LeftContainer");
        m_Menu = root.Q("VE_Menu");
        SetDisplay(m_UnlockedNewShieldTitleContainer, false);

        // Removing first keeps a repeated setup from subscribing twice to this static event, which
        // would run OnLevelComplete twice for one cheat.
        CheckpointWarpCheatMenuUI.OnCheatLevelComplete -= OnLevelComplete;
        CheckpointWarpCheatMenuUI.OnCheatLevelComplete += OnLevelComplete;
        // Kept in a field so that OnDestroyed unsubscribes from the very instance subscribed to
        // here.
        m_Director = LevelDirector.Instance;
        if (m_Director != null)
        {
            m_Director.LevelEndPostVictoryEvent += OnLevelComplete;
            m_Director.LevelStartEvent += OnLevelStart;
            m_Director.LevelResetEvent += OnLevelStart;
        }
    }

    public void OnLevelStart()
    {
        m_Menu?.AddToClassList(s_ShowAfterShieldsClassName);
        SetDisplay(m_UnlockedNewShieldTitleContainer, false);
        // A reset takes a new snapshot as well, so a challenge already completed at that moment no
        // longer counts as newly won.
        GetChallengeStatesBeforeStart();
    }

    public void GetChallengeStatesBeforeStart()
    {
        var challenges = LevelDirector.Instance?.GetChallenges();
        if (challenges == null) return;
        m_ChallangeStatesBeforeLevelStart = new bool[challenges.Count];
        for (int i = 0; i < challenges.Count; i++) m_ChallangeStatesBeforeLevelStart[i] = challenges[i].IsCompleted();
    }

    public void OnLevelComplete()
    {
        // Tweens and cards of an earlier completion go first, so a second call does not add a
        // second row beside the first.
        Tween.KillTweensOf(this);
        DestroyShields();
        Timers.Schedule(m_StartDelay, InstantiateShields, this);
        var director = LevelDirector.Instance;
        if (m_Levelname != null && director != null) m_Levelname.Text = director.GetLevelName();
        var scenes = GameSceneManager.Instance;
        // The level index counts from zero, so index 0 is shown as 1. Outside the campaign, or
        // without a scene manager, the page shows X and offers no next level.
        if (director?.LevelData is { GameModeType: GameMode.Campaign } && scenes != null)
        {
            if (m_LevelIndex != null) m_LevelIndex.Text = (scenes.GetCurrentLevelIndex() + 1).ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            if (m_LevelIndex != null) m_LevelIndex.Text = "X";
            SetDisplay(m_PageRoot?.Q("BU_NextLevel"), false);
        }
        m_MenuController?.OpenMenu(this);
        m_ActivateCompleteScreenAudio?.Play();
    }

    private List<ChallengeTypeDefinition> CurrentChallenges()
    {
        var director = LevelDirector.Instance;
        // This is the list the snapshot was taken from, so both share one order. A missing list
        // becomes an empty one, so callers need no null test.
        if (director != null) return director.GetChallenges() ?? new List<ChallengeTypeDefinition>();
        return GameSceneManager.Instance?.CurrentLevel?.ChallengeRewardedOnCompletion ?? new List<ChallengeTypeDefinition>();
    }

    public void InstantiateShields()
    {
        var challenges = CurrentChallenges();
        var changed = CheckChallengeCompleteStateChanged();
        // Null means that the snapshot and the level hold different numbers of challenges.
        // Comparing them by index would pair the wrong ones, so no cards are built.
        if (changed == null)
        {
            Log.Warning("Ending levels using cheats disrupts the shield pop animations and its inner workings within " + GetType().Name
                        + ". This is a warning letting you know the code is handling it. You don't have to anything but should be aware this happened.", this);
            return;
        }
        m_UnlockedShieldCount = 0;
        // CreateShield adds its step before using the delay: with an interval of 0.2 and the
        // default step of 0.4, three cards pop at 0.6, 1.0 and 1.4 s.
        animationDelay = m_StartInterval;
        for (int i = 0; i < challenges.Count; i++) CreateShield(challenges[i], changed[i]);
        var menu = m_Menu;
        // The wait grows with the number of cards: three at the default step release the menu
        // after 1.2 s.
        Timers.Schedule(m_ShieldAnimationDelay * challenges.Count, () => menu?.RemoveFromClassList(s_ShowAfterShieldsClassName), this);
    }

    public bool[]? CheckChallengeCompleteStateChanged()
    {
        var challenges = CurrentChallenges();
        var changed = new bool[challenges.Count];
        var before = m_ChallangeStatesBeforeLevelStart;
        // Without a snapshot the array is all false, so the cards can still be built, with none
        // marked as new.
        if (before == null) return changed;
        for (int i = 0; i < before.Length; i++)
        {
            if (before.Length != changed.Length) return null;
            // Exclusive or: not completed before and completed now gives true, while an unchanged
            // state gives false. The opposite change would give true as well, but without cheats
            // CreateShield reads the flag for completed challenges alone.
            changed[i] = challenges[i].IsCompleted() ^ before[i];
        }
        return changed;
    }

    /// <summary>
    /// Builds one card with both its buttons hidden and leaves it to the pop tween's start to show
    /// the right one. Without a layout or a row it returns null, and neither the delay nor the won
    /// count moves on.
    /// </summary>
    public VisualElement? CreateShield(ChallengeTypeDefinition challenge, bool newUnlock)
    {
        if (m_ShieldLayout == null || m_UnlockedShieldContainer == null) return null;
        VisualElement card = m_ShieldLayout.Instantiate();
        // DestroyShields recognises cards by the word Shield in their name, so the prefix must
        // keep it.
        card.Name = s_CardPrefix + challenge.DatabaseToken;
        var won = card.Q<Button>("BU_Shield");
        var empty = card.Q<Button>("BU_Empty");
        var name = card.Q<Label>("LA_ShieldName");
        if (won != null)
        {
            won.Style.BackgroundImage = challenge.Sprite != null ? new BackgroundImage(null, challenge.Sprite) : null;
            SetDisplay(won, false);
        }
        SetDisplay(empty, false);
        if (name != null)
        {
            name.Text = LocalizationManager.GetText(challenge.m_NameLocalizationID);
            SetDisplay(name, false);
        }
        m_UnlockedShieldContainer.Add(card);
        animationDelay += m_ShieldAnimationDelay;
        // With cheats enabled the card is shown as won and new, whatever the state of its
        // challenge.
        bool cheats = OptionsSaveData.CheatsEnabled;
        if (challenge.IsCompleted() || cheats)
        {
            // The count is passed before it is raised, so the first won card gets sound 0. Locked
            // cards do not move it on.
            ShieldUnlockedAnimation(card, animationDelay, m_UnlockedShieldCount);
            m_UnlockedShieldCount++;
            if (won != null) won.Clicked += () =>
            {
                ActivateShieldInformationScreen(challenge);
                m_ShieldClickAudio?.Play();
            };
            if (newUnlock || cheats)
            {
                ShieldNewUnlockAnimation(card, animationDelay);
                // The heading appears at once, while the glares wait for the card's delay. One new
                // shield on the page is enough to show it.
                SetDisplay(m_UnlockedNewShieldTitleContainer, true);
            }
        }
        else
        {
            ShieldLockedAnimation(card, animationDelay);
            if (empty != null) empty.Clicked += () =>
            {
                ActivateShieldInformationScreen(challenge);
                m_LockedShieldClickAudio?.Play();
            };
        }
        return card;
    }

    public void ShieldUnlockedAnimation(VisualElement card, float delay, int shieldIndex)
    {
        var button = card.Q("BU_Shield");
        var name = card.Q<Label>("LA_ShieldName");
        // Further shields reuse the last sound: with 3 sounds, index 5 becomes 2. An empty list
        // gives 0, and the count test below then skips the lookup.
        int sound = Math.Clamp(shieldIndex, 0, Math.Max(0, m_ShieldUnlockedPopAudio.Count - 1));
        PopTween(button, delay).OnStart(() =>
        {
            SetDisplay(button, true);
            SetDisplay(name, true);
            if (m_ShieldUnlockedPopAudio.Count > 0) m_ShieldUnlockedPopAudio[sound]?.Play();
        });
        // Transparent white rather than transparent black, so the fade changes only the alpha. It
        // lasts half the pop time, 0.25 s by default, and starts 0.1 s after the pop.
        var clear = new UIColor(1, 1, 1, 0);
        Tween.Value(0f, 1f, m_ShieldAnimationDuration * 0.5f, v =>
        {
            if (name != null) name.Style.Color = UIColor.Lerp(clear, UIColor.White, Math.Clamp(v, 0f, 1f));
        }).SetDelay(delay + 0.1f).SetTarget(this);
    }

    public void ShieldLockedAnimation(VisualElement card, float delay)
    {
        var button = card.Q("BU_Empty");
        PopTween(button, delay).OnStart(() =>
        {
            SetDisplay(button, true);
            m_ShieldLockedPopAudio?.Play();
        });
    }

    /// <summary>
    /// Scales a button from m_StartScale to 1; the default elastic ease overshoots 1 before it
    /// settles. The callers add an OnStart that shows the button, so a card waiting for its turn
    /// stays invisible.
    /// </summary>
    private Tweener<float> PopTween(VisualElement? button, float delay) =>
        Tween.Value(m_StartScale, 1f, m_ShieldAnimationDuration, v =>
            {
                if (button != null) button.Style.Scale = new Vector2(v, v);
            })
            .SetEase(m_ShieldAnimationEase).SetDelay(delay).SetTarget(this)
            .OnComplete(() =>
            {
                // The inline scale is dropped when the pop ends, instead of being left on the
                // element at 1.
                if (button != null) button.Style.Scale = null;
            });

    public void ShieldNewUnlockAnimation(VisualElement card, float delay)
    {
        var glareA = card.Q("VE_Glare_A");
        var glareB = card.Q("VE_Glare_B");
        // Only this first turn waits for the card's delay and shows the glares; the following
        // turns are started by the completion of the one before.
        GlareTurn(glareA, glareB).SetDelay(delay).OnStart(() =>
        {
            SetDisplay(glareA, true);
            SetDisplay(glareB, true);
        });
        var clear = new UIColor(1, 1, 1, 0);
        var faint = new UIColor(1, 1, 1, 0.3f);
        Tween.Value(0f, 1f, m_ShieldAnimationDuration * 0.5f, v =>
        {
            var tint = UIColor.Lerp(clear, faint, Math.Clamp(v, 0f, 1f));
            // Our glares are flat shapes without a picture: the tint is their colour too.
            foreach (var glare in new[] { glareA, glareB })
            {
                if (glare == null) continue;
                glare.Style.BackgroundImageTintColor = tint;
                glare.Style.BackgroundColor = tint;
            }
        }).SetDelay(delay + 0.1f).SetTarget(this);
    }

    /// <summary>
    /// Starts the next turn at the end of the last, so the glares keep rotating until the tweens of
    /// this object are killed.
    /// </summary>
    public void ShieldNewUnlockAnimationContinuation(VisualElement? glareA, VisualElement? glareB) => GlareTurn(glareA, glareB);

    /// <summary>
    /// The speed field is the length of one turn in seconds, so a larger value turns more slowly:
    /// the default 3 gives 120 degrees per second. The linear ease, and an end at 360 that looks
    /// the same as the start at 0, hide the join between turns. The two glares turn in opposite
    /// directions.
    /// </summary>
    private Tweener<float> GlareTurn(VisualElement? glareA, VisualElement? glareB) =>
        Tween.Value(0f, 360f, m_UnlockGlareRotationSpeed, v =>
            {
                if (glareA != null) glareA.Style.Rotate = v;
                if (glareB != null) glareB.Style.Rotate = -v;
            })
            .SetEase(Ease.Linear).SetTarget(this)
            .OnComplete(() => ShieldNewUnlockAnimationContinuation(glareA, glareB));

    public void ActivateShieldInformationScreen(ChallengeTypeDefinition challenge)
    {
        SetDisplay(m_ShieldInformationContainer, true);
        if (m_ShieldTitle != null) m_ShieldTitle.Text = challenge.GetChallengeName();
        if (m_ShieldDescription != null) m_ShieldDescription.Text = challenge.GetChallengeDescription();
        // Picture and class go by IsCompleted alone, not by the cheats option that CreateShield
        // also honours.
        var picture = challenge.IsCompleted() ? challenge.Sprite : m_lockedShieldSprite;
        if (m_ShieldImage != null)
        {
            m_ShieldImage.Style.BackgroundImage = picture != null ? new BackgroundImage(null, picture) : null;
            m_ShieldImage.EnableInClassList("shield-info-locked", !challenge.IsCompleted());
        }
    }

    public void CloseShieldInformation()
    {
        m_CloseShieldInformationAudio?.Play();
        SetDisplay(m_ShieldInformationContainer, false);
    }

    public void NextLevelButton() => GameSceneManager.Instance?.LoadNextLevel();

    public void OnMainMenuButton()
    {
        var scenes = GameSceneManager.Instance;
        if (scenes == null) return;
        // Reloading the global scene takes the place of the usual route, so the mode reset and the
        // menu load below are skipped.
        if (scenes.m_ReloadGameOnGoToMainMenu)
        {
            GameSceneManager.ReloadGlobalScene();
            return;
        }
        scenes.ResetCurrentGameMode();
        scenes.LoadMainMenuScene(false, null);
    }

    public void DestroyShields()
    {
        // Looks the row up itself if page setup has not filled the field yet.
        m_UnlockedShieldContainer ??= m_PageRoot?.Q("VE_UnlockedShields");
        if (m_UnlockedShieldContainer == null) return;
        // The cards are collected first and removed afterwards, because removing a child would
        // change the collection being walked.
        var cards = new Queue<VisualElement>();
        foreach (var child in m_UnlockedShieldContainer.Children())
            if (child.Name.Contains("Shield", StringComparison.Ordinal)) cards.Enqueue(child);
        while (cards.Count > 0) cards.Dequeue().RemoveFromHierarchy();
    }

    protected override void OnUIDisable()
    {
        // Stopped before the cards go, so no glare turn keeps restarting on removed elements.
        Tween.KillTweensOf(this);
        base.OnUIDisable();
        DestroyShields();
    }

    protected override void OnDestroyed()
    {
        // Only the screen's own tweens: a page going with its scene must not stop the loading screen's fades.
        Tween.KillTweensOf(this);
        if (m_Director != null && LevelDirector.Instance != null)
        {
            m_Director.LevelEndPostVictoryEvent -= OnLevelComplete;
            m_Director.LevelStartEvent -= OnLevelStart;
            m_Director.LevelResetEvent -= OnLevelStart;
        }
        // A static event would keep this destroyed page reachable and go on calling it, so it is
        // released whether or not a director exists.
        CheckpointWarpCheatMenuUI.OnCheatLevelComplete -= OnLevelComplete;
        base.OnDestroyed();
    }

    /// <summary>
    /// Null is accepted, so a layout may lack an element without each caller testing for it.
    /// </summary>
    private static void SetDisplay(VisualElement? element, bool show)
    {
        if (element != null) element.Style.Display = show ? DisplayStyle.Flex : DisplayStyle.None;
    }
}
