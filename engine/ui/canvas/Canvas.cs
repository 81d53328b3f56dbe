using Engine.Rendering;
using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// The root of a canvas UI: a document root in the world's panel whose elements mirror the rect transforms
/// beneath this object. Overlay canvases cover the screen; world-space canvases lie where their rect is seen
/// by the main camera. Higher sorting orders draw over lower ones (documents and canvases share the order).
/// </summary>
public sealed class Canvas : Component
{
    private int m_SortingOrder;
    internal DocumentRoot? m_Root;

    // A copy of a shown canvas gets a root of its own when it is first synced.
    internal override void OwnClonedState() => m_Root = null;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>The camera a world-space canvas is seen through (the main camera when none).</summary>
    public Camera? WorldCamera { get; set; }

    public int SortingOrder
    {
        get => m_SortingOrder;
        set { m_SortingOrder = value; if (m_Root != null) m_Root.SortOrder = value; }
    }

    /// <summary>Canvas units to screen pixels, from the scaler (1 without one).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>A canvas beneath another canvas is part of that one's tree.</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() == null;

    /// <summary>The canvas a rect transform belongs to (the nearest above it, itself included).</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void OnCreated()
    {
        _ = RectTransform;
        if (GameObject.Layer == 0) GameObject.Layer = GameObject.UILayer;
        CanvasSystem.Instance.Register(this);
    }

    protected override void OnDisabled()
    {
        m_Root?.RemoveFromHierarchy();
    }

    protected override void OnDestroyed()
    {
        m_Root?.RemoveFromHierarchy();
        m_Root = null;
        CanvasSystem.Instance.Unregister(this);
    }
}
