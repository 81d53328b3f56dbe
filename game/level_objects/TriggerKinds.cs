/*
 * Gives tile triggers their effects: music, an automatic walk, dialogue, game events, icons,
 * pick-ups, model changes and text overlays. Each class derives from BaseTrigger and puts its
 * effect in the Trigger override that takes the character, while OnStarted or OnCreated gathers
 * the components and start values it needs. Effects that run on, such as tweens, timers and the
 * walk, leave state behind that must be cancelled or restored, which PreReset, OnDestroyed and the
 * completion callbacks do. The icon classes record their starting pose first, because PreReset
 * puts it back.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Nimbrel.Audio;
using Nimbrel.Core;
using Nimbrel.Dialogue;
using Nimbrel.Input;

namespace Nimbrel.LevelObjects;

/// <summary>Starts the level music of the audio loop starter it sits under, and the director remembers it for resets.</summary>
public class AudioStartTrigger : BaseTrigger
{
    public AudioLoopStarter? m_AudioLoopStarter;

    /// <summary>
    /// Looked up once from the hierarchy above; without a starter there, Trigger does nothing.
    /// </summary>
    protected override void OnStarted() => m_AudioLoopStarter = GetComponentInParent<AudioLoopStarter>();

    public override void Trigger(Character character, bool snap, int numCharactersOnNode)
    {
        if (m_AudioLoopStarter == null) return;
        m_AudioLoopStarter.ApplyAudioSettings();
        LevelDirector.Instance?.SetLastAudioLoopStarterPlayed(m_AudioLoopStarter);
    }
}

/// <summary>Walks the player on by one tile (or to a set tile), holding player movement until the walk ends.</summary>
public class AutowalkTrigger : BaseTrigger
{
    /// <summary>
    /// Added and removed together with this trigger as the owner, so both calls must use the same
    /// pair.
    /// </summary>
    public const string c_BlockerKey = "AutowalkTrigger";

    public Node? m_TargetNode;
    public float m_Delay;
    public Player? m_CurrentPlayer;
    private TimerHandle? m_DelayTimer;
    /// <summary>
    /// Remembers that this trigger holds the blocker, so that it removes only what it added.
    /// </summary>
    private bool m_BlockerAdded;

    /// <summary>
    /// A set target wins; otherwise it is the neighbour in the character's next direction, or null
    /// when the character is on no node.
    /// </summary>
    private Node? TargetFor(Character character)
        => m_TargetNode ?? character.CurrentNode?.GetNeighbour(character.NextDirection);

    /// <summary>
    /// Refuses a target that is the tile the character already stands on, as there would be no
    /// walk. A null target passes this test. Without an allowed faction it logs an error and
    /// accepts only the player.
    /// </summary>
    public override bool CanUse(Character character)
    {
        if (!base.CanUse(character)) return false;
        var target = TargetFor(character);
        if (target is not null && ReferenceEquals(target, character.CurrentNode)) return false;
        if (m_AllowedFaction != null) return true;
        Log.Error("AutowalkTrigger Allowed Faction should always be set", this);
        return character is Player;
    }

    /// <summary>
    /// Leaves at once if player movement is already blocked, so a trigger reached during another
    /// held walk does not start a second one. The target is resolved here, before the delay, and
    /// the delayed walk uses that same node even if the player's direction changes meanwhile.
    /// </summary>
    public override void Trigger(Character character, bool snap, int numCharactersOnNode)
    {
        var turns = LevelTurnManager.Instance;
        if (turns != null && turns.IsPlayerMovementInputBlocked()) return;
        if (!CanUse(character)) return;
        m_CurrentPlayer = character as Player;
        if (m_CurrentPlayer == null) return;
        var target = TargetFor(character);
        if (m_CurrentPlayer.CanMove(target) && turns != null)
        {
            // Blocked before the delay starts, so the player cannot walk away while waiting. Walk
            // or OnPathFinished releases it.
            turns.PlayerMovementInputBlocker.Add(c_BlockerKey, this);
            m_BlockerAdded = true;
        }
        // Drops the steps still planned, so that they do not compete with the automatic walk.
        m_CurrentPlayer.ClearPath();
        // The delay is in seconds; zero or a negative value walks immediately, without a timer.
        if (m_Delay * 1000f <= 0f) Walk(target);
        else
        {
            // Only the latest scheduled walk may run.
            Timers.Cancel(m_DelayTimer);
            m_DelayTimer = Timers.Schedule(m_Delay, () => Walk(target), this);
        }
    }

    /// <summary>
    /// Move reports whether the walk started. Only then is the end of the path awaited, and the
    /// handler is removed before it is added so that it is never attached twice.
    /// </summary>
    private void Walk(Node? target)
    {
        var player = m_CurrentPlayer;
        if (player == null) return;
        if (player.Move(target, true))
        {
            player.PathFinishedEvent -= OnPathFinished;
            player.PathFinishedEvent += OnPathFinished;
            return;
        }
        // The walk did not start (the move was only queued): nothing would ever free player movement.
        ReleaseBlocker();
        m_CurrentPlayer = null;
    }

    /// <summary>
    /// The player field is cleared last because it is needed to detach the handler.
    /// </summary>
    private void OnPathFinished()
    {
        ReleaseBlocker();
        if (m_CurrentPlayer != null) m_CurrentPlayer.PathFinishedEvent -= OnPathFinished;
        m_CurrentPlayer = null;
    }

    /// <summary>
    /// Can be called repeatedly: the flag is cleared on the first call, and later calls do nothing.
    /// </summary>
    private void ReleaseBlocker()
    {
        if (!m_BlockerAdded) return;
        m_BlockerAdded = false;
        LevelTurnManager.Instance?.PlayerMovementInputBlocker.Remove(c_BlockerKey, this);
    }

    /// <summary>
    /// A pending timer or an attached handler would otherwise still call into this trigger after
    /// its destruction.
    /// </summary>
    protected override void OnDestroyed()
    {
        Timers.Cancel(m_DelayTimer);
        if (m_CurrentPlayer != null) m_CurrentPlayer.PathFinishedEvent -= OnPathFinished;
    }
}

/// <summary>Starts a dialogue tree; its marker is shown while the trigger is on.</summary>
public class DialogueTrigger : BaseTrigger
{
    public DialogueTree? m_DialogueTree;
    public PlaySFX? m_PlaySFX;
    public GameObject? m_MarkerVisual;
    public bool m_VisualActiveAtStart = true;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (m_PlaySFX == null) m_PlaySFX = GetComponent<PlaySFX>();
        // Replaces the authored value with the marker's real state at creation. A marker hidden
        // then stays untouched by SetEnabled.
        m_VisualActiveAtStart = m_MarkerVisual != null && m_MarkerVisual.ActiveInHierarchy;
    }

    public override void OnAuthoredValuesChanged()
    {
        base.OnAuthoredValuesChanged();
        // Set after the base call, so it ends up true whatever the base method worked out.
        m_HasRenderer = true;
    }

    public override void SetEnabled(bool state)
    {
        base.SetEnabled(state);
        if (m_VisualActiveAtStart && m_MarkerVisual != null) m_MarkerVisual.SetActive(state);
    }

    public override void Trigger(Character character, bool snap, int numCharactersOnNode)
    {
        // An inactive object stays silent, as does one without a tree; the sound plays only when a
        // dialogue was started.
        if (m_DialogueTree == null || !GameObject.ActiveSelf) return;
        m_DialogueTree.StartDialogue();
        if (m_PlaySFX != null) m_PlaySFX.PlayAudio();
    }
}

/// <summary>Raises game events: those without a value in order, then the bool events each with its own bool.</summary>
public class GameEventTrigger : BaseTrigger
{
    public List<EventChannel> m_TriggerEvents = new();
    public List<EventChannel<bool>> m_TriggerBoolEvents = new();
    public List<bool> m_TriggerBoolValue = new();

    protected override void OnStarted()
    {
        if (m_TriggerEvents.Count == 0) Log.Warning("GameEventTrigger does not have a SimpleTriggers!", this);
    }

    /// <summary>
    /// Keeps one bool per bool event. With 3 events and 1 value, two false values are added; with 2
    /// events and 5 values, RemoveRange(2, 3) cuts the last three.
    /// </summary>
    public override void OnAuthoredValuesChanged()
    {
        base.OnAuthoredValuesChanged();
        while (m_TriggerBoolValue.Count < m_TriggerBoolEvents.Count) m_TriggerBoolValue.Add(false);
        if (m_TriggerBoolValue.Count > m_TriggerBoolEvents.Count) m_TriggerBoolValue.RemoveRange(m_TriggerBoolEvents.Count, m_TriggerBoolValue.Count - m_TriggerBoolEvents.Count);
    }

    public override void Trigger(Character character, bool snap, int numCharactersOnNode)
    {
        if (!GameObject.ActiveSelf) return;
        // Works on a copy, so a listener that changes the list does not break the loop; empty
        // entries are skipped.
        foreach (var e in m_TriggerEvents.ToArray()) e?.Raise();
        var bools = m_TriggerBoolEvents.ToArray();
        // An event with no value at its index is raised with false.
        for (int i = 0; i < bools.Length; i++) bools[i]?.Raise(i < m_TriggerBoolValue.Count && m_TriggerBoolValue[i]);
    }
}

/// <summary>
/// A bobbing icon above the tile that tells the player to use it: it rises while someone stands on the tile,
/// shows the keyboard or the click (tap) icon by the input last used, and vanishes when the trigger acts.
/// </summary>
public class InteractIconTrigger : BaseTrigger
{
    public const float c_BobHeight = 0.6f;
    /// <summary>
    /// Time of one direction of the bob; up and back down takes twice this, 1.6 seconds.
    /// </summary>
    public const float c_BobSeconds = 0.8f;
    public const float c_RiseHeight = 3.4f;
    public const float c_RiseSeconds = 0.4f;
    public const float c_HideSeconds = 0.1f;

    public Material? m_IconTap;
    public Material? m_IconClick;
    public Material? m_IconKeyboard;
    public Transform? m_IconTransform;
    /// <summary>
    /// False once the icon has fully vanished; it then stops turning, rising and hiding until
    /// PreReset.
    /// </summary>
    public bool m_isActive = true;
    public Quaternion m_IconStartRotation = Quaternion.Identity;
    public Quaternion m_StartRotation = Quaternion.Identity;
    public Vector3 m_IconStartPosition;
    public Material? m_DefaultIcon;
    private bool m_Listening;

    public bool IsActive => m_isActive;

    /// <summary>
    /// The first child is the icon. Its pose is recorded before StartIdle begins to move it, as
    /// PreReset needs the resting values.
    /// </summary>
    protected override void OnStarted()
    {
        m_IconTransform = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        m_StartRotation = Transform.LocalRotation;
        if (m_IconTransform != null)
        {
            m_IconStartRotation = m_IconTransform.LocalRotation;
            m_IconStartPosition = m_IconTransform.LocalPosition;
        }
        m_DefaultIcon = Application.IsMobilePlatform ? m_IconTap : m_IconClick;
        ShowIcon(m_DefaultIcon);
        StartIdle();
        NBInput.OnPlayerInputIsKeyboard += OnKeyboardOrPointer;
        m_Listening = true;
    }

    /// <summary>
    /// Detaches only if OnStarted had attached, and stops the endless bob along with its object.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (m_Listening) NBInput.OnPlayerInputIsKeyboard -= OnKeyboardOrPointer;
        m_Listening = false;
        m_IconTransform?.KillTweens();
    }

    /// <summary>
    /// A missing material keeps the current one, so an unassigned keyboard icon does not blank the
    /// display.
    /// </summary>
    private void ShowIcon(Material? icon)
    {
        var renderer = m_IconTransform?.GameObject.GetComponent<MeshRenderer>();
        if (renderer != null && icon != null) renderer.SharedMaterial = icon;
    }

    public void OnKeyboardOrPointer(bool usingKeyboard) => ShowIcon(usingKeyboard ? m_IconKeyboard : m_DefaultIcon);

    /// <summary>
    /// The bob is measured from the icon's current height, so it must start only after the icon has
    /// been placed.
    /// </summary>
    private void StartIdle()
    {
        if (m_IconTransform == null) return;
        m_IconTransform.TweenLocalPositionY(m_IconTransform.LocalPosition.Y + c_BobHeight, c_BobSeconds)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    // Faces the camera once the frame's moves are done.
    protected override void OnLateUpdate()
    {
        var camera = Camera.Main;
        if (!m_isActive || camera == null) return;
        var cameraForward = camera.Transform.Forward;
        // Takes the camera's horizontal direction but keeps its own vertical part. If the camera
        // looks straight down and that part is 0, the vector is zero and gives no direction, so
        // the previous rotation stays.
        var forward = new Vector3(cameraForward.X, Transform.Forward.Y, cameraForward.Z);
        if (forward.LengthSquared() > 1e-8f) Transform.Forward = forward;
    }

    /// <summary>
    /// The height is relative: 3.4 up on entering and 3.4 down on leaving. The running tween is
    /// killed first so that two tweens do not fight over the same coordinate, and the bob resumes
    /// at the new height.
    /// </summary>
    private void Rise(float height)
    {
        if (!m_isActive || m_IconTransform == null) return;
        m_IconTransform.KillTweens(complete: true);
        m_IconTransform.TweenLocalPositionY(m_IconTransform.LocalPosition.Y + height, c_RiseSeconds).OnComplete(StartIdle);
    }

    public override void OnCharacterEnter(Character character, Direction direction, bool snap, int numCharactersOnNode) => Rise(c_RiseHeight);

    public override void OnCharacterLeave(Character character, Direction direction, bool snap, int numCharactersOnNode) => Rise(-c_RiseHeight);

    public override void Trigger(Character character, bool snap, int numCharactersOnNode) => OnEventHide();

    /// <summary>
    /// Shrinks the width to zero and leaves the rest to Hidden, so the icon still counts as active
    /// for the 0.1 seconds of the shrink. Without an icon, Hidden runs directly.
    /// </summary>
    public void OnEventHide()
    {
        if (!m_isActive) return;
        if (m_IconTransform == null)
        {
            Hidden();
            return;
        }
        m_IconTransform.KillTweens(complete: true);
        m_IconTransform.TweenScaleX(0f, c_HideSeconds).OnComplete(Hidden);
    }

    /// <summary>
    /// Switches off the children and not this object itself. Disabling waits until here so that it
    /// follows the shrink.
    /// </summary>
    private void Hidden()
    {
        m_isActive = false;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(false);
        if (m_DisableAfterTrigger) SetEnabled(false);
    }

    /// <summary>
    /// Kills the tweens without completing them, since completion of a shrink would run Hidden and
    /// hide the icon again. The position is restored before StartIdle, which takes it as the base
    /// of the new bob.
    /// </summary>
    public override void PreReset()
    {
        base.PreReset();
        if (m_IconTransform != null)
        {
            m_IconTransform.KillTweens();
            m_IconTransform.LocalScale = Vector3.One;
            m_IconTransform.LocalRotation = m_IconStartRotation;
            m_IconTransform.LocalPosition = m_IconStartPosition;
        }
        Transform.LocalRotation = m_StartRotation;
        m_isActive = true;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(true);
        StartIdle();
    }
}

/// <summary>A floating mouse icon that shrinks away when the trigger acts.</summary>
public class MouseIconTrigger : BaseTrigger
{
    public Transform? m_MouseIcon;
    public float m_IconDissapearSpeed = 0.3f;
    /// <summary>
    /// Scale recorded at the start, because Trigger shrinks the icon to zero.
    /// </summary>
    private Vector3 m_IconScale = Vector3.One;

    protected override void OnStarted()
    {
        if (m_MouseIcon != null) m_IconScale = m_MouseIcon.LocalScale;
    }

    /// <summary>
    /// The icon is deactivated only when the shrink ends; the local variable keeps the callback on
    /// the same icon if the field changes.
    /// </summary>
    public override void Trigger(Character character, bool snap, int numCharactersOnNode)
    {
        var icon = m_MouseIcon;
        if (icon == null) return;
        icon.TweenScale(0f, m_IconDissapearSpeed).OnComplete(() => icon.GameObject.SetActive(false));
    }

    /// <summary>
    /// Stopping the tween matters when a reset comes during the shrink: left running, it would take
    /// the scale down again and deactivate the icon.
    /// </summary>
    public override void PreReset()
    {
        base.PreReset();
        if (m_MouseIcon == null) return;
        m_MouseIcon.GameObject.SetActive(true);
        // Shown again at the size it started with; at zero scale it would stay invisible.
        m_MouseIcon.KillTweens();
        m_MouseIcon.LocalScale = m_IconScale;
    }
}

/// <summary>Plays a pick-up: the animator disappears it and a scene event follows after the delay.</summary>
public class PickUpTrigger : BaseTrigger
{
    public float m_Delay;
    public SceneEvent? m_OnPickUpEvent;
    public Animator? m_Animator;
    public TimerHandle? m_DelayTimer;

    protected override void OnStarted()
    {
        // Starts invisible at zero scale; a later SetScale call has to make it visible.
        SetScale(0f, 0f);
        if (m_Animator != null) m_Animator.SetTrigger("Idle");
    }

    /// <summary>
    /// Stops a running tween first, since it would overwrite the new scale. A duration of zero or
    /// less applies the scale at once.
    /// </summary>
    public void SetScale(float setTo, float duration)
    {
        Transform.KillTweens();
        if (duration <= 0f) Transform.LocalScale = new Vector3(setTo);
        else Transform.TweenScale(setTo, duration);
    }

    protected override void OnEnabled() => SetEnabled(true);

    protected override void OnDisabled() => SetScale(0f, 0f);

    protected override void OnDestroyed() => Timers.Cancel(m_DelayTimer);

    public override void Reset()
    {
        base.Reset();
        if (m_Animator != null) m_Animator.SetTrigger("Idle");
    }

    public override void Trigger(Character character, bool snap, int numCharactersOnNode)
    {
        var scene = m_OnPickUpEvent;
        if (scene != null)
        {
            // A second trigger within the delay restarts the wait, so the scene event comes once
            // and not twice.
            Timers.Cancel(m_DelayTimer);
            m_DelayTimer = Timers.Schedule(m_Delay, scene.Invoke, this);
        }
        // The object must be active for its animator to play the trigger set next.
        GameObject.SetActive(true);
        if (m_Animator != null) m_Animator.SetTrigger("Disappear");
    }
}

/// <summary>Gives the player another model (or its own back), something to hold and a facing.</summary>
public class PlayAsTrigger : BaseTrigger
{
    public bool m_ResetCharacterModel;
    public Animator? m_CharacterModelToPlayAs;
    public GameObject? m_HoldingObject;
    public Vector3 m_HoldingObjectOffset = Vector3.Zero;
    public Direction m_CharacterDirection = Direction.None;
    public Player? m_CurrentPlayer;

    /// <summary>
    /// Ignores characters that are not the player. Resetting the model takes priority over a set
    /// model, and with neither the model stays as it is. No holding object means that whatever the
    /// player holds is put away, while Direction.None leaves the facing alone.
    /// </summary>
    public override void Trigger(Character character, bool snap, int numCharactersOnNode)
    {
        m_CurrentPlayer = character as Player;
        var player = m_CurrentPlayer;
        if (player == null) return;
        if (m_ResetCharacterModel) player.ResetCharacterModel();
        else if (m_CharacterModelToPlayAs != null) player.SetCharacterModel(m_CharacterModelToPlayAs.GameObject);
        if (m_HoldingObject != null) player.SetHolding(true, m_HoldingObject, m_HoldingObjectOffset);
        else player.SetHolding(false);
        if (m_CharacterDirection != Direction.None) player.LookAt(m_CharacterDirection);
    }
}

/// <summary>Shows a text overlay when a story scene asks; from a tile it only warns.</summary>
public class TextOverlayTrigger : BaseTrigger
{
    public const string c_TileWarning = "TextOverlayTrigger functionality is commented out as we don't have the UI for it at the moment.";

    public string m_Text = "";
    public float m_Duration = 2f;
    public float m_BackgroundOverlayAlpha = 0.6f;

    public override void Trigger(Character character, bool snap, int numCharactersOnNode) => Log.Warning(c_TileWarning, this);

    /// <summary>
    /// An overload without arguments, separate from the tile override above; only this one raises
    /// the overlay.
    /// </summary>
    public void Trigger()
        => TextOverlayUIController.RaiseTextOverlay(new TextOverlaySettings(m_Text, m_Duration, m_BackgroundOverlayAlpha, null, null));
}
