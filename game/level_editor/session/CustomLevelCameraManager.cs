/*
 * Moves the camera rig over the ground and blends its near and far views. In the editor, OnUpdate
 * turns a held mouse button into Drag steps, which cast screen points onto the plane y = 0 and
 * shift the rig by the difference. Zooming and focusing run as routines over several frames.
 * OnCameraMoveEvent tells listeners that the view changed during drags, blends and glides. Without
 * an editor session, the level's post-start event places the rig at the position from
 * StartViewFor.
 */
using System.Collections;
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Nimbrel.Core;
using Nimbrel.Input;
using Quillon.General;
using Quillon.Utilities;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The editor camera: dragging the ground pans the view while the screen centre stays in the editable area, and
/// Z blends between the near and the far view. In a community level it starts on the player's level part.
/// </summary>
public class CustomLevelCameraManager : Singleton<CustomLevelCameraManager>
{
    public delegate void OnCameraMove();

    public const float ZoomDuration = 0.3f;
    /// <summary>
    /// Length a single drag step must exceed to raise OnCameraMoveEvent; a step of 0.04 still moves
    /// the view but stays silent.
    /// </summary>
    public const float MoveEventThreshold = 0.05f;

    public LevelMakerGridSettings? m_LevelEditorGridSettings;
    public Transform? m_MovingCameraTransform;
    public bool m_MovingAllowedLeftClick = true;
    public bool m_MovingAllowedRightClick = true;
    protected bool m_ZoomedOut;
    protected Vector3 m_CamStartPosition;
    protected Vector3 m_CamTargetPosition;
    protected MixingVirtualCamera? m_MixingCam;
    public List<GameObject> m_UIObjectsToIgnore = new();
    protected Vector3 m_DraggingStartPos;
    protected bool m_IsDragging;
    protected Plane m_Plane = new(Vector3.UnitY, 0f);
    protected Player? m_Player;
    private LevelDirector? m_Director;
    private LevelMakerManager? m_Session;

    public event OnCameraMove? OnCameraMoveEvent;

    public bool IsZoomedOut => m_ZoomedOut;
    public bool IsDragging => m_IsDragging;
    public Transform MovingTransform => m_MovingCameraTransform ?? Transform;
    public MixingVirtualCamera? MixingCamera => m_MixingCam;

    private LevelMakerGridSettings GridSettings => m_LevelEditorGridSettings ?? LevelMakerGridSettings.Default;

    protected override void OnStarted()
    {
        m_MovingCameraTransform ??= Transform;
        m_CamStartPosition = m_MovingCameraTransform.Position;
        m_CamTargetPosition = m_CamStartPosition;
        // Director and session are remembered so that OnDestroyed detaches from the same objects,
        // whatever Instance returns by then.
        m_Director = LevelDirector.Instance;
        if (m_Director != null) m_Director.LevelPostStartEvent += OnLevelPostStart;
        m_Session = LevelMakerManager.Instance;
        if (m_Session != null) m_Session.OnEditorStateChange += OnEditorStateChange;
        m_Plane = new Plane(Vector3.UnitY, 0f);
        m_MixingCam = GetComponent<MixingVirtualCamera>();
        if (m_MixingCam != null)
        {
            m_MixingCam.SetWeight(0, 1f);
            m_MixingCam.SetWeight(1, 0f);
        }
    }

    protected override void OnDestroyed()
    {
        if (m_Director != null) m_Director.LevelPostStartEvent -= OnLevelPostStart;
        if (m_Session != null) m_Session.OnEditorStateChange -= OnEditorStateChange;
        m_Director = null;
        m_Session = null;
        base.OnDestroyed();
    }

    private void OnEditorStateChange(bool editing)
    {
        if (!editing) ZoomIn();
    }

    public void AllowCameraMovement(bool left, bool right)
    {
        m_MovingAllowedLeftClick = left;
        m_MovingAllowedRightClick = right;
    }

    public void IgnoreUISceneObject(GameObject sceneObject)
    {
        // Duplicates are kept out because UnIgnoreUISceneObject removes only one entry, so an
        // object added twice would stay in the list.
        if (sceneObject != null && !m_UIObjectsToIgnore.Contains(sceneObject)) m_UIObjectsToIgnore.Add(sceneObject);
    }

    public void UnIgnoreUISceneObject(GameObject sceneObject) => m_UIObjectsToIgnore.Remove(sceneObject);

    protected override void OnUpdate()
    {
        var input = NBInput.Input;
        var session = LevelMakerManager.Instance;
        if (session != null && session.IsEditing)
        {
            var general = input.General;
            bool held = (m_MovingAllowedLeftClick && general.LeftClick.IsPressed()) || (m_MovingAllowedRightClick && general.RightClick.IsPressed());
            // Dragging works only in the near view. Releasing the button, zooming out or moving
            // onto the UI ends the drag, so the next one grabs a new point.
            if (!m_ZoomedOut && held && !UtilityMethods.IsPointerOverUIObject(general.PointerPosition, m_UIObjectsToIgnore))
                Drag(general.PointerPosition.ReadValue<Vector2>());
            else m_IsDragging = false;
        }
        if (input.Levelmaker.ToggleZoom.WasPressedThisFrame()) ToggleZoom();
    }

    /// <summary>Where the ray from the main camera through a screen point meets the ground; none when parallel or behind.</summary>
    public bool GroundHit(Vector2 screenPoint, out Vector3 hit)
    {
        hit = default;
        var camera = Camera.Main;
        if (camera == null) return false;
        var ray = camera.ScreenPointToRay(screenPoint);
        if (!m_Plane.Raycast(ray, out float enter)) return false;
        hit = ray.GetPoint(enter);
        return true;
    }

    /// <summary>One step of a drag: the grabbed ground point stays under the pointer while the centre stays in bounds.</summary>
    public void Drag(Vector2 screenPoint)
    {
        if (!GroundHit(screenPoint, out var p)) return;
        if (!m_IsDragging) m_DraggingStartPos = p;
        m_IsDragging = true;
        // Start minus current moves the rig against the pointer. Grabbed at (10, 0, 4) and now
        // over (8, 0, 4) gives (2, 0, 0); once the camera has moved by that, the pointer is over
        // (10, 0, 4) again, so the start point stays valid for the next step.
        var movement = new Vector3(m_DraggingStartPos.X - p.X, 0f, m_DraggingStartPos.Z - p.Z);
        if (IsMovementInBounds(movement))
        {
            MovingTransform.Position += movement;
            // A step along either axis moves the view; the menus that follow it must hear of both.
            if (movement.Length() > MoveEventThreshold) OnCameraMoveEvent?.Invoke();
            return;
        }
        // A refused step ends the drag. The next held frame grabs whatever is then under the
        // pointer, so the view does not jump by the distance collected while out of bounds.
        m_DraggingStartPos = p;
        m_IsDragging = false;
    }

    public bool IsMovementInBounds(Vector3 movement)
    {
        // Without a session there is no area to keep to, so any movement passes; if the screen
        // centre misses the ground, none does.
        var session = LevelMakerManager.Instance;
        if (session == null) return true;
        if (!GroundHit(ScreenCentre(), out var c)) return false;
        return session.IsTileLocationInBounds(c.X + movement.X, c.Z + movement.Z);
    }

    private static Vector2 ScreenCentre() => new(Screen.Width / 2f, Screen.Height / 2f);

    // ---- zoom ----

    public void ZoomOut()
    {
        if (m_ZoomedOut) return;
        // Set before the blend starts, so dragging stops from here on and a second call does
        // nothing.
        m_ZoomedOut = true;
        StartRoutine(Blend(1f, 0f, 0f, 1f));
    }

    public void ZoomIn()
    {
        if (!m_ZoomedOut) return;
        m_ZoomedOut = false;
        StartRoutine(Blend(0f, 1f, 1f, 0f));
    }

    public void ToggleZoom()
    {
        if (m_ZoomedOut) ZoomIn();
        else ZoomOut();
    }

    /// <summary>
    /// Half a cosine wave, slow at both ends: 0 at the start, 0.5 halfway and 1 at the end; a
    /// quarter of the way gives (1 - 0.707) / 2 = 0.146. Duration must not be zero; the two
    /// routines call this only while elapsed is below it.
    /// </summary>
    public static float Ease(float elapsed, float duration) => Maths.Clamp01((1f - MathF.Cos(MathF.PI * elapsed / duration)) / 2f);

    private IEnumerator Blend(float near0, float far0, float near1, float far1)
    {
        float elapsed = 0f;
        while (elapsed < ZoomDuration)
        {
            float t = Ease(elapsed, ZoomDuration);
            m_MixingCam?.SetWeight(0, near0 + t * (near1 - near0));
            m_MixingCam?.SetWeight(1, far0 + t * (far1 - far0));
            OnCameraMoveEvent?.Invoke();
            yield return null;
            elapsed += Time.DeltaTime;
        }
        // The last t in the loop is below 1, so the end weights are set exactly here.
        m_MixingCam?.SetWeight(0, near1);
        m_MixingCam?.SetWeight(1, far1);
        OnCameraMoveEvent?.Invoke();
    }

    // ---- focus and the community-level start ----

    /// <summary>Glides the view so that the target comes to the screen centre; the bounds are not tested.</summary>
    public void FocusOnTranform(Transform target, float seconds)
    {
        if (target == null || !GroundHit(ScreenCentre(), out var c)) return;
        // Moving the rig by target minus centre carries the centre along by the same amount:
        // centre (4, 2) and target (12, 6) in X and Z give a shift of (8, 4). It is worked out
        // once, so a target that moves is not followed.
        var destination = MovingTransform.Position + new Vector3(target.Position.X - c.X, 0f, target.Position.Z - c.Z);
        StartRoutine(Glide(destination, seconds));
    }

    private IEnumerator Glide(Vector3 destination, float seconds)
    {
        var start = MovingTransform.Position;
        float elapsed = 0f;
        // With zero seconds or less the loop is skipped and the view jumps straight to the
        // destination.
        while (elapsed < seconds)
        {
            MovingTransform.Position = start + Ease(elapsed, seconds) * (destination - start);
            OnCameraMoveEvent?.Invoke();
            yield return null;
            elapsed += Time.DeltaTime;
        }
        MovingTransform.Position = destination;
        OnCameraMoveEvent?.Invoke();
    }

    private void OnLevelPostStart()
    {
        // An editor session keeps its own view, so starting a test play does not move the rig
        // here.
        if (LevelMakerManager.Instance != null) return;
        MovingTransform.Position = StartViewFor(m_Player ??= Player.Instance);
    }

    /// <summary>The start position shifted by whole level parts to the part nearest the player.</summary>
    public Vector3 StartViewFor(Player? player)
    {
        m_CamTargetPosition = m_CamStartPosition;
        if (player == null) return m_CamTargetPosition;
        float part = GridSettings.GridSize * GridSettings.LevelpartBlockAmount;
        var p = player.Transform.Position;
        // If a part were 40 wide, a player at X 70 gives 1.75, rounded to 2, and the start X moves
        // by 80; at X 15 it gives 0.375, rounded to 0, and the start X stays.
        float ix = Maths.Round(p.X / part), iz = Maths.Round(p.Z / part);
        m_CamTargetPosition = new Vector3(m_CamStartPosition.X + part * ix, m_CamStartPosition.Y, m_CamStartPosition.Z + part * iz);
        return m_CamTargetPosition;
    }
}
