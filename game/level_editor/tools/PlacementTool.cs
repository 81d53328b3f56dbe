using System.Numerics;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Nimbrel.Core;
using Nimbrel.Input;
using Quillon.Utilities;

namespace Nimbrel.LevelEditor;

/// <summary>
/// A tool that places or removes one selected item on the grid by press and drag. Every frame of a press puts
/// the item at the snapped cell under the pointer; the press as a whole is one undo snapshot, and only when it
/// changed something.
/// </summary>
public abstract class PlacementTool : Tool
{
    public delegate void ItemDelegate(Transform transform);

    public LevelMaker? m_LevelBuilder;
    public ToolItemIconView? m_SelectedItemUIImage;
    public ToolItemList? m_ToolItemList;
    public SubMenu? m_SubMenu;
    public ToolItem? m_ItemToPlace;
    public GameObject? m_LockedVisuals;
    protected bool m_UsingTool;
    protected bool m_ChangeWasMade;
    protected Plane m_Plane = new(Vector3.UnitY, 0f);

    public event ItemDelegate? OnItemPlaceEvent;
    public event ItemDelegate? OnItemRemoveEvent;

    public ToolItem? SelectedToolItem => m_ItemToPlace;
    public bool UsingTool => m_UsingTool;

    protected void RaiseItemPlaced(Transform transform) => OnItemPlaceEvent?.Invoke(transform);

    protected void RaiseItemRemoved(Transform transform) => OnItemRemoveEvent?.Invoke(transform);

    protected LevelSector? Sector => m_LevelBuilder?.GetSector;

    protected static float GridSize => NodeUtility.s_DefaultNodeGridSize;

    protected override void OnCreated()
    {
        base.OnCreated();
        m_Plane = new Plane(Vector3.UnitY, 0f);
        if (m_LockedVisuals != null) m_LockedVisuals.SetActive(!HasUnlockedItems());
    }

    public override void Initialize() => SelectToolItem(m_ItemToPlace);

    protected override void OnEnabled()
    {
        if (Touchscreen.Current is { } touch) Log.Warning("Touches on enabling " + Name + ": " + (touch.Press.IsPressed ? 1 : 0));
    }

    public override void SelectTool()
    {
        if (HasUnlockedItems()) base.SelectTool();
    }

    public override void OnSelect()
    {
        base.OnSelect();
        m_SubMenu?.Setup(this, GetRelevantToolItems());
        if (m_ItemToPlace != null && m_ItemToPlace.IsUnlocked()) ToolPreviewManager.Instance?.StartToolPreview(m_ItemToPlace, Direction.None);
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        ToolPreviewManager.Instance?.StopToolPreview();
    }

    /// <summary>Refused for the item already selected and for a locked item; none may be selected.</summary>
    public virtual void SelectToolItem(ToolItem? item)
    {
        if (ReferenceEquals(item, m_ItemToPlace) && item != null) return;
        if (item != null && !item.IsUnlocked()) return;
        m_ItemToPlace = item;
        if (item == null) return;
        m_SelectedItemUIImage?.Show(item);
        if (m_Selected) ToolPreviewManager.Instance?.StartToolPreview(item, Direction.None);
    }

    public void SelectItem(ToolItem? item) => SelectToolItem(item);

    public virtual List<ToolItem> GetRelevantToolItems() => m_ToolItemList?.GetList() ?? new List<ToolItem>();

    public bool HasUnlockedItems() => GetRelevantToolItems().Any(i => i != null && i.IsUnlocked());

    public void ShowMore()
    {
        m_Toolbar?.OnToolSelect(this, true);
        m_SubMenu?.Open();
    }

    public virtual void UseTool(Vector3 position) { }

    public virtual bool CanUseTool(Vector3 position) => m_ItemToPlace != null && m_ItemToPlace.IsUnlocked();

    protected override void OnFrame()
    {
        var general = NBInput.Input.General;
        if (general.LeftClick.IsPressed() && !UtilityMethods.IsPointerOverUIObject(general.PointerPosition))
        {
            Clicked(general.PointerPosition.ReadValue<Vector2>());
            m_UsingTool = true;
            return;
        }
        if (!m_UsingTool) return;
        if (m_ChangeWasMade)
        {
            m_ChangeWasMade = false;
            LevelMakerManager.Instance?.SaveHistory(true);
        }
        m_UsingTool = false;
    }

    /// <summary>The ground cell under a screen point, snapped to the grid; used when the tool may act there.</summary>
    public void Clicked(Vector2 screenPosition)
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(screenPosition);
        if (!m_Plane.Raycast(ray, out float enter) || !(enter > 0f)) return;
        var position = Snap(ray.GetPoint(enter));
        if (!CanUseTool(position)) return;
        UseTool(position);
        m_ChangeWasMade = true;
    }

    /// <summary>The grid cell of a ground point: each axis rounded to a multiple of the tile step, halves to even.</summary>
    public static Vector3 Snap(Vector3 point)
    {
        float g = GridSize;
        return new Vector3(MathF.Round(point.X / g, MidpointRounding.ToEven) * g, 0f, MathF.Round(point.Z / g, MidpointRounding.ToEven) * g);
    }

    /// <summary>The last tile of the sector standing exactly on the position.</summary>
    protected LevelMakerNode? TileAt(Vector3 position)
    {
        var nodes = Sector?.Nodes;
        if (nodes == null) return null;
        for (int i = nodes.Length - 1; i >= 0; i--)
        {
            if (nodes[i] is LevelMakerNode tile && EngineObject.IsAlive(tile) && Vector3.DistanceSquared(tile.Transform.Position, position) < 1e-10f) return tile;
        }
        return null;
    }
}
