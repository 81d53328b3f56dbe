using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Nimbrel.Flow;
using Nimbrel.Input;
using Nimbrel.LevelObjects;

namespace Nimbrel.Core;

/// <summary>
/// Steers the player by pointing: a click or tap on a node walks there, on a usable object walks there and uses
/// it, on the player's own node jumps, on empty ground stops a walk. With cheats on, a right click (or a left click
/// with Shift and Left Ctrl) puts the player on the node at once.
/// </summary>
public class PlayerClickController : Component
{
    public const float s_ClickDeadzonePercentage = 0.05f;

    public Player? m_Player;
    protected PlayerClickMover? m_PlayerClickMover;
    protected PlayerClickUser? m_PlayerClickUser;
    public Camera? m_Camera;
    public bool m_DisableClickDeadzone;
    private bool m_Subscribed;

    public Camera? MCamera
    {
        get
        {
            if (m_Camera == null) m_Camera = Camera.Main;
            return m_Camera;
        }
    }

    protected override void OnStarted()
    {
        m_World = World.Current;
        if (m_Player == null) m_Player = Player.Instance;
        m_PlayerClickMover = new PlayerClickMover(m_Player);
        m_PlayerClickUser = new PlayerClickUser(m_Player);
        var general = NBInput.Input.General;
        general.LeftClick.Performed += OnLeftClickPressed;
        general.LeftClick.Started += OnLeftClickDown;
        general.LeftClick.Canceled += OnLeftClickUp;
        general.RightClick.Performed += OnRightClickPressed;
        m_Subscribed = true;
    }

    protected override void OnDestroyed()
    {
        if (!m_Subscribed) return;
        var general = NBInput.Input.General;
        general.LeftClick.Performed -= OnLeftClickPressed;
        general.LeftClick.Started -= OnLeftClickDown;
        general.LeftClick.Canceled -= OnLeftClickUp;
        general.RightClick.Performed -= OnRightClickPressed;
        m_Subscribed = false;
    }

    // The wrapper's actions outlive scenes and worlds; a controller whose world is no longer current ignores them.
    private bool IsLive => EngineObject.IsAlive(this) && ReferenceEquals(m_World, World.Current);

    private World? m_World;

    public void OnLeftClickPressed(InputAction.CallbackContext context)
    {
        if (!IsLive || !context.ReadValueAsButton()) return;
        var clicked = GetSceneObjectUnderCursor();
        if (ClickedOnScreenEdge()) return;
        if (clicked != null) ClickedOnSceneObject(clicked, 0);
        else if (m_Player != null) m_Player.StopMove();
    }

    public void OnLeftClickDown(InputAction.CallbackContext context)
    {
        if (!IsLive || !CanClick()) return;
        var clicked = GetSceneObjectUnderCursor();
        if (clicked == null) return;
        foreach (var e in clicked.GetComponents<EventOnClick>()) e.OnMouseDown();
    }

    public void OnLeftClickUp(InputAction.CallbackContext context)
    {
        if (!IsLive || !CanClick()) return;
        var clicked = GetSceneObjectUnderCursor();
        if (clicked == null) return;
        foreach (var e in clicked.GetComponents<EventOnClick>()) e.OnMouseUp();
    }

    public void OnRightClickPressed(InputAction.CallbackContext context)
    {
        if (!IsLive || !context.ReadValueAsButton()) return;
        ClickedOnSceneObject(GetSceneObjectUnderCursor(), 1);
    }

    private static Vector2 PointerPosition => NBInput.Input.General.PointerPosition.ReadValue<Vector2>();

    /// <summary>The object of the first collider under the pointer; none over UI or without a camera.</summary>
    public GameObject? GetSceneObjectUnderCursor()
    {
        var p = PointerPosition;
        if (IsPointerOverUIObject(p)) return null;
        var camera = MCamera;
        if (camera == null) return null;
        return Physics.Raycast(camera.ScreenPointToRay(p), out var hit) ? hit.GameObject : null;
    }

    /// <summary>Whether a pickable UI element lies under a screen point (pixels, bottom left origin).</summary>
    public static bool IsPointerOverUIObject(Vector2 screenPoint)
    {
        var panel = World.Current.FindService<UIPanel>();
        if (panel == null || Screen.Width <= 0 || Screen.Height <= 0) return false;
        var p = new Vector2(screenPoint.X * panel.Size.X / Screen.Width, (Screen.Height - screenPoint.Y) * panel.Size.Y / Screen.Height);
        return panel.IsPointerOverUI(p);
    }

    public bool ClickedOnScreenEdge()
    {
        if (m_DisableClickDeadzone) return false;
        var p = PointerPosition;
        float w = Screen.Width, h = Screen.Height;
        float bx = s_ClickDeadzonePercentage * w, by = s_ClickDeadzonePercentage * h;
        return p.X < bx || p.Y < by || p.X > w - bx || p.Y > h - by;
    }

    public bool CanClick()
    {
        var director = LevelDirector.Instance;
        if (director != null && director.IsLevelPaused) return false;
        var turns = LevelTurnManager.Instance;
        if (turns != null && !turns.HasPlayerInput(false)) return false;
        return true;
    }

    /// <summary>A click as if this object had been clicked (the level tester replays runs with it).</summary>
    public void FakeClick(GameObject? clickedObject, int mouseButton) => ClickedOnSceneObject(clickedObject, mouseButton);

    public void ClickedOnSceneObject(GameObject? clickedObject, int mouseButton)
    {
        if (clickedObject == null || !CanClick()) return;
        m_PlayerClickMover ??= new PlayerClickMover(m_Player);
        m_PlayerClickUser ??= new PlayerClickUser(m_Player);
        var move = clickedObject.GetComponent<PlayerClickToMoveCollider>();
        if (move != null) m_PlayerClickMover.ClickedMoveCollider(move, mouseButton);
        var mode = GameSceneManager.Instance?.CurrentGameMode ?? GameMode.None;
        if (mode is GameMode.LevelEditor or GameMode.CustomLevel)
        {
            var use = clickedObject.GetComponent<LevelMakerPlayerClickToUseCollider>();
            if (use != null && use.Collider != null && use.Collider.Enabled) m_PlayerClickUser.ClickedUseCollider(use, mouseButton);
            else if (move == null && m_Player != null) m_Player.StopMove();
        }
        else
        {
            var use = clickedObject.GetComponent<PlayerClickToUseCollider>();
            if (use != null && use.ColliderEnabled) m_PlayerClickUser.ClickedUseCollider(use, mouseButton);
            else if (move == null && m_Player != null) m_Player.StopMove();
        }
        foreach (var e in clickedObject.GetComponents<EventOnClick>()) e.OnMousePressed();
    }
}
