/*
 * Opens the editor with and without a render target backend and checks where the tool items'
 * pictures end up. With a backend, each distinct template is rendered into one target, which
 * ToolItemIcons.Find returns and the item's Image shares. Without one, the targets exist but the
 * items have no Image, and the buttons fall back to their glyphs. CountingTargets supplies the
 * backend and the render count on which the first test rests.
 */
using Engine.Platform;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.LevelEditor;

namespace Nimbrel.Tests.LevelEditor;

/// <summary>The tool items' icons drawn from their templates into render targets, once, and shown on the buttons.</summary>
public sealed class ToolItemIconTests : IDisposable
{
    private readonly EditorFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>Stands in for the window's targets: a render marks the target drawn and is counted.</summary>
    private sealed class CountingTargets : IRenderTargetBackend
    {
        /// <summary>
        /// A list and not a set, so drawing the same target a second time raises the count and
        /// fails the test.
        /// </summary>
        public readonly List<RenderTexture> Rendered = new();

        public void Render(RenderTexture target, Camera camera)
        {
            target.NativeHandle ??= new object();
            Rendered.Add(target);
        }

        public Image ReadPixels(RenderTexture target) => new(target.Width, target.Height);

        public void Release(RenderTexture target) => target.NativeHandle = null;
    }

    private List<ToolItem> Items => f.Session.m_ToolItemList!.GetList();

    /// <summary>
    /// The tool bar initializes over several frames, so this steps until it is ready and fails if
    /// 600 frames are not enough.
    /// </summary>
    private void Open()
    {
        f.OpenNew();
        Assert.True(f.Host.StepUntil(() => f.Session.m_ToolBar!.IsInitialized, maxFrames: 600));
        f.Host.Step(2);
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the next call is seen as a new key
    /// press.
    /// </summary>
    private void Key(Engine.Input.Key key)
    {
        f.Input.Press(key);
        f.Host.Step();
        f.Input.Release(key);
        f.Host.Step();
    }

    [Fact]
    public void With_a_window_every_template_is_drawn_once_and_every_button_shows_its_picture()
    {
        var targets = new CountingTargets();
        // Has to be set before Open, because the icons are drawn while the editor starts up.
        RenderTexture.Backend = targets;
        Open();
        var withTemplate = Items.Where(i => i.Template != null).ToList();
        // Items may share a template, so the expected count is that of distinct TemplateRefs, not
        // of items.
        Assert.Equal(withTemplate.Select(i => i.TemplateRef).Distinct().Count(), targets.Rendered.Count);
        foreach (var item in withTemplate)
        {
            var target = ToolItemIcons.Find(item.TemplateRef)!;
            Assert.Equal((ToolItemIcons.IconSize, ToolItemIcons.IconSize), (target.Width, target.Height));
            Assert.Same(target, item.Image!.Texture);
        }
        // Single also checks that exactly one item has no template; with nothing to draw, it must
        // have no Image.
        var eraser = Items.Single(i => i.Template == null);
        Assert.Null(eraser.Image);

        var bar = f.Session.m_ToolBar!;
        var tiles = bar.GetTool<TileTool>()!;
        Assert.True(tiles.m_SelectedItemUIImage!.ShowsPicture);
        // Opening the item menus again and again draws nothing more; the eraser keeps its glyph.
        for (int i = 0; i < 2; i++)
        {
            Key(Engine.Input.Key.W);
            Assert.All(tiles.m_SubMenu!.ItemButtons, b => Assert.Equal(b.ToolItem!.Template != null, b.m_Icon!.ShowsPicture));
            Assert.Equal(eraser.IconGlyph, tiles.m_SubMenu.ItemButtons.Single(b => b.ToolItem == eraser).m_Icon!.m_Glyph!.Text);
            Key(Engine.Input.Key.E);
            Assert.All(bar.GetTool<LevelObjectTool>()!.m_SubMenu!.ItemButtons, b => Assert.True(b.m_Icon!.ShowsPicture));
            Key(Engine.Input.Key.Q);
        }
        // The compendium's buttons were made before the templates were in; they show the pictures too.
        Assert.All(GameObject.FindObjectsOfType<LevelMakerCompendium>(true).Single().Buttons,
            b => Assert.Equal(b.Item!.Template != null, b.m_Icon!.ShowsPicture));
        Assert.Equal(withTemplate.Select(i => i.TemplateRef).Distinct().Count(), targets.Rendered.Count);

        // The editor opened again in the same world draws nothing again.
        int drawn = targets.Rendered.Count;
        // Targets are looked up by TemplateRef and outlive the first session, so the new session's
        // buttons show pictures without another render.
        Open();
        Assert.Equal(drawn, targets.Rendered.Count);
        Assert.True(f.Session.m_ToolBar!.GetTool<EnemyTool>()!.m_SelectedItemUIImage!.ShowsPicture);
    }

    [Fact]
    public void Headless_each_item_gets_its_target_but_the_buttons_keep_their_glyphs()
    {
        // No backend is set in this test, so Find still returns a target of the right size while
        // item.Image stays null.
        Open();
        foreach (var item in Items.Where(i => i.Template != null))
        {
            Assert.Equal(ToolItemIcons.IconSize, ToolItemIcons.Find(item.TemplateRef)!.Width);
            Assert.Null(item.Image);
        }
        var view = f.Session.m_ToolBar!.GetTool<EnemyTool>()!.m_SelectedItemUIImage!;
        Assert.False(view.ShowsPicture);
        Assert.Equal(view.Item!.IconGlyph, view.m_Glyph!.Text);
        // The right text would not be enough if the glyph's object were switched off, so that is
        // checked as well.
        Assert.True(view.m_Glyph.GameObject.ActiveSelf);
    }
}
