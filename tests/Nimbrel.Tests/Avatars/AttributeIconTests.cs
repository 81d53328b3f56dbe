using System.Numerics;
using Engine.Mathematics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Avatar;
using Image = Engine.Platform.Image;
using Texture2D = Engine.Platform.Texture2D;

namespace Nimbrel.Tests.Avatars;

public sealed class AttributeIconTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly AttributeIconCameraManager m_Icons;
    private readonly AvatarAttributeSlotDefinition m_Slot = new() { m_Name = "Hat" };

    /// <summary>Stands in for the window: a render fills the target with the colour of what stands on the stage.</summary>
    private sealed class StageColourTargets : IRenderTargetBackend
    {
        /// <summary>
        /// Rendering and reading back are separate calls, so the colour is kept per target in
        /// between.
        /// </summary>
        private readonly Dictionary<RenderTexture, Rgba32> m_Last = new();
        public int Renders;

        public void Render(RenderTexture target, Camera camera)
        {
            // Marks the target as created; Release clears the handle again.
            target.NativeHandle ??= new object();
            Renders++;
            // The 20-unit limit leaves out meshes elsewhere in the world.
            var shown = GameObject.FindObjectsOfType<MeshRenderer>()
                .FirstOrDefault(r => r.Visible && Vector3.Distance(r.Transform.Position, AttributeIconCameraManager.StagePosition) < 20f);
            // With nothing on the stage the picture is fully transparent, so a forgotten model
            // shows up as alpha 0.
            Color32 c = shown?.GetDrawColor() ?? new Color(0, 0, 0, 0);
            m_Last[target] = new Rgba32(c.R, c.G, c.B, c.A);
        }

        public Image ReadPixels(RenderTexture target)
        {
            var img = new Image(target.Width, target.Height);
            // A target that was not rendered yields the default colour, whose four channels are
            // zero.
            img.Fill(m_Last.GetValueOrDefault(target));
            return img;
        }

        public void Release(RenderTexture target) => target.NativeHandle = null;
    }

    public AttributeIconTests()
    {
        m_Icons = new GameObject("icons").AddComponent<AttributeIconCameraManager>();
        // The slot is shared with Attr, so attributes added later are seen through this list too.
        m_Icons.m_AttributeSlots = new AttributeSlotList { m_SlotList = { m_Slot } };
        m_Host.Step();
    }

    /// <summary>
    /// The backend is static and would otherwise stay in place for tests of other classes.
    /// </summary>
    public void Dispose() => RenderTexture.Backend = null;

    private AvatarAttributeDefinition Attr(string id, AttributeAssetType type = AttributeAssetType.SkinnedMesh)
    {
        var template = new GameObject(id + " model");
        // The template itself stays inactive; what appears on the stage has to be activated by the
        // icon manager.
        template.SetActive(false);
        var r = template.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(new Vector3(0.5f, 0.3f, 0.5f));
        r.SharedMaterial = new Material(Color.White);
        var attribute = new AvatarAttributeDefinition
        {
            m_ReferenceID = id, m_SlotDefinition = m_Slot, m_AttributeType = type, m_VisualTemplate = template, m_ColorType = AttributeColorType.Colorable,
        };
        // Adding it to the slot fixes its place: the order of Attr calls is the order in which the
        // slot is rendered.
        m_Slot.m_AvatarAttributeDefinitions.Add(attribute);
        return attribute;
    }

    /// <summary>
    /// Icons are 256 by 256, so 128, 128 is the middle.
    /// </summary>
    private static Rgba32 Centre(Sprite? sprite) => ((Texture2D)sprite!.Texture).Image.GetPixel(128, 128);

    [Fact]
    public void A_currency_gives_its_inventory_sprite_and_an_empty_attribute_an_empty_picture()
    {
        var coin = Sprite.Create(new Image(8, 8), "coin");
        var money = new ItemTypeDefinition { m_ReferenceID = "MONEY", m_InventorySprites = { new SpriteAmountPair(coin, 0) } };
        var targets = new StageColourTargets();
        RenderTexture.Backend = targets;
        Assert.Same(coin, m_Icons.GetOrRenderIconFromDefinition(money, Color.White, 5, 0));
        // The sprite is handed through as it is, without using the stage.
        Assert.Equal(0, targets.Renders);
        Assert.Null(m_Icons.GetOrRenderIconFromDefinition(null, Color.White, 1, 0));
        var empty = new AvatarAttributeDefinition { m_ReferenceID = "EMPTY", m_AttributeType = AttributeAssetType.EMPTY };
        var icon = m_Icons.GetOrRenderIconFromDefinition(empty, Color.Red, 1, 0);
        Assert.Equal((256f, 256f), (icon!.Rect.Width, icon.Rect.Height));
        // An attribute of type EMPTY still gives a full-size sprite, but a transparent one, while
        // a null definition gives null.
        Assert.Equal(0, Centre(icon).A);
    }

    [Fact]
    public void Two_pictures_asked_for_at_index_0_each_keep_their_own_and_the_stage_is_cleared()
    {
        RenderTexture.Backend = new StageColourTargets();
        var cap = Attr("cap");
        var first = m_Icons.GetOrRenderIconFromDefinition(cap, Color.Red, 1, 0);
        // Same attribute and same index as before, with another colour. Red must survive in the
        // first sprite, so the two may not share one texture.
        var second = m_Icons.GetOrRenderIconFromDefinition(cap, Color.Blue, 1, 0);
        Assert.Equal(new Rgba32(255, 0, 0, 255), Centre(first));
        Assert.Equal(new Rgba32(0, 0, 255, 255), Centre(second));
        // A model left behind would appear in the next picture.
        Assert.Empty(m_Icons.CameraSetup!.RenderedObjectPositionTarget.Children);
        Assert.Equal(AttributeIconCameraManager.CameraSetupName, m_Icons.CameraSetup.ItemRenderCamera.Transform.Parent!.Name);
        Assert.Equal(new Color(0, 0, 0, 0), m_Icons.CameraSetup.ItemRenderCamera.ClearColor);
    }

    [Fact]
    public void A_slot_of_six_gives_textures_0_to_5_in_order_one_a_frame_and_transparent_ones_at_alpha_0_8()
    {
        RenderTexture.Backend = new StageColourTargets();
        var shades = Enumerable.Range(0, 6).Select(i => Attr("hat" + i)).ToList();
        // The last one is marked transparent, to be compared with five opaque ones.
        shades[5].m_HasTransparency = true;
        var routine = m_Icons.StartRoutine(m_Icons.GenerateAttributeIconsFromSlotDefinition(new[] { m_Slot }, null));
        // The field is set by hand because the test starts the routine itself; the routine must
        // clear it when it ends.
        m_Icons.m_ActiveRoutine = routine;
        var counts = new List<int>();
        for (int frame = 0; frame < 8; frame++)
        {
            m_Host.Step();
            // The backend fills whole pictures, so the corner pixel is enough to tell a rendered
            // texture from an empty one.
            counts.Add(m_Icons.RenderedTexture2Ds.Count(t => t.Image.GetPixel(0, 0).A > 0));
        }
        // One picture is added a frame; the two extra frames show that the count stays at six.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 6, 6 }, counts);
        Assert.Equal(6, m_Icons.RenderedTexture2Ds.Count);
        // An alpha of 0.8 is 0.8 * 255 = 204.
        Assert.Equal(204, m_Icons.RenderedTexture2Ds[5].Image.GetPixel(0, 0).A);
        Assert.Null(m_Icons.m_ActiveRoutine);
        Assert.False(m_Icons.IsRendering);
    }
}
