using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The tool items' pictures: each template is drawn once by an icon camera into a small render target, kept for
/// the world's life (one per template, so reopening the editor or a menu draws nothing again). Without a window
/// nothing is drawn, the item keeps no picture and the menus show its glyph.
/// </summary>
public static class ToolItemIcons
{
    public const int IconSize = 128;

    /// <summary>Where the copy of a template stands while it is drawn: far beyond the view of any level camera.</summary>
    public static readonly Vector3 StagePosition = new(0f, -5000f, 0f);

    /// <summary>The icon camera looks from the front, a little from the left and from above, as onto the grid.</summary>
    public static readonly Vector3 ViewDirection = new(0.45f, -0.75f, 1f);

    private sealed class Cache
    {
        public readonly Dictionary<string, RenderTexture> Targets = new(StringComparer.Ordinal);
        public Camera? Camera;
    }

    private static readonly WorldLocal<Cache> s_Cache = new(() => new Cache());

    private static Cache Of => s_Cache.Value;

    /// <summary>The icon target of a loaded template's key, if one was drawn in this world.</summary>
    public static RenderTexture? Find(string templateRef) => Of.Targets.TryGetValue(templateRef, out var t) && !t.IsReleased ? t : null;

    /// <summary>
    /// The item's icon target, drawn now on first request; none for an item without a loaded template (the eraser).
    /// With a window the item's image becomes the target.
    /// </summary>
    public static RenderTexture? Get(ToolItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.Template == null || string.IsNullOrEmpty(item.TemplateRef)) return null;
        var cache = Of;
        if (!cache.Targets.TryGetValue(item.TemplateRef, out var target) || target.IsReleased)
        {
            target = new RenderTexture(IconSize, IconSize) { ClearColor = new Color(0f, 0f, 0f, 0f) };
            Draw(item.Template, target, CameraOf(cache));
            cache.Targets[item.TemplateRef] = target;
        }
        // Headless the target only holds its clear colour: the glyph says more.
        if (target.NativeHandle != null) item.m_Image ??= new Sprite(target, null, item.Name);
        return target;
    }

    /// <summary>Draws every item's icon and shows them in the views made before the templates were loaded.</summary>
    public static void RenderAll(IEnumerable<ToolItem> items)
    {
        foreach (var item in items) if (item != null) Get(item);
        foreach (var view in GameObject.FindObjectsOfType<ToolItemIconView>(includeInactive: true)) view.Refresh();
    }

    private static Camera CameraOf(Cache cache)
    {
        if (cache.Camera != null && EngineObject.IsAlive(cache.Camera)) return cache.Camera;
        var go = new GameObject("Tool Item Icon Camera");
        GameObject.DontDestroyOnLoad(go);
        var camera = go.AddComponent<Camera>();
        // Never the main camera: it only draws into the icon targets.
        camera.Enabled = false;
        camera.PixelWidth = IconSize;
        camera.PixelHeight = IconSize;
        camera.FieldOfView = 30f;
        cache.Camera = camera;
        return camera;
    }

    private static void Draw(GameObject template, RenderTexture target, Camera camera)
    {
        // A copy of the template's looks only: its behaviours would join the level.
        var stage = new GameObject("Tool Item Icon Stage");
        stage.Transform.Position = StagePosition;
        var bounds = (Bounds?)null;
        CopyLooks(template.Transform, stage.Transform, ref bounds);
        if (bounds is { } box)
        {
            camera.Frame(box, ViewDirection, 1.1f);
            target.Render(camera);
        }
        stage.SetActive(false);
        GameObject.DestroyNow(stage);
    }

    private static void CopyLooks(Transform source, Transform copy, ref Bounds? bounds)
    {
        copy.LocalScale = source.LocalScale;
        // An object may draw several parts, each off its centre.
        foreach (var looks in source.GameObject.GetComponents<MeshRenderer>())
        {
            if (looks is not { Mesh: not null, Visible: true }) continue;
            var r = copy.GameObject.AddComponent<MeshRenderer>();
            r.Mesh = looks.Mesh;
            var materials = new Material?[looks.MaterialCount];
            for (int i = 0; i < materials.Length; i++) materials[i] = looks.GetDrawMaterial(i);
            r.SharedMaterials = materials;
            r.InstanceColor = looks.InstanceColor;
            var b = r.WorldBounds;
            if (bounds is { } known) { known.Encapsulate(b); bounds = known; }
            else bounds = b;
        }
        foreach (var child in source.Children)
        {
            if (!child.GameObject.ActiveSelf) continue;
            var go = new GameObject(child.GameObject.Name, copy);
            go.Transform.LocalPosition = child.LocalPosition;
            go.Transform.LocalRotation = child.LocalRotation;
            CopyLooks(child, go.Transform, ref bounds);
        }
    }
}
