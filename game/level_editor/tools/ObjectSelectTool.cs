/*
 * Turns a short press into a tile selection for NodeObjectsToolbar. OnFrame records when the press
 * began and, on a quick release off the UI, calls Clicked, which casts a ray and passes the tile
 * found to OpenNodeMenu. Whether the pointer was over the UI is sampled in OnFrame on touchscreens
 * and in OnLateUpdate otherwise. Opening the menu stops the tool preview through OnOpen, and
 * OnDeselect closes the menus.
 */
using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Nimbrel.Input;
using Quillon.Utilities;

namespace Nimbrel.LevelEditor;

/// <summary>Opens the node-object menu of a tapped tile; a press longer than 0.2 s is a camera drag and opens nothing.</summary>
public class ObjectSelectTool : Tool
{
    public const float TapTime = 0.2f;

    public NodeObjectsToolbar? m_NodeObjectsToolbar;
    public GameObject? m_PreviewTemplate;
    protected float m_BeginTouching;
    public float clickBias = TapTime;
    protected bool m_WasOverUI;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (m_NodeObjectsToolbar == null) return;
        m_NodeObjectsToolbar.OnOpen += OnMenuOpened;
        m_NodeObjectsToolbar.OnClose += OnMenuClosed;
    }

    protected override void OnDestroyed()
    {
        // The toolbar can be destroyed before this tool, so it is checked before unsubscribing.
        if (m_NodeObjectsToolbar == null || !EngineObject.IsAlive(m_NodeObjectsToolbar)) return;
        m_NodeObjectsToolbar.OnOpen -= OnMenuOpened;
        m_NodeObjectsToolbar.OnClose -= OnMenuClosed;
    }

    private static void OnMenuOpened() => ToolPreviewManager.Instance?.StopToolPreview();

    private static void OnMenuClosed() { }

    private static float Now => (float)Time.UnscaledTime;

    protected override void OnFrame()
    {
        var general = NBInput.Input.General;
        bool touch = Touchscreen.Current != null;
        if (general.LeftClick.WasPressedThisFrame())
        {
            m_BeginTouching = Now;
            // With touch the UI test is made at the press and kept, so a touch that begins on the
            // UI is ignored even when it is released over the level.
            if (touch) m_WasOverUI = UtilityMethods.IsPointerOverUIObject(general.PointerPosition);
        }
        // A press at 10.00 s released at 10.15 s counts as a tap; one released at 10.25 s does
        // not.
        if (Now <= m_BeginTouching + TapTime && general.LeftClick.WasReleasedThisFrame() && !m_WasOverUI)
        {
            Clicked(general.PointerPosition.ReadValue<Vector2>());
            m_BeginTouching = 0f;
        }
    }

    // Without a touchscreen the pointer's place at the end of the frame decides whether the next release counts.
    protected override void OnLateUpdate()
    {
        if (Touchscreen.Current == null) m_WasOverUI = UtilityMethods.IsPointerOverUIObject(NBInput.Input.General.PointerPosition);
    }

    public void Clicked(Vector2 screenPosition)
    {
        var camera = Camera.Main;
        if (camera == null) return;
        LevelMakerNode? tile = null;
        foreach (var hit in Physics.RaycastAll(camera.ScreenPointToRay(screenPosition)))
        {
            tile = hit.Collider?.GameObject.GetComponent<LevelMakerNode>();
            if (tile != null) break;
        }
        // The tile is null when nothing with a LevelMakerNode was hit, and OpenNodeMenu answers
        // that by closing or stepping back.
        m_NodeObjectsToolbar?.OpenNodeMenu(tile);
    }

    public void SelectNode(LevelMakerNode? tile) => m_NodeObjectsToolbar?.OpenNodeMenu(tile);

    public override void OnDeselect()
    {
        base.OnDeselect();
        if (m_NodeObjectsToolbar != null)
        {
            m_NodeObjectsToolbar.Clear();
            m_NodeObjectsToolbar.Show(false);
        }
        ToolPreviewManager.Instance?.StopToolPreview();
    }
}
