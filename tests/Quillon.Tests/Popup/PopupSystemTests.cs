/*
 * Checks the static popup system by listening to its event and capturing the log. The constructor
 * leaves testing mode, starts the capture and adds a list as listener, so each test can compare
 * what was raised with what was logged. The event and the testing mode are static and outlive a
 * test, which is why Dispose undoes both.
 */
using Engine.Runtime;
using static Quillon.Popup.PopupSystem;

namespace Quillon.Tests.Popup;

public sealed class PopupSystemTests : IDisposable
{
    private readonly List<PopupData> m_Raised = new();
    private readonly CapturingLogSink m_Log;

    public PopupSystemTests()
    {
        _ = new HeadlessHost();
        // Runs before the capture starts, so a line it may log does not end up in m_Log and upset
        // the tests that compare all entries.
        DisableTestingMode();
        m_Log = Log.Capture();
        ShowPopupEvent += m_Raised.Add;
    }

    public void Dispose()
    {
        // The expression makes a new delegate, but delegates with the same target and method are
        // equal, so this removes the one added in the constructor.
        ShowPopupEvent -= m_Raised.Add;
        DisableTestingMode();
        m_Log.Dispose();
    }

    [Fact]
    public void A_request_is_raised_with_its_values_and_missing_extras_become_empty()
    {
        Action ok = () => { }, cancel = () => { };
        // Both extras are null, and the listener still gets an empty collection, so it can loop
        // over CustomData without a null check.
        ShowPopup("Title", "Body", PopupType.YesNo, ok, cancel, null, null);

        var data = Assert.Single(m_Raised);
        Assert.Equal(("Title", "Body", PopupType.YesNo), (data.Title, data.Body, data.PopupType));
        Assert.Same(ok, data.OkCallback);
        Assert.Same(cancel, data.CancelCallback);
        Assert.Empty(data.CustomData);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_empty_title_is_dropped_without_a_trace(string? title)
    {
        ShowPopup(title, "Body");
        Assert.Empty(m_Raised);
        Assert.Empty(m_Log.Entries);
    }

    [Fact]
    public void Testing_mode_logs_every_request_even_untitled_and_raises_none()
    {
        // The second call changes nothing, and the expected log holds the enabled line just once.
        EnableTestingMode();
        EnableTestingMode();
        // Testing mode is handled before the check for an empty title: this request is logged,
        // while the same request outside testing mode leaves no line.
        ShowPopup("", "Body");
        ShowPopup("T", "B");
        DisableTestingMode();
        ShowPopup("After", "B");

        Assert.Equal(new[]
        {
            "PopupSystem: Enabled testing mode, popups will not fire",
            "We blocked a popup:  - Body",
            "We blocked a popup: T - B",
            "PopupSystem: Disabled testing mode, popups fire",
        }, m_Log.Entries.Select(e => e.Text));
        Assert.Equal("After", Assert.Single(m_Raised).Title);
    }

    [Fact]
    public void Input_popup_carries_one_text_field_extra_and_no_callbacks()
    {
        string? typed = null;
        ShowInputPopup("Name", "Type it", "guest", t => typed = t, 12, null, PopupType.OkCancel, true);

        var data = Assert.Single(m_Raised);
        Assert.Null(data.OkCallback);
        Assert.Null(data.CancelCallback);
        var field = Assert.IsType<TextFieldPopupData>(Assert.Single(data.CustomData));
        Assert.Equal(("guest", 12, true), (field.Placeholder, field.CharacterLimit, field.IsPasswordField));

        // The typed text reaches the caller through PressOk, although the popup has no OkCallback
        // of its own.
        data.PressOk("edited");
        Assert.Equal("edited", typed);
    }

    [Fact]
    public void Without_listeners_a_request_goes_nowhere()
    {
        ShowPopupEvent -= m_Raised.Add;
        Assert.False(HasListeners);
        ShowPopup("Title", "Body");
        Assert.Empty(m_Raised);
        // Puts the listener back, so that Dispose meets the state the constructor left.
        ShowPopupEvent += m_Raised.Add;
    }
}
