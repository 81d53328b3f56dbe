/*
 * Lets a tool ask the player for one spot in the level. A StartOverlay overload stores the tool's
 * callback and opens a full-screen blocker; OnUpdate records when each press begins, and
 * OverlayButtonClick uses that time to pass only short presses on to Tap. Tap closes the overlay,
 * projects the pointer onto the ground plane, snaps the hit to the node grid and hands it to
 * whichever callback is stored. A callback field that is still set after this step means that no
 * answer has been given yet, and the fallback at the end of Tap relies on that.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.Input;
using Quillon.General;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The modal overlay with which a tool asks for one tapped tile or grid position. Every opened overlay ends in
/// exactly one answer: the tapped thing, or the fallback.
/// </summary>
public class LevelMakerClickOverlayManager : Singleton<LevelMakerClickOverlayManager>
{
    public delegate void ClickCallback(Vector3 position);
    /// <summary>
    /// Receives null when the tap found no tile.
    /// </summary>
    public delegate void NodeCallback(LevelMakerNode? node);

    /// <summary>
    /// Longest press that still counts as a tap, measured in Time.GameTime.
    /// </summary>
    public const float clickBias = 0.2f;
    public const float FadeTime = 0.3f;

    public LevelMakerSettings? m_LevelMakerSettings;
    public LevelMaker? m_LevelMaker;
    public CanvasGroup? m_UIOverlayClickBlocker;
    public CanvasGroup? m_NodeObjectEditor;
    /// <summary>
    /// The horizontal plane through the origin, so taps are read at height 0 whatever stands there.
    /// </summary>
    protected Plane m_Plane = new(Vector3.UnitY, 0f);
    protected double m_BeginTouching;
    protected double m_OverlayOpen;
    protected bool m_IsOpen;
    /// <summary>
    /// Set when this overlay hid the node editor, so that StopOverlay brings it back only in that
    /// case.
    /// </summary>
    protected bool m_HideNodeObjectEditor;
    protected ClickCallback? m_ClickCallback;
    protected NodeCallback? m_NodeCallback;

    public CanvasGroup? UIOverlayClickBlocker => m_UIOverlayClickBlocker;
    public bool IsOpen => m_IsOpen;

    protected override void OnUpdate()
    {
        var general = NBInput.Input.General;
        if (general.LeftClick.WasPressedThisFrame() || general.Tap.WasPressedThisFrame()) m_BeginTouching = Time.GameTime;
    }

    // The tool preview of a tile-pick comes with the editor tools; the template is accepted for it.
    public void StartOverlay(ClickCallback callback, bool hideNodeObjectEditor, GameObject? previewTemplate = null)
    {
        m_ClickCallback = callback;
        Open(hideNodeObjectEditor);
    }

    public void StartOverlay(NodeCallback callback, bool hideNodeObjectEditor, GameObject? previewTemplate = null)
    {
        m_NodeCallback = callback;
        Open(hideNodeObjectEditor);
    }

    private void Open(bool hideNodeObjectEditor)
    {
        m_UIOverlayClickBlocker?.Show(true, 0f);
        m_IsOpen = true;
        m_OverlayOpen = Time.GameTime;
        // The camera manager ignores the blocker only while the overlay is open; StopOverlay takes
        // this back.
        if (m_UIOverlayClickBlocker != null) CustomLevelCameraManager.Instance?.IgnoreUISceneObject(m_UIOverlayClickBlocker.GameObject);
        if (!hideNodeObjectEditor) return;
        m_NodeObjectEditor?.Show(false, FadeTime);
        m_HideNodeObjectEditor = true;
    }

    public void StopOverlay()
    {
        m_UIOverlayClickBlocker?.Show(false, 0f);
        m_IsOpen = false;
        if (m_UIOverlayClickBlocker != null) CustomLevelCameraManager.Instance?.UnIgnoreUISceneObject(m_UIOverlayClickBlocker.GameObject);
        if (!m_HideNodeObjectEditor) return;
        m_NodeObjectEditor?.Show(true, FadeTime);
        m_HideNodeObjectEditor = false;
    }

    /// <summary>The blocker's button: a press shorter than <see cref="clickBias"/> is a tap.</summary>
    public void OverlayButtonClick()
    {
        // A press begun at 10.0 and released at 10.15 goes on to Tap; one released at 10.3 returns
        // here and the overlay stays open.
        if (Time.GameTime - m_BeginTouching > clickBias) return;
        Tap(NBInput.Input.General.PointerPosition.ReadValue<Vector2>());
    }

    public void Tap(Vector2 screenPoint)
    {
        // Closing comes first, so IsOpen is already false when the callback runs.
        StopOverlay();
        var camera = Camera.Main;
        if (camera != null && m_Plane.Raycast(camera.ScreenPointToRay(screenPoint), out float enter))
        {
            var p = camera.ScreenPointToRay(screenPoint).GetPoint(enter);
            float g = NodeUtility.s_DefaultNodeGridSize;
            // Rounds to the nearest multiple of the grid size: with g = 2, an x of 4.7 gives
            // Round(2.35) * 2 = 4.
            var grid = new Vector3(Maths.Round(p.X / g) * g, 0f, Maths.Round(p.Z / g) * g);
            if (m_ClickCallback != null)
            {
                var click = m_ClickCallback;
                // The field is cleared before the call, otherwise the fallback below would answer
                // a second time.
                m_ClickCallback = null;
                click(grid);
            }
            else if (m_NodeCallback != null) FindTile(grid);
        }
        // Still set only if there was no main camera or the ray missed the plane; the answer is
        // then the origin.
        if (m_ClickCallback != null)
        {
            var click = m_ClickCallback;
            m_ClickCallback = null;
            click(Vector3.Zero);
        }
        if (m_NodeCallback != null)
        {
            var node = m_NodeCallback;
            m_NodeCallback = null;
            node(null);
        }
    }

    /// <summary>
    /// Calls the callback only on a match. Every other way out leaves m_NodeCallback set, which
    /// makes Tap answer null.
    /// </summary>
    private void FindTile(Vector3 grid)
    {
        if (LevelMakerManager.Instance is { } session && !session.IsTileLocationInBounds(grid.X, grid.Z)) return;
        var sector = m_LevelMaker?.GetSector;
        if (sector?.Nodes == null) return;
        foreach (var n in sector.Nodes)
        {
            if (n is not LevelMakerNode tile || !EngineObject.IsAlive(tile)) continue;
            var d = tile.Transform.Position - grid;
            // Height is compared too, and the grid point has Y 0, so a tile raised off the ground
            // plane does not match.
            if (MathF.Abs(d.X) < 0.00001f && MathF.Abs(d.Y) < 0.00001f && MathF.Abs(d.Z) < 0.00001f)
            {
                var callback = m_NodeCallback!;
                m_NodeCallback = null;
                callback(tile);
                return;
            }
        }
    }
}
