/*
 * Runs two menu levels over one tile: the item buttons, and the object editor that a button opens.
 * OpenNodeMenu decides from a tap whether to open, step back or close; Open collects the matching
 * items, and Setup assigns them to buttons whose clicks lead to OpenNodeObjectEditor. The editor
 * reports edits to ObjectChanged, which follows a moved object, saves history and schedules a
 * Setup for the end of the frame. These steps share m_CurrentNode and m_ObjectInfo, and Clear
 * drops both before another tile is taken.
 */
using System.Collections;
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Quillon.General;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The node-object menu over a tapped tile: a button for the tile's character and one per level object by its
/// slot; a button opens the object editor. Every change made there is one undo snapshot, and every rebuild of
/// the level closes the menus.
/// </summary>
public class NodeObjectsToolbar : Component
{
    public event Action? OnOpen;
    public event Action? OnClose;

    public LevelMaker? m_LevelBuilder;
    public LevelMakerSettings? m_LevelEditorSettings;
    public RectTransform? m_ItemButtonHolder;
    public NodeObjectEditor? m_NodeObjectEditorInstance;
    /// <summary>
    /// Index 0 belongs to the character; a level object uses its slot's numeric value plus 1,
    /// except tile movers, which have m_TileMoverItemButton.
    /// </summary>
    public List<NodeObjectItemButton> m_ItemButtons = new();
    public NodeObjectItemButton? m_TileMoverItemButton;
    public ToolItemList? m_ToolItemList;
    protected List<(GameObject Object, ToolItem Item)> m_NodeObjects = new();
    protected Camera? m_MainCamera;
    public RectTransform? m_Canvas;
    protected LevelMakerNode? m_CurrentNode;
    protected ObjectInfo? m_ObjectInfo;
    public CanvasGroup? m_CanvasGroup;
    protected bool m_IsOpen;
    protected bool m_ObjectMenuIsOpen;
    public bool saveSelectionsAsUndos;
    private CustomLevelCameraManager? m_Camera;
    private Routine? m_SetupRoutine;

    public bool IsOpen => m_IsOpen;
    public bool ObjectMenuIsOpen => m_ObjectMenuIsOpen;
    public LevelMakerNode? CurrentNode => m_CurrentNode;
    public IReadOnlyList<(GameObject Object, ToolItem Item)> NodeObjects => m_NodeObjects;

    protected override void OnStarted()
    {
        m_CanvasGroup ??= GetComponent<CanvasGroup>();
        m_MainCamera = Camera.Main;
        if (m_LevelBuilder != null) m_LevelBuilder.OnPreAllSectorsDestroyed += OnSectorsDestroyed;
        // The camera manager is kept so that OnDestroyed unsubscribes from the instance subscribed
        // to here, even if Instance has changed by then.
        m_Camera = CustomLevelCameraManager.Instance;
        if (m_Camera != null) m_Camera.OnCameraMoveEvent += FollowCamera;
    }

    protected override void OnDestroyed()
    {
        if (m_LevelBuilder != null) m_LevelBuilder.OnPreAllSectorsDestroyed -= OnSectorsDestroyed;
        if (m_Camera != null) m_Camera.OnCameraMoveEvent -= FollowCamera;
    }

    private void OnSectorsDestroyed()
    {
        if (m_NodeObjectEditorInstance != null) m_NodeObjectEditorInstance.Show(false);
        // Clear nulls m_CurrentNode, so FollowCamera stops reading the tile's transform.
        Clear();
        Show(false);
    }

    private void FollowCamera()
    {
        if ((!m_IsOpen && !m_ObjectMenuIsOpen) || m_CurrentNode == null) return;
        var position = OverTile(m_CurrentNode);
        if (m_ItemButtonHolder != null) m_ItemButtonHolder.AnchoredPosition = position;
        if (m_NodeObjectEditorInstance != null) m_NodeObjectEditorInstance.RectTransform.AnchoredPosition = position;
    }

    public void OpenNodeMenu(LevelMakerNode? tile)
    {
        var objects = GetNodeObjects(tile);
        // CanOpenNode refuses the current tile, so tapping it again falls through to the closing
        // branches. From the object editor the first such tap returns to the item buttons, with
        // m_CurrentNode kept, and the next one closes them. OnOpen and OnClose are raised only in
        // this method, not by Open or Close.
        if (CanOpenNode(tile))
        {
            Open(tile!, objects);
            OnOpen?.Invoke();
            LevelMakerSfxPlayer.Instance?.SelectNode();
        }
        else if (m_IsOpen)
        {
            Clear();
            Show(false);
            OnClose?.Invoke();
            LevelMakerSfxPlayer.Instance?.DeSelectNode();
        }
        else if (m_ObjectMenuIsOpen)
        {
            ShowObjectMenu(false, true);
            LevelMakerSfxPlayer.Instance?.DeSelectObject();
        }
    }

    /// <summary>
    /// Lists live level objects first, then live characters; a null tile gives an empty list.
    /// </summary>
    public static List<GameObject> GetNodeObjects(LevelMakerNode? tile)
    {
        var objects = new List<GameObject>();
        if (tile == null) return objects;
        foreach (var pair in tile.LevelMakerObjects)
        {
            if (pair.LevelObject != null && EngineObject.IsAlive(pair.LevelObject)) objects.Add(pair.LevelObject.GameObject);
        }
        foreach (var character in tile.Characters) if (EngineObject.IsAlive(character)) objects.Add(character.GameObject);
        return objects;
    }

    public bool CanOpenNode(LevelMakerNode? tile)
        => tile != null && !ReferenceEquals(tile, m_CurrentNode) && (tile.LevelMakerObjects.Any(p => p.LevelObject != null && EngineObject.IsAlive(p.LevelObject)) || tile.Characters.Count > 0);

    public void Open(LevelMakerNode tile, List<GameObject> objects)
    {
        CustomLevelCameraManager.Instance?.FocusOnTranform(tile.Transform, 0.3f);
        // Clear has to come before the assignment, because it sets m_CurrentNode to null.
        Clear();
        m_CurrentNode = tile;
        m_NodeObjects.Clear();
        var items = m_ToolItemList?.GetList() ?? new List<ToolItem>();
        foreach (var o in objects)
        {
            // The item is found by comparing template references; an object with no match, or
            // whose item has no tools, gets no button.
            ToolItem? item = null;
            if (o.GetComponent<LevelMakerObject>() is { } levelObject)
                item = items.FirstOrDefault(i => i.TemplateLevelObject != null && ReferenceEquals(i.TemplateLevelObject, levelObject.OriginalTemplate));
            else if (o.GetComponent<Character>() is { } character)
                item = items.FirstOrDefault(i => i.TemplateCharacter != null && ReferenceEquals(i.TemplateCharacter, character.OriginalTemplate));
            if (item != null && item.Tools.Count > 0) m_NodeObjects.Add((o, item));
        }
        Setup();
        Show(true);
        // A lone entry skips the item buttons: invoking its click goes straight to
        // OpenNodeObjectEditor, so Setup must already have attached the listener.
        if (m_NodeObjects.Count == 1) m_ItemButtons.FirstOrDefault(b => b.IsOpen)?.Button?.OnClick.Invoke();
    }

    /// <summary>
    /// Converts the tile's position to canvas units measured from the canvas centre: with a screen
    /// 1920 wide and a canvas 800 wide, pixel 1440 gives 0.75 * 800 - 400 = 200. Without a camera
    /// or canvas the result is zero, and Math.Max prevents a division by a screen size of 0.
    /// </summary>
    private Vector2 OverTile(LevelMakerNode tile)
    {
        var camera = m_MainCamera ?? Camera.Main;
        if (camera == null || m_Canvas == null) return Vector2.Zero;
        var screen = camera.WorldToScreenPoint(tile.Transform.Position);
        var size = m_Canvas.Size;
        var viewport = new Vector2(screen.X / Math.Max(1, Screen.Width), screen.Y / Math.Max(1, Screen.Height));
        return new Vector2(viewport.X * size.X - size.X / 2f, viewport.Y * size.Y - size.Y / 2f);
    }

    public void Setup()
    {
        foreach (var b in m_ItemButtons) b.Show(false);
        if (m_TileMoverItemButton != null) m_TileMoverItemButton.Show(false);
        if (m_CurrentNode == null) return;
        if (m_ItemButtonHolder != null) m_ItemButtonHolder.AnchoredPosition = OverTile(m_CurrentNode);
        foreach (var (o, item) in m_NodeObjects)
        {
            if (!EngineObject.IsAlive(o)) continue;
            NodeObjectItemButton? button = null;
            if (item.ItemType == ToolItem.ToolItemType.Character)
            {
                button = m_ItemButtons.Count > 0 ? m_ItemButtons[0] : null;
                button?.Init(item);
            }
            else if (item.ItemType == ToolItem.ToolItemType.LevelObject && o.GetComponent<LevelMakerObject>() is { } levelObject)
            {
                var pair = m_CurrentNode.LevelMakerObjects.LastOrDefault(p => ReferenceEquals(p.LevelObject, levelObject));
                // An object without a pair, or whose pair has no direction, falls back to the
                // North button; a slot past the end of the list yields no button and the object is
                // skipped.
                int slot = pair == null || pair.Direction == Direction.None ? (int)Direction.North : (int)pair.Direction;
                button = item.TemplateLevelObject is TileMover ? m_TileMoverItemButton : slot + 1 < m_ItemButtons.Count ? m_ItemButtons[slot + 1] : null;
                button?.Init(item, levelObject);
            }
            if (button == null) continue;
            button.Show(true);
            var target = o;
            var targetItem = item;
            // Buttons are reused between tiles, so old listeners go first; otherwise one click
            // would also open earlier objects.
            button.Button?.OnClick.RemoveAllListeners();
            button.Button?.OnClick.AddListener(() => OpenNodeObjectEditor(target, targetItem));
        }
    }

    public void OpenNodeObjectEditor(GameObject target, ToolItem item)
    {
        if (m_NodeObjectEditorInstance == null)
        {
            Log.Error("No NodeObjectEditorInstance created and selected");
            return;
        }
        m_NodeObjectEditorInstance.Initialize(m_CurrentNode, target, item, m_ItemButtonHolder?.AnchoredPosition ?? Vector2.Zero, ObjectChanged);
        // m_ObjectInfo must be set before ShowObjectMenu, which shows the info it finds there.
        m_ObjectInfo = target.GetComponent<ObjectInfo>();
        ShowObjectMenu(true, true);
        LevelMakerSfxPlayer.Instance?.SelectObject();
    }

    public void ObjectChanged(LevelMakerNode? newTile)
    {
        var editor = m_NodeObjectEditorInstance;
        // The object and character are read into locals up front because Open calls Clear, which
        // nulls m_ObjectInfo.
        var levelObject = m_ObjectInfo?.LevelObject;
        var character = editor?.Target != null && EngineObject.IsAlive(editor.Target) ? editor.Target.GetComponent<Character>() : null;
        if (levelObject != null)
        {
            m_ObjectInfo!.OnObjectChange();
            levelObject.SetResetVars();
            // The object has left the current tile: with a new tile the menus reopen there and the
            // object's button is clicked again; without one, as after a removal, the item buttons
            // return.
            if (m_CurrentNode == null || !m_CurrentNode.ContainsLevelObject(levelObject))
            {
                if (newTile != null)
                {
                    Open(newTile, GetNodeObjects(newTile));
                    if (newTile.ContainsLevelObject(levelObject, out var slot) && (int)slot + 1 < m_ItemButtons.Count && m_ItemButtons[(int)slot + 1].IsOpen)
                        m_ItemButtons[(int)slot + 1].Button?.OnClick.Invoke();
                }
                else ShowObjectMenu(false, true);
            }
        }
        else if (character != null && m_CurrentNode != null && m_CurrentNode.ContainsCharacter(character)) { }
        else if (newTile == null) ShowObjectMenu(false, true);
        else
        {
            Open(newTile, GetNodeObjects(newTile));
            if (character != null && newTile.ContainsCharacter(character) && m_ItemButtons.Count > 0 && m_ItemButtons[0].IsOpen) m_ItemButtons[0].Button?.OnClick.Invoke();
        }
        LevelMakerManager.Instance?.SaveHistory(true);
        // A pending routine is not started twice, so several changes in one frame lead to one
        // Setup; SetupAtEndOfFrame nulls the field so that the next change can start it again.
        if (m_SetupRoutine == null) m_SetupRoutine = StartRoutine(SetupAtEndOfFrame());
    }

    private IEnumerator SetupAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        m_SetupRoutine = null;
        m_NodeObjects.RemoveAll(p => !EngineObject.IsAlive(p.Object));
        Setup();
    }

    public void Show(bool show)
    {
        if (m_CanvasGroup != null) m_CanvasGroup.Show(show, 0.3f);
        m_IsOpen = show;
    }

    public void Close()
    {
        Clear();
        Show(false);
    }

    public void Clear()
    {
        if (m_NodeObjectEditorInstance != null) ShowObjectMenu(false, false);
        m_CurrentNode = null;
        m_ObjectInfo = null;
    }

    /// <summary>
    /// With reopenUpperMenu the item buttons take the opposite state, so the two menus swap;
    /// without it they stay as they are, which lets Clear hide the editor without bringing the
    /// buttons back. Hiding also drops m_ObjectInfo, after hiding the info itself if it is still
    /// alive.
    /// </summary>
    public void ShowObjectMenu(bool show, bool reopenUpperMenu)
    {
        m_NodeObjectEditorInstance?.Show(show);
        if (reopenUpperMenu) Show(!show);
        m_ObjectMenuIsOpen = show;
        if (!show)
        {
            if (m_ObjectInfo != null && EngineObject.IsAlive(m_ObjectInfo)) m_ObjectInfo.Show(false);
            m_ObjectInfo = null;
        }
        else if (m_ObjectInfo != null) m_ObjectInfo.Show(true);
    }
}
