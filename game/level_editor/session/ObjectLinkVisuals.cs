using System.Globalization;
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Nimbrel.LevelObjects;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The link badge over an object: its colour's number on the colour, or the broken-link icon for None. Showing
/// one badge shows every badge of its colour, and a switch's badge draws its link lines.
/// </summary>
public class ObjectLinkVisuals : ObjectInfoVisuals
{
    public delegate void ShowColorDelegate(LevelObjectColor color, bool show);

    public const string NoLinkIcon = "\uF127";
    public const float DistanceToCamera = 5f;
    public const int NumberSize = 60;
    /// <summary>The broken-link glyph is smaller than a number: it marks a missing link, it is no colour to read.</summary>
    public const int NoLinkIconSize = 40;

    public CanvasText? m_Letter;
    public CanvasImage? m_Color;
    public Canvas? m_Canvas;
    public CanvasGroupController? m_CanvasGroupController;
    public Color m_NoLinkColor = new(1, 1, 1, 0);
    protected bool m_IsShown;
    protected LinkableObjectInfo? m_LinkableObjectInfo;

    private sealed class State
    {
        public ShowColorDelegate? OnShowColor;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    /// <summary>Shared by every badge: a badge shown or hidden takes the others of its colour along.</summary>
    public static event ShowColorDelegate? OnShowColor { add => s_State.Value.OnShowColor += value; remove => s_State.Value.OnShowColor -= value; }

    public bool IsShown => m_IsShown;

    private LevelObjectColor OwnColor => m_LinkableObjectInfo?.Color ?? LevelObjectColor.None;

    private Vector3 m_PlacedFor = new(float.NaN);

    protected override void OnCreated()
    {
        OnShowColor += ShowIfColor;
        // Badges belong to the editor; a community level shows none.
        if (LevelMakerManager.Instance == null) ShowPanel(false);
    }

    /// <summary>
    /// Gives a placeable template its object info and a link badge. The badge is built on each object only when
    /// the editor shows it: in play it would be a canvas and five UI objects per linkable object for nothing.
    /// </summary>
    public static LinkableObjectInfo AddLinkable(GameObject template)
    {
        var info = template.AddComponent<LinkableObjectInfo>();
        info.m_HasLinkBadge = true;
        return info;
    }

    /// <summary>The badge under an object: a world-space canvas of a coloured square with the colour's number, 2 units a side.</summary>
    internal static ObjectLinkVisuals AddBadge(GameObject owner)
    {
        var canvasObject = new GameObject("Link Badge", owner.Transform);
        canvasObject.Layer = GameObject.UILayer;
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.SortingOrder = 5;
        var rect = canvas.RectTransform;
        rect.SizeDelta = new Vector2(100, 100);
        canvasObject.Transform.LocalScale = new Vector3(0.02f);
        var image = Fill(new GameObject("Badge Colour", canvasObject.Transform)).AddComponent<CanvasImage>();
        image.RaycastTarget = false;
        var letter = Fill(new GameObject("Badge Number", canvasObject.Transform)).AddComponent<CanvasText>();
        letter.FontSize = NumberSize;
        letter.FontStyle = FontStyle.Bold;
        letter.Alignment = TextAnchor.MiddleCenter;
        letter.Color = new Color(0.133f, 0.145f, 0.18f, 1f);
        letter.RaycastTarget = false;
        var visuals = canvasObject.AddComponent<ObjectLinkVisuals>();
        visuals.m_Canvas = canvas;
        visuals.m_Color = image;
        visuals.m_Letter = letter;
        visuals.m_IsShown = true;
        return visuals;
    }

    /// <summary>Gives a canvas child a rect that fills its parent.</summary>
    internal static GameObject Fill(GameObject go)
    {
        var rt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.Element.Name = go.Name;
        return go;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        OnShowColor -= ShowIfColor;
    }

    public override void Initialize(LevelMakerObject levelObject, ObjectInfo objectInfo)
    {
        base.Initialize(levelObject, objectInfo);
        m_LinkableObjectInfo = objectInfo as LinkableObjectInfo;
        OnObjectChange();
    }

    public override void Show(bool show)
    {
        ShowPanel(show);
        m_IsShown = show;
        s_State.Value.OnShowColor?.Invoke(OwnColor, show);
    }

    private void ShowPanel(bool show)
    {
        if (m_CanvasGroupController != null) m_CanvasGroupController.Show(show);
        else if (m_Canvas != null) m_Canvas.Enabled = show;
    }

    public void ShowIfColor(LevelObjectColor color, bool show)
    {
        if (m_LinkableObjectInfo == null || color == LevelObjectColor.None || color != OwnColor) return;
        ShowPanel(show);
        if (m_LinkableObjectInfo.IsSwitch())
        {
            var lines = LevelMakerLinkVisuals.Instance;
            if (show) lines?.Show(m_LinkableObjectInfo);
            else lines?.Hide();
        }
        m_IsShown = show;
    }

    public override void OnObjectChange()
    {
        Place();
        Graphics();
    }

    // The badge sits on the line to the camera's position: it keeps over its object only when it follows the view.
    protected override void OnLateUpdate()
    {
        if (m_IsShown && Camera.Main is { } camera && camera.Transform.Position != m_PlacedFor) Place();
    }

    /// <summary>The badge faces the way the camera looks and sits a little towards it, on the line to the camera, so it covers its object's centre.</summary>
    private void Place()
    {
        if (m_Canvas == null || m_LevelObject == null) return;
        var badge = m_Canvas.Transform;
        var centre = m_LevelObject.Transform.Position;
        badge.Position = centre;
        var camera = Camera.Main;
        if (camera == null) return;
        var forward = camera.Transform.Forward;
        badge.Rotation = Rotation.LookRotation(forward, camera.Transform.Up);
        m_PlacedFor = camera.Transform.Position;
        var toCamera = camera.Transform.Position - centre;
        var towards = toCamera.LengthSquared() > 1e-6f ? Vector3.Normalize(toCamera) : -Vector3.Normalize(forward);
        badge.Position = centre + towards * DistanceToCamera;
    }

    private void Graphics()
    {
        if (m_LinkableObjectInfo == null) return;
        var color = m_LinkableObjectInfo.Color;
        if (color != LevelObjectColor.None)
        {
            if (m_Letter != null)
            {
                m_Letter.Text = ((int)color).ToString(CultureInfo.InvariantCulture);
                m_Letter.FontSize = NumberSize;
            }
            if (m_Color != null) m_Color.Color = m_LinkableObjectInfo.GetLinkColor((int)color);
        }
        else
        {
            if (m_Letter != null)
            {
                m_Letter.Text = NoLinkIcon;
                m_Letter.FontSize = NoLinkIconSize;
            }
            if (m_Color != null) m_Color.Color = m_NoLinkColor;
        }
        if (!m_IsShown) return;
        LevelMakerLinkVisuals.Instance?.Hide();
        s_State.Value.OnShowColor?.Invoke(color, true);
    }
}
