/*
 * Drives the turning of a list of avatar transforms from three sources, kept apart by two flags.
 * While m_MouseIsDragging is up, pointer moves rotate the avatars directly; releasing turns the
 * last movement into m_RotateVelocity, which OnUpdate applies each frame and eases toward
 * m_AutoRotateSpeed. A camera event raises m_InputBlocked and tweens to the camera's angle until a
 * tween completes. A routine started with the component fires idle triggers at random intervals,
 * sharing m_LastAnimTime with the dizzy check.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Tweening;
using Engine.UI;
using Quillon.General;
using Nimbrel.UI;

namespace Nimbrel.Avatar;

/// <summary>
/// Turns the preview avatars: by drag across their picture, then coasting back to a slow spin; too fast a fling
/// makes them dizzy; now and then an idle animation; and on each camera switch a turn to the camera's angle, during
/// which drags do nothing.
/// </summary>
public class AvatarRotator : UIBase
{
    /// <summary>A page with the picture the player drags across.</summary>
    public sealed class AvatarContainer
    {
        public UIController? m_UIController;
        public string m_DragAreaVEName = "VE_AvatarImage";
        public VisualElement? m_DragAreaVisualElement;
    }

    public List<AvatarContainer> m_AvatarContainers = new();
    public bool m_ManuallySetAvatarTransforms;
    public string m_AvatarSceneObjectTag = "PlayerPreview";
    public List<Transform> m_AvatarTransforms = new();
    /// <summary>
    /// Degrees per unit of pointer movement while dragging, and degrees per second per unit at
    /// release: a delta of 0.02 turns by -2 degrees, or flings at -2 degrees per second.
    /// </summary>
    public float m_DragRotateSpeed = 100f;
    public float m_AngularDeceleration = 6f;
    public float m_AutoRotateSpeed = 20f;
    public string[] m_IdleVariationAnimatorTriggers = { "IdleVariation", "Dance" };
    public string m_DizzyAnimatorTrigger = "Dizzy";
    public float m_DizzyVelocityTriggerAmount = 500f;
    public Vector2 m_RandomIdleVariationInterval = new(5f, 60f);
    public float TurnDuration = 1f;
    private bool m_MouseIsDragging;
    private bool m_InputBlocked;
    private float m_RotateVelocity;
    /// <summary>
    /// Negative infinity lets the first dizzy trigger through, since any time is later than it plus
    /// three seconds.
    /// </summary>
    private double m_LastAnimTime = double.NegativeInfinity;
    /// <summary>
    /// Unregistering needs the very delegates that were registered, so the lambdas are kept with
    /// their element.
    /// </summary>
    private readonly List<(VisualElement Element, EventCallback<PointerDownEvent> Down, EventCallback<PointerUpEvent> Up, EventCallback<PointerMoveEvent> Move, EventCallback<PointerLeaveEvent> Leave)> m_Handlers = new();

    public bool IsDragging => m_MouseIsDragging;
    public bool InputBlocked => m_InputBlocked;
    public float RotateVelocity => m_RotateVelocity;
    public double LastAnimTime => m_LastAnimTime;

    private static double Now => Engine.Runtime.Time.GameTime;

    protected override void OnStarted()
    {
        AvatarCreatorCameraSystem.OnCameraTargetEvent += OnTargetCamera;
        foreach (var container in m_AvatarContainers)
        {
            var element = container.m_UIController?.PageRoot?.Q(container.m_DragAreaVEName);
            container.m_DragAreaVisualElement = element;
            if (element == null) continue;
            EventCallback<PointerDownEvent> down = _ => OnPointerDown();
            EventCallback<PointerUpEvent> up = e => OnPointerRelease(e.DeltaPosition.X);
            EventCallback<PointerMoveEvent> move = e => OnPointerMove(e.DeltaPosition.X);
            EventCallback<PointerLeaveEvent> leave = e => OnPointerRelease(e.DeltaPosition.X);
            element.RegisterCallback(down);
            element.RegisterCallback(up);
            element.RegisterCallback(move);
            element.RegisterCallback(leave);
            m_Handlers.Add((element, down, up, move, leave));
        }
        if (!m_ManuallySetAvatarTransforms)
            foreach (var go in GameObject.FindGameObjectsWithTag(m_AvatarSceneObjectTag))
                if (go.ActiveInHierarchy) m_AvatarTransforms.Add(go.Transform);
        StartRoutine(IdleVariationPlayer());
    }

    protected override void OnDestroyed()
    {
        AvatarCreatorCameraSystem.OnCameraTargetEvent -= OnTargetCamera;
        foreach (var (element, down, up, move, leave) in m_Handlers)
        {
            element.UnregisterCallback(down);
            element.UnregisterCallback(up);
            element.UnregisterCallback(move);
            element.UnregisterCallback(leave);
        }
        m_Handlers.Clear();
        base.OnDestroyed();
    }

    protected override void OnUpdate()
    {
        if (m_MouseIsDragging || m_InputBlocked) return;
        float dt = Engine.Runtime.Time.DeltaTime;
        Rotate(m_RotateVelocity * dt);
        // The exponential factor makes the easing independent of frame rate: two half-length
        // frames close the same gap as one. At 600 degrees per second and dt 1/60, the avatars
        // turn 10 degrees, the factor is about 0.095 and the speed drops to about 545.
        m_RotateVelocity += (m_AutoRotateSpeed - m_RotateVelocity) * EaseFactor(dt, m_AngularDeceleration);
        // Tested after easing, so that 545 still exceeds 500 and triggers. SetAnimTrigger stamps
        // the time, which stops a retrigger on the next frame; an idle animation in the last three
        // seconds holds dizziness back too.
        if (Now > m_LastAnimTime + 3.0 && MathF.Abs(m_RotateVelocity) > m_DizzyVelocityTriggerAmount) SetAnimTrigger(m_DizzyAnimatorTrigger);
    }

    /// <summary>How far one frame moves the spin toward the slow turn: 1 - e^(-dt x deceleration), within [0, 1].</summary>
    public static float EaseFactor(float dt, float deceleration) => Math.Clamp(1f - MathF.Exp(-dt * deceleration), 0f, 1f);

    /// <summary>Turns every avatar by the angle in degrees about the world's up axis.</summary>
    public void Rotate(float degrees)
    {
        // Multiplying on the left turns about the world axis whatever the avatar's tilt;
        // normalizing keeps rounding errors from building up over many frames.
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        foreach (var t in m_AvatarTransforms)
            if (t != null) t.Rotation = Quaternion.Normalize(q * t.Rotation);
    }

    public void OnPointerDown()
    {
        m_MouseIsDragging = true;
        m_RotateVelocity = m_AutoRotateSpeed;
    }

    public void OnPointerMove(float deltaX)
    {
        if (m_MouseIsDragging && !m_InputBlocked) Rotate(m_DragRotateSpeed * -deltaX);
    }

    // Letting go and leaving the picture fling alike.
    public void OnPointerRelease(float deltaX)
    {
        // Leave and up can both follow one press; the first ends the drag and the second must not
        // overwrite its velocity. Leaving without a press changes nothing.
        if (!m_MouseIsDragging) return;
        m_RotateVelocity = m_DragRotateSpeed * -deltaX;
        m_MouseIsDragging = false;
    }

    public void OnTargetCamera(CameraSettings settings)
    {
        // Ending the drag makes a later release from the same press a no-op, so it cannot
        // overwrite the zero velocity from which the spin eases up after the turn.
        m_MouseIsDragging = false;
        m_InputBlocked = true;
        m_RotateVelocity = 0f;
        foreach (var t in m_AvatarTransforms)
        {
            if (t == null) continue;
            t.TweenRotation(new Vector3(0, settings.AvatarAngle, 0), TurnDuration).SetEase(Ease.InOutCubic).OnComplete(() => m_InputBlocked = false);
        }
        // With no transforms no tween would complete, so the block is lifted here.
        if (m_AvatarTransforms.Count == 0) m_InputBlocked = false;
    }

    public void SetAnimTrigger(string trigger)
    {
        foreach (var t in m_AvatarTransforms)
        {
            if (t == null) continue;
            var animator = t.GameObject.GetComponent<Animator>() ?? t.GameObject.GetComponentInChildren<Animator>();
            animator?.SetTrigger(trigger);
        }
        m_LastAnimTime = Now;
    }

    public System.Collections.IEnumerator IdleVariationPlayer()
    {
        var weights = m_IdleVariationAnimatorTriggers.Select(_ => 1).ToArray();
        while (true)
        {
            yield return new WaitForSeconds(RandomSource.Shared.Range(m_RandomIdleVariationInterval.X, m_RandomIdleVariationInterval.Y));
            // Checked after the wait, so an empty list still yields each round instead of looping
            // without end in one frame.
            if (m_IdleVariationAnimatorTriggers.Length == 0) continue;
            int pick = m_IdleVariationAnimatorTriggers.GetWeightedRandomResult(RandomType.RoundRobin, weights);
            SetAnimTrigger(m_IdleVariationAnimatorTriggers[pick]);
        }
    }
}
