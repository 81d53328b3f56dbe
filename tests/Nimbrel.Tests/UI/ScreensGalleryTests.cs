/*
 * Loads the gallery's demo scenes in a headless host and checks what a user would see: the open
 * language list, the contrast of a card's label and the texts of a popup. Each test registers the
 * gallery, loads one scene by its key and steps some frames before it looks, so that the UI is
 * built and laid out by then. The current scene is shared static state, so each test destroys its
 * root objects in a finally block.
 */
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Demo;
using Nimbrel.UI;

namespace Nimbrel.Tests.UI;

public sealed class ScreensGalleryTests
{
    [Fact]
    public void The_gallery_opens_the_language_list_right_below_its_field_with_both_languages()
    {
        var host = new HeadlessHost();
        UIPanel.Instance.Size = new System.Numerics.Vector2(1280, 720);
        ScreensGallery.Register();
        SceneManager.Current.LoadScene(ScreensGallery.DropdownKey);
        host.Step(30);
        try
        {
            var language = GameObject.FindObjectsOfType<UIDropdown>().Single(d => d.ComponentName == "DD_Language");
            Assert.True(language.IsOpen);
            var list = language.ScrollView!;
            Assert.Equal(2, list.ChildCount);
            Assert.Equal(language.SelectionElement!.WorldContentBound.YMax, list.WorldBound.Y, 1);
            // A list that had collapsed to no height would still pass the position check above.
            Assert.True(list.WorldBound.Height > 100);
            // The selected language shows its flag, and a search box's field draws no second frame inside the box.
            Assert.NotNull(language.SelectionElement.Q("VE_Icon")?.ResolvedStyle.BackgroundImage);
            var search = GameObject.FindObjectsOfType<UIDropdown>().Single(d => d.ComponentName == "DD_Animal").TextFieldElement!;
            Assert.Equal(0f, search.ResolvedStyle.BorderTopWidth);
        }
        finally
        {
            // The gallery's popup screen listens to the static popup service: take it down with the scene.
            foreach (var root in SceneManager.Current.ActiveScene!.RootObjects.ToList()) GameObject.DestroyNow(root);
        }
    }

    /// <summary>
    /// Gives the relative luminance, from 0 for black to 1 for white: each channel is made linear
    /// and then weighted, with green counting most. A grey of 0.5 in each channel gives about
    /// 0.214. Alpha is not used, so colours count as opaque.
    /// </summary>
    private static double Luminance(UIColor c)
    {
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    /// <summary>
    /// The lighter colour goes on top, so the order of the arguments does not matter. Results run
    /// from 1 for equal colours to 21 for black and white, which is 1.05 / 0.05. White on a 0.5
    /// grey gives 1.05 / 0.264, about 3.98, and would miss the 4.5 asked for below.
    /// </summary>
    private static double Contrast(UIColor a, UIColor b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void A_card_keeps_its_label_readable_when_hovered()
    {
        var host = new HeadlessHost();
        UIPanel.Instance.Size = new System.Numerics.Vector2(1920, 1080);
        ScreensGallery.Register();
        SceneManager.Current.LoadScene(ScreensGallery.Key);
        host.Step(30);
        try
        {
            var panel = UIPanel.Instance;
            // A card that is not on display could not be hovered, so the first displayed one is
            // taken.
            var card = panel.Root.Query<Button>("BU_Card").First(c => c.IsDisplayedInHierarchy);
            var label = card.Q<Label>()!;
            foreach (bool hovered in new[] { false, true })
            {
                // The resting point lies in the bottom left corner, off the card. The 20 frames
                // after the move let the hover state and the colours settle before they are read.
                panel.InjectPointerMove(hovered ? card.WorldBound.Center : new System.Numerics.Vector2(5, 1075));
                host.Step(20);
                Assert.Equal(hovered, card.PseudoStates.HasFlag(PseudoStates.Hover));
                double ratio = Contrast(card.ResolvedStyle.BackgroundColor, label.ResolvedStyle.Color);
                Assert.True(ratio >= 4.5, $"{(hovered ? "hovered" : "resting")} card: {ratio:0.00}:1");
            }
        }
        finally
        {
            // ToList takes a snapshot, so destroying a root cannot disturb the loop over the
            // scene's roots.
            foreach (var root in SceneManager.Current.ActiveScene!.RootObjects.ToList()) GameObject.DestroyNow(root);
        }
    }

    [Fact]
    public void The_popup_gallery_reads_the_text_tables_before_it_queues_its_popups()
    {
        var host = new HeadlessHost();
        ScreensGallery.Register();
        SceneManager.Current.LoadScene(ScreensGallery.PopupKey);
        host.Step(10);
        try
        {
            Assert.True(GameObject.FindObjectOfType<ScreensGalleryDriver>()!.IsReady);
            var popup = GameObject.FindObjectOfType<PopupUIController>()!;
            Assert.True(popup.IsActivated);
            // The two labels are joined so that one check finds the placeholder in either of them;
            // it would show if the popup had taken its texts before the tables were read.
            string ok = popup.PageRoot!.Q<Label>("LA_Ok")!.Text + popup.PageRoot.Q<Label>("LA_Confirm")!.Text;
            Assert.DoesNotContain("DATA NOT READ", ok);
            Assert.Equal(Quillon.Localization.LocalizationManager.GetText("UI_POPUP_OK"), popup.PageRoot.Q<Label>("LA_Confirm")!.Text);
            Assert.True(Quillon.Localization.LocalizationManager.IsCurrentLanguageLoaded());
        }
        finally
        {
            foreach (var root in SceneManager.Current.ActiveScene!.RootObjects.ToList()) GameObject.DestroyNow(root);
        }
    }
}
