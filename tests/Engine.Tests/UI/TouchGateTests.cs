/*
 * Presses and releases a virtual finger or pen over a UI button and beside it, and checks who gets
 * the press. Each change of the device is followed by a host step that handles it; the click count
 * then tells what the UI got, and the press control what the game got.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Fingers and pens meet the UI first, as the mouse does: a press over a button is the button's alone.</summary>
public class TouchGateTests
{
    public enum Device { Touch, Pen }

    [Theory]
    [InlineData(Device.Touch, true)]
    [InlineData(Device.Touch, false)]
    [InlineData(Device.Pen, true)]
    [InlineData(Device.Pen, false)]
    public void A_press_over_a_button_clicks_it_and_stays_from_the_game_elsewhere_the_game_has_it(Device device, bool overButton)
    {
        var host = new HeadlessHost();
        var panel = UIPanel.Instance;
        int clicks = 0;
        var button = new Button(() => clicks++);
        button.Style.Position = Position.Absolute;
        // The button fills the left half at full height, so a quarter of the width hits it and
        // three quarters miss it.
        button.Style.Left = 0; button.Style.Top = 0; button.Style.Bottom = 0; button.Style.Width = Length.Percent(50);
        panel.CreateDocumentRoot(sortOrder: 10).Add(button);
        host.Step();
        var input = InputSystem.Instance.Virtual;
        var at = UIScreen.PanelToScreen(new Vector2(panel.Size.X * (overButton ? 0.25f : 0.75f), panel.Size.Y / 2), panel);
        ButtonControl press = device == Device.Touch ? input.AddTouchscreen().Press : input.AddPen().Tip;

        if (device == Device.Touch) input.TouchDown(at); else input.PenDown(at);
        host.Step();
        // Has to be read while the press is held, since after the release it is false in both
        // cases.
        bool gameSawPress = press.IsPressed;
        if (device == Device.Touch) input.TouchUp(); else input.PenUp();
        host.Step();

        Assert.Equal(overButton ? 1 : 0, clicks);
        Assert.Equal(!overButton, gameSawPress);
        Assert.False(press.IsPressed);
    }
}
