/*
 * Checks that input taken by the UI does not also act on the level, using a player on a small grid
 * with a UI element laid over the whole screen. Each test sends clicks or keys through the virtual
 * devices, steps the host, and then compares what the element received with where the player
 * stands.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.Input;
using Nimbrel.Tests.Core;

namespace Nimbrel.Tests.Input;

/// <summary>"UI first, then the game" in the engine's input step: the headless host decides as the window does.</summary>
public sealed class UIFirstInputTests
{
    private readonly PlayerLevelRig m_Rig = new(w: 3, h: 3);

    /// <summary>
    /// Zero offsets on all four sides stretch the element over the panel, so a click anywhere lands
    /// on it. The step gives the layout a frame before the first click.
    /// </summary>
    private T Over<T>(T element) where T : VisualElement
    {
        element.Style.Position = Position.Absolute;
        element.Style.Left = 0; element.Style.Top = 0; element.Style.Right = 0; element.Style.Bottom = 0;
        UIPanel.Instance.CreateDocumentRoot(sortOrder: 10).Add(element);
        m_Rig.Host.Step();
        return element;
    }

    private Vector2 ScreenPointOf(Node node)
    {
        var p = m_Rig.Camera.WorldToScreenPoint(node.GetPosition());
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Press and release fall in separate frames, so each is seen as its own change.
    /// </summary>
    private void Click(Vector2 at)
    {
        m_Rig.Input.PointerMoved(at);
        m_Rig.Input.MouseButtonDown(MouseButton.Left);
        m_Rig.Host.Step();
        m_Rig.Input.MouseButtonUp(MouseButton.Left);
        m_Rig.Host.Step();
    }

    [Fact]
    public void A_click_on_a_button_over_the_level_presses_it_and_does_not_move_the_player()
    {
        var controller = new Engine.Runtime.GameObject("Clicks").AddComponent<PlayerClickController>();
        controller.m_Player = m_Rig.Player;
        // With a controller and clickable nodes in place, the click has something to move the
        // player with, so standing still shows that the button kept it.
        foreach (var node in m_Rig.Grid) node!.GameObject.AddComponent<PlayerClickToMoveCollider>().m_Node = node;
        int pressed = 0;
        Over(new Button(() => pressed++));
        var notices = new List<bool>();
        void OnInput(bool keyboard) => notices.Add(keyboard);
        NBInput.OnPlayerInputIsKeyboard += OnInput;

        Click(ScreenPointOf(m_Rig.N(0, 2)));
        // Thirty more frames give a wrongly started walk time to show.
        m_Rig.Host.Step(30);

        Assert.Equal(1, pressed);
        Assert.Same(m_Rig.N(0, 0), m_Rig.Player.CurrentNode);
        Assert.False(m_Rig.Player.HasPath());
        // The click was the player's, even though the UI kept it.
        Assert.Equal(new[] { false }, notices);
    }

    [Fact]
    public void Keys_typed_into_a_focused_text_field_do_not_reach_the_game()
    {
        var field = Over(new TextField());
        Click(new Vector2(640, 360));
        Assert.True(field.IsFocused);

        // The key state and the typed text are sent separately: the field takes the text, while W,
        // which is bound to Move, must not reach the player.
        m_Rig.Input.Press(Key.W);
        m_Rig.Input.Type("w");
        m_Rig.Host.Step();
        m_Rig.Input.Release(Key.W);
        m_Rig.Host.Step(30);

        Assert.Equal("w", field.Value);
        Assert.Same(m_Rig.N(0, 0), m_Rig.Player.CurrentNode);
        Assert.False(m_Rig.Player.IsMoving);
    }
}
