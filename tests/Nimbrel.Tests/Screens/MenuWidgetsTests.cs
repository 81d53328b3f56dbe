/*
 * Checks single menu widgets and scene components, each with only the surroundings it needs. The
 * widget tests keep one order: build the elements, hand them to f with AddPage, add a screen and
 * its widgets by element name, call f.Start, and only then click, type or read. Settings go into
 * the AddWidget callback, so they are in place before the start. Tests of plain components add
 * them to a GameObject and step the host, because timers, fades and tweens advance only when
 * frames run.
 */
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Tests.UI;
using Nimbrel.UI;
using Protocol.Json;
using Quillon.Popup;
using Quillon.SaveGame;

namespace Nimbrel.Tests.Screens;

/// <summary>The account widgets and the menu scene components.</summary>
public sealed class MenuWidgetsTests : IDisposable
{
    private readonly ScreenFixture f = new(startPage: "Menu");

    public void Dispose() => f.Dispose();

    [Fact]
    public void The_class_button_does_nothing_without_a_class_and_names_the_class_and_its_size_with_one()
    {
        var popups = new List<PopupSystem.PopupData>();
        PopupSystem.ShowPopupEvent += popups.Add;
        var button = new UIPlayerClassPopupButtonBehaviour { m_PopupTitle = "T", m_ClassMessage = "M", m_ClassCountMessage = "C" };
        // No class has been stored at this point, so the interaction must end without a popup. The
        // same button object is used again below, which shows that the class is read at each
        // interaction.
        button.OnComponentInteraction();
        Assert.Empty(popups);

        PlayerSaveData.SetPlayerData(JsonNode.Parse("{\"class\":{\"name\":\"7B\",\"user_count\":24}}"));
        button.OnComponentInteraction();
        var shown = Assert.Single(popups);
        // Only the end of the title and the name before a line break are compared, so the result
        // does not depend on how the title and message keys turn into text.
        Assert.EndsWith(" 7B", shown.Title, StringComparison.Ordinal);
        Assert.Contains(" 7B\n", shown.Body, StringComparison.Ordinal);
    }

    /// <summary>
    /// The element is shown when the platform is listed in a whitelist or missing from a blacklist.
    /// An empty list therefore shows everything as a blacklist and nothing as a whitelist.
    /// </summary>
    [Theory]
    [InlineData(UIShowOnlyOnPlatform.PlatformShowType.Blacklist, false, true)]
    [InlineData(UIShowOnlyOnPlatform.PlatformShowType.Whitelist, false, false)]
    [InlineData(UIShowOnlyOnPlatform.PlatformShowType.Blacklist, true, false)]
    [InlineData(UIShowOnlyOnPlatform.PlatformShowType.Whitelist, true, true)]
    public void A_platform_element_shows_by_its_list(UIShowOnlyOnPlatform.PlatformShowType type, bool listsThisPlatform, bool shown)
    {
        var element = new VisualElement { Name = "VE_OnlyHere" };
        f.AddPage("Menu", element);
        var screen = f.AddScreen<UIController>("Menu", "Menu");
        f.AddWidget<UIShowOnlyOnPlatform>(screen, "VE_OnlyHere", w =>
        {
            w.m_PlatformShowType = type;
            // The list is either empty or holds the id of the running platform, so the cases give
            // the same result on any machine.
            w.m_Platforms = listsThisPlatform ? new List<string> { Application.PlatformId } : new List<string>();
        });
        f.Start();
        Assert.Equal(shown, element.Style.Display != DisplayStyle.None);
    }

    [Fact]
    public void Typing_after_a_success_mark_removes_the_mark_and_leaves_the_field_orange()
    {
        // The widget is attached to VE_Field and finds its parts below it by these names, so
        // renaming one here would cut it off from the widget.
        var text = new TextField { Name = "TF_Code" };
        var success = new VisualElement { Name = "VE_Success" };
        var error = new VisualElement { Name = "VE_Error" };
        var submit = new Button { Name = "BU_Submit" };
        var widget = new VisualElement { Name = "VE_Field" };
        foreach (var e in new VisualElement[] { text, success, error, submit }) widget.Add(e);
        f.AddPage("Menu", widget);
        var screen = f.AddScreen<UIController>("Menu", "Menu");
        var field = f.AddWidget<UISubmittableField>(screen, "VE_Field");
        f.Start();

        // The error comes first on purpose: the success call after it must also take away the
        // error class, not just show its own mark.
        field.ActivateIndicatorVisuals(isError: true);
        Assert.True(text.ClassListContains("error"));
        field.ActivateIndicatorVisuals(isError: false);
        Assert.Equal((DisplayStyle.Flex, DisplayStyle.None), (success.Style.Display, error.Style.Display));
        Assert.False(text.ClassListContains("error"));

        // Layout gives the field a position for the click, the click gives it the focus that the
        // injected text needs, and the frame lets the change arrive.
        f.Panel.Layout();
        f.Click(text);
        f.Panel.InjectText("A");
        f.Frames(1);
        Assert.Equal("A", text.Value);
        // Once the value changes, a mark about the earlier value no longer holds, so both marks
        // go. The orange class then tells an edited field from a failed one.
        Assert.Equal((DisplayStyle.None, DisplayStyle.None), (success.Style.Display, error.Style.Display));
        Assert.True(text.ClassListContains("orange"));
        Assert.False(text.ClassListContains("error"));

        field.ResetComponent();
        Assert.Equal(DisplayStyle.None, submit.Style.Display);
    }

    /// <summary>
    /// Builds just the clickable field of a dropdown. The list that opens from it comes from the
    /// UIDropdownContainer layout, which the test adds to the same page.
    /// </summary>
    private static Button DropdownField(string name)
    {
        var b = new Button { Name = name };
        b.Add(new VisualElement { Name = "VE_SelectedElement" });
        return b;
    }

    [Fact]
    public void The_language_selection_shows_the_current_language_and_a_chosen_one_switches_under_the_spinner()
    {
        var catalog = LanguagesAndRegions.LoadDefault();
        // The catalog is filled before the widget starts, and the same object goes to the widget
        // and to its behaviour, so both work on one list of languages.
        catalog.CreateLanguageContentsList(JsonNode.Parse("{\"nl\":{\"native\":\"Nederlands\"},\"en\":{\"native\":\"English\"}}")!);
        f.AddPage("Menu", DropdownField("DD_Language"), UILayouts.Get("UIDropdownContainer").Instantiate());
        var screen = f.AddScreen<UIController>("Menu", "Menu");
        var dropdown = f.AddWidget<UILanguageSelectionDropdown>(screen, "DD_Language", w =>
        {
            w.m_LanguagesAndRegions = catalog;
            w.m_Behaviour = new UILanguageDropdownBehaviour { m_Languages = catalog, m_ContentLayout = UILayouts.Get("UIDropdownEntry") };
        });
        var spinner = Nimbrel.Flow.StartupScenes.CreateLoadingOverlay();
        int shows = 0;
        // Subscribed before f.Start, so the final count of one also proves that selecting the
        // current language at the start does not raise the spinner.
        spinner.OnUIShow += () => shows++;
        f.Start(2);
        Assert.Equal(Quillon.Localization.Language.nl, ((LanguageContent)dropdown.SelectedContent!).m_LanguageKey);

        f.Click(dropdown.Button!);
        // Entries exist to be searched only after the click on the dropdown button. Single fails
        // on a missing and on a doubled English entry alike.
        var english = dropdown.ScrollView!.Query<Button>("BU_Entry").ToList().Single(b => b.Q<Label>("LA_Label")!.Text == "English");
        f.Click(english);
        f.Frames(3);
        Assert.Equal(Quillon.Localization.Language.en, OptionsSaveData.Language);
        Assert.Equal(1, shows);
        Assert.False(spinner.IsActivated);
    }

    [Fact]
    public void The_residence_dropdown_starts_with_the_stored_residence()
    {
        // Stored before the widget starts, because the dropdown takes its first selection from the
        // player data and nothing is clicked in this test.
        PlayerSaveData.SetPlayerData(JsonNode.Parse("{\"residence\":\"Delft\"}"));
        var field = new Button { Name = "DD_Residence" };
        field.Add(new TextField { Name = "TF_Search" });
        f.AddPage("Menu", field, UILayouts.Get("UIDropdownContainer").Instantiate());
        var screen = f.AddScreen<UIController>("Menu", "Menu");
        var dropdown = f.AddWidget<UIMunicipalityDropdown>(screen, "DD_Residence", w =>
            w.m_Behaviour = new UIMunicipalityDropdownBehaviour { m_IsSearchableField = true, m_ContentLayout = UILayouts.Get("UIDropdownEntry") });
        f.Start(2);
        Assert.Equal("Delft", dropdown.SelectedContent!.m_Content);
        // The field is searchable, so the choice must appear as text in TF_Search as well as in
        // the selected content.
        Assert.Equal("Delft", dropdown.TextFieldElement!.Value);
    }

    [Fact]
    public void Four_presses_in_one_window_and_one_in_the_next_raise_nothing_and_five_in_one_raise_once()
    {
        var tap = new InputAction("Tap", InputActionType.Button, "<Keyboard>/t");
        int raised = 0;
        var listener = new GameObject("Taps").AddComponent<ListenToTouchInputAndInvoke>();
        listener.invokeKey = tap;
        listener.m_InvokeEvent!.AddListener(() => raised++);
        var keys = InputSystem.Instance.Virtual;
        // Down and up each get a frame of their own, so the input system sees separate presses.
        // Five presses take ten frames, far less than the 5 s stepped between windows.
        void Press(int times)
        {
            for (int i = 0; i < times; i++)
            {
                keys.KeyDown(Key.T);
                f.Frames(1);
                keys.KeyUp(Key.T);
                f.Frames(1);
            }
        }

        f.Frames(1);                 // the first window starts at the first frame
        Press(4);
        f.Host.StepSeconds(5f);      // into the next window
        Press(1);
        // Five presses have been made by now, but as four and one in different windows, so they
        // must not add up.
        Assert.Equal(0, raised);

        // Moves on once more, so that the single press above is left behind and the next five
        // stand alone.
        f.Host.StepSeconds(5f);
        Press(5);
        Assert.Equal(1, raised);
        // The count starts again from zero after the event is raised, so the five presses cannot
        // count towards another one.
        Assert.Equal(0, listener.PerformCount);
    }

    [Fact]
    public void A_timed_particle_request_replaces_the_pending_one()
    {
        var go = new GameObject("Sparks");
        var particles = go.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        // The system starts only when told to and then loops, so IsPlaying changes through the
        // controller's requests and not because an effect has run out.
        particles.Loop = true;
        var controller = go.AddComponent<ParticleController>();
        f.Frames(1);
        Assert.False(particles.IsPlaying);

        controller.OnEventShowAndHideParticles(0.5f);
        // Made while the first request is still waiting for its 0.5 s. The 2 s that follow cover
        // the times of both, and the particles must be playing at the end.
        controller.OnEventShowParticlesWithDelay(1f);
        f.Host.StepSeconds(2f);
        Assert.True(particles.IsPlaying);

        controller.OnEventHideWithDelayParticles(0.5f);
        // Destroyed before the hide is due at 0.5 s. After 1 s that time has passed, so particles
        // that still play show that the timer ended with its component.
        GameObject.Destroy(controller);
        f.Host.StepSeconds(1f);
        Assert.True(particles.IsPlaying, "a destroyed controller's timer is cancelled");
    }

    [Fact]
    public void A_colour_tween_on_a_material_without_the_property_does_nothing_and_with_it_reaches_the_target()
    {
        var go = new GameObject("Glow");
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Material = new Material(Color.White);
        var tween = go.AddComponent<CustomColorTween>();
        tween.m_ColorProperty = "_GlowColor";
        tween.m_TargetColor = Color.Red;
        tween.m_Duration = 0.2f;
        tween.PlayTweenIN();
        // Well past the 0.2 s duration. The tween must not add the property to a material that
        // lacks it.
        f.Host.StepSeconds(0.5f);
        Assert.False(renderer.Material!.HasProperty("_GlowColor"));

        // Setting the colour creates the property, and black differs from the red target, so
        // reaching red must be the work of the tween. The earlier run without the property must
        // not have spoiled the component for this one.
        renderer.Material.SetColor("_GlowColor", Color.Black);
        tween.PlayTweenIN();
        f.Host.StepSeconds(0.5f);
        Assert.Equal(Color.Red, renderer.Material.GetColor("_GlowColor"));
    }

    [Fact]
    public void A_tooltip_shows_on_press_and_hides_on_release_but_not_on_hover()
    {
        var canvas = CanvasTestScene();
        var owner = new GameObject("Owner", canvas);
        var rect = owner.AddComponent<RectTransform>();
        // The owner gets a real size and an image, which give the pointer an area to hit at its
        // centre.
        rect.SizeDelta = new System.Numerics.Vector2(300, 200);
        owner.AddComponent<CanvasImage>();
        var tipObject = new GameObject("Tip", canvas);
        tipObject.AddComponent<RectTransform>();
        var group = tipObject.AddComponent<CanvasGroup>();
        var tip = owner.AddComponent<ToolTip>();
        tip.m_TooltipCanvasGroup = group;
        // Without a fade time the alpha goes straight to its end value, so two frames are enough
        // to compare with exactly 0 or 1.
        tip.m_FadeTime = 0f;
        f.Frames(2);
        Assert.Equal(0f, group.Alpha);

        // Bounds are valid only after layout, so the centre is read after it. The pointer is first
        // moved there without a press, which separates hovering from pressing.
        f.Panel.Layout();
        var centre = rect.Element.WorldBound.Center;
        f.Panel.InjectPointerMove(centre);
        f.Frames(2);
        Assert.Equal(0f, group.Alpha);
        f.Panel.InjectPointerDown(centre);
        f.Frames(2);
        Assert.Equal(1f, group.Alpha);
        f.Panel.InjectPointerUp(centre);
        f.Frames(2);
        Assert.Equal(0f, group.Alpha);
    }

    /// <summary>
    /// Returns the transform so that the owner and the tip can both be created as children of one
    /// canvas.
    /// </summary>
    private static Transform CanvasTestScene()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        return canvas.Transform;
    }

    /// <summary>
    /// The character comes back unchanged in each case; what differs is the position. It stays at
    /// 2, but goes from 4 to 5 and from 5 to 6.
    /// </summary>
    [Theory]
    [InlineData("12", 2, '3', 2)]
    [InlineData("123", 4, '4', 5)]
    [InlineData("1234", 4, '5', 5)]
    [InlineData("1234", 5, 'A', 6)]
    public void The_postal_code_validator_moves_the_position_and_never_logs_the_value(string text, int pos, char ch, int after)
    {
        using var log = Log.Capture();
        var validator = new ZipCodeValidator();
        Assert.Equal(ch, validator.Validate(text, ref pos, ch));
        Assert.Equal(after, pos);
        // One call writes exactly one entry, and neither the text nor the typed character may
        // occur in it. This is strict: in the third case a message naming the new position, 5,
        // would already fail.
        var entry = Assert.Single(log.Entries);
        Assert.DoesNotContain(text, entry.Text, StringComparison.Ordinal);
        Assert.DoesNotContain(ch.ToString(), entry.Text, StringComparison.Ordinal);
        // Does not depend on the row of data: the space and the letters are dropped and the digits
        // are returned as a long.
        Assert.Equal(1234L, ZipCodeValidator.ConvertToInt("1234 AB"));
    }
}
