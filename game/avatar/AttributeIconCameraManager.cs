using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Quillon.General;
using Color = Engine.Mathematics.Color;
using Texture2D = Engine.Platform.Texture2D;

namespace Nimbrel.Avatar;

/// <summary>
/// Draws attribute icons off screen: one attribute on demand as a sprite (rewards, unlock popups), or whole slots
/// one attribute a frame into a list of textures (the creator's attribute tab, the store). Plain items give their
/// drawn inventory sprite.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A component frees what it owns when it is destroyed.")]
public class AttributeIconCameraManager : Singleton<AttributeIconCameraManager>
{
    public const int c_IconSize = 256;
    public const string CameraSetupName = "AttributeButtonCameraSetup";
    public const float TransparentIconAlpha = 0.8f;

    /// <summary>Where the stage stands: far beyond the view of any scene camera.</summary>
    public static readonly Vector3 StagePosition = new(6000f, -6000f, 0f);

    public GameObject? m_CameraSetupTemplate;
    public AttributeSlotList? m_AttributeSlots;
    private AttributeCameraSetup? m_AttributeCameraSetup;
    private RenderTexture? m_RenderTexture;
    private readonly List<Texture2D> m_Texture2Ds = new();
    private GameObject? m_Attribute;
    private GameObject? m_InstantiatedSubAttribute;
    public Routine? m_ActiveRoutine;

    public AttributeSlotList? AttributeSlots => m_AttributeSlots;
    public IReadOnlyList<Texture2D> RenderedTexture2Ds => m_Texture2Ds;
    public AttributeCameraSetup? CameraSetup => m_AttributeCameraSetup;

    /// <summary>Whether the slot routine is drawing (the icon camera is "on"; it never becomes the window's camera).</summary>
    public bool IsRendering { get; private set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        m_RenderTexture = new RenderTexture(c_IconSize, c_IconSize) { ClearColor = new Color(0, 0, 0, 0) };
    }

    protected override void OnStarted() => EnsureCameraSetup();

    protected override void OnDestroyed()
    {
        m_RenderTexture?.Dispose();
        base.OnDestroyed();
    }

    private AttributeCameraSetup EnsureCameraSetup()
    {
        if (m_AttributeCameraSetup != null && EngineObject.IsAlive(m_AttributeCameraSetup.ItemRenderCamera)) return m_AttributeCameraSetup;
        var rig = GameObject.Instantiate(m_CameraSetupTemplate ?? DefaultCameraSetup(), Transform);
        rig.Name = CameraSetupName;
        rig.SetActive(true);
        var camera = rig.GetComponentInChildren<Camera>(includeInactive: true)!;
        var children = rig.Transform.Children;
        var stage = children.Count > 0 ? children[^1] : rig.Transform;
        m_AttributeCameraSetup = new AttributeCameraSetup(camera, stage);
        return m_AttributeCameraSetup;
    }

    /// <summary>The rig when the scene sets none: an orthographic camera in front of the stage, looking at its front.</summary>
    public static GameObject DefaultCameraSetup()
    {
        var rig = GameObject.CreateTemplate("Attribute Camera Rig");
        rig.Transform.Position = StagePosition;
        var cameraGo = new GameObject("Icon Camera", rig.Transform);
        cameraGo.Transform.LocalPosition = new Vector3(0, 0, 10f);
        cameraGo.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var camera = cameraGo.AddComponent<Camera>();
        // Never the window's camera: it only draws into the icon target.
        camera.Enabled = false;
        camera.Orthographic = true;
        camera.PixelWidth = c_IconSize;
        camera.PixelHeight = c_IconSize;
        camera.NearClip = 0.1f;
        camera.FarClip = 40f;
        _ = new GameObject("Stage", rig.Transform);
        return rig;
    }

    /// <summary>
    /// A plain item's inventory sprite, or the attribute drawn now into texture <paramref name="index"/>. The sprite
    /// holds its own copy of the picture, so a later icon at the same index leaves it as it is.
    /// </summary>
    public Sprite? GetOrRenderIconFromDefinition(ItemTypeDefinition? itemType, Color color, int amount, int index)
    {
        if (itemType is null) return null;
        if (itemType is not AvatarAttributeDefinition attribute) return itemType.GetInventorySprite(amount);
        var framing = FramingOf(attribute);
        float size = PositionRenderObject(attribute, framing, color);
        RenderAttributeToTexture(size);
        var texture = RenderTexture2D(Math.Max(0, index));
        DestroyStageObjects();
        return new Sprite(new Texture2D(texture.Image.Clone()), new UIRect(0, 0, c_IconSize, c_IconSize), attribute.Name);
    }

    private AttributeRenderTransforms FramingOf(AvatarAttributeDefinition attribute)
    {
        if (m_AttributeSlots != null)
            foreach (var slot in m_AttributeSlots.SlotsList)
                if (slot != null && slot.AvatarAttributes.Contains(attribute)) return slot.IconTransforms;
        // Not listed anywhere: its own slot's framing, else a plain front view.
        return attribute.m_SlotDefinition?.IconTransforms ?? new AttributeRenderTransforms();
    }

    /// <summary>Puts the attribute on the stage, coloured and centred by its framing; the size the camera must show.</summary>
    public float PositionRenderObject(AvatarAttributeDefinition attribute, AttributeRenderTransforms framing, Color color)
    {
        float size = 1f;
        var stage = EnsureCameraSetup().RenderedObjectPositionTarget;
        DestroyStageObjects();
        if (attribute.AttributeType == AttributeAssetType.EMPTY || attribute.VisualTemplate is not { } template) return size;
        m_Attribute = GameObject.Instantiate(template, stage);
        m_Attribute.SetActive(true);
        m_Attribute.Transform.LocalPosition = Vector3.Zero;
        foreach (var sub in attribute.SubAttributes)
        {
            if (sub.ColorType == AttributeColorType.SkinComplexion) continue;
            if (sub.VisualTemplate is not { } subTemplate)
            {
                Log.Error("SubAttribute " + sub.Name + " has no visual prefab");
                continue;
            }
            m_InstantiatedSubAttribute = GameObject.Instantiate(subTemplate, m_Attribute.Transform);
            m_InstantiatedSubAttribute.SetActive(true);
            if (sub.AttributeType == AttributeAssetType.Texture && m_InstantiatedSubAttribute.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.Material is { } subMaterial)
                subMaterial.SetTexture("m_DiffuseTexture", sub.VisualTexture);
        }
        if (attribute.ColorType == AttributeColorType.Colorable)
        {
            var tint = attribute.HasTransparency ? new Color(color.R, color.G, color.B, TransparentIconAlpha) : color;
            foreach (var r in m_Attribute.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (attribute.ColorableMaterialIndex < 0 || attribute.ColorableMaterialIndex >= r.MaterialCount) continue;
                var material = r.Materials[attribute.ColorableMaterialIndex]!;
                material.SetColor(AvatarAttributeSlot.AttributeColorProperty, tint);
                material.BaseColor = tint;
                material.Transparent = tint.A < 1f;
            }
        }
        var renderer = m_Attribute.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (renderer is null) return size;
        var centre = renderer.WorldBounds.Center;
        var t = m_Attribute.Transform;
        RotateAround(t, centre, Vector3.UnitY, framing.m_Rotation.Y);
        RotateAround(t, centre, Vector3.UnitX, framing.m_Rotation.Z);
        RotateAround(t, centre, Vector3.UnitZ, framing.m_Rotation.X);
        var local = t.InverseTransformPoint(centre);
        t.Position -= local + framing.m_Position;
        var extent = renderer.WorldBounds.Size;
        size = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z)) - framing.m_OrthographicSizeOffset;
        return size;
    }

    private static void RotateAround(Transform t, Vector3 pivot, Vector3 axis, float degrees)
    {
        if (degrees == 0f) return;
        var q = Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);
        t.Position = pivot + Vector3.Transform(t.Position - pivot, q);
        t.Rotation = Quaternion.Normalize(q * t.Rotation);
    }

    /// <summary>One render of the icon camera into the target, showing <paramref name="size"/> units across.</summary>
    public void RenderAttributeToTexture(float size)
    {
        var camera = EnsureCameraSetup().ItemRenderCamera;
        camera.OrthographicSize = size * 0.5f;
        m_RenderTexture!.Render(camera);
    }

    /// <summary>Copies the render target into texture <paramref name="index"/> (made when the list is short) and returns it.</summary>
    public Texture2D RenderTexture2D(int index)
    {
        while (m_Texture2Ds.Count <= index) AddNewTexture2D();
        var texture = m_Texture2Ds[index];
        texture.LoadImage(Png.Encode(m_RenderTexture!.ReadPixels()));
        return texture;
    }

    public void AddNewTexture2D() => m_Texture2Ds.Add(new Texture2D(c_IconSize, c_IconSize));

    public void CreateListOfRenderTextures(int n)
    {
        m_Texture2Ds.Clear();
        for (int i = 0; i < n; i++) AddNewTexture2D();
    }

    public void ClearTexture2Ds() => m_Texture2Ds.Clear();

    /// <summary>
    /// Draws the attributes of the slots one a frame: without a shop, texture i is the slot's attribute i; with one,
    /// only the attributes it holds, numbered in slot order.
    /// </summary>
    public System.Collections.IEnumerator GenerateAttributeIconsFromSlotDefinition(IReadOnlyList<AvatarAttributeSlotDefinition> slotDefinitions, Inventory? shopInventory)
    {
        m_Texture2Ds.Clear();
        if (shopInventory != null)
            for (int i = 0; i < shopInventory.GetUniqueItemCount(); i++) AddNewTexture2D();
        IsRendering = true;
        int next = 0;
        foreach (var slot in slotDefinitions)
        {
            if (shopInventory == null) CreateListOfRenderTextures(slot.AvatarAttributes.Count);
            var creator = AvatarManager.Instance?.AvatarCreatorInstance;
            var colour = creator?.GetAttributeSlot(slot)?.SlotColor ?? Color.White;
            foreach (var attribute in slot.AvatarAttributes)
            {
                if (shopInventory != null && !(shopInventory.Reference?.HasItem(attribute, 1) ?? false)) continue;
                float size = PositionRenderObject(attribute, slot.IconTransforms, colour);
                yield return WaitForEndOfFrame.Instance;
                RenderAttributeToTexture(size);
                RenderTexture2D(next);
                next++;
            }
        }
        DestroyStageObjects();
        IsRendering = false;
        m_ActiveRoutine = null;
    }

    private void DestroyStageObjects()
    {
        var stage = m_AttributeCameraSetup?.RenderedObjectPositionTarget;
        if (stage != null)
            foreach (var child in stage.Children.ToArray()) GameObject.DestroyNow(child.GameObject);
        m_Attribute = null;
        m_InstantiatedSubAttribute = null;
    }
}
