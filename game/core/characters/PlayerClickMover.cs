/*
 * Turns a click on a node's collider into either an instant placement of the player or a walk
 * request, chosen by mouse button, held keys and the cheat setting.
 */
using Engine.Input;
using Quillon.SaveGame;

namespace Nimbrel.Core;

/// <summary>Handles clicks on move targets for the click controller.</summary>
public class PlayerClickMover
{
    protected Player? m_Player;

    public PlayerClickMover(Player? player) { m_Player = player; }

    public void ClickedMoveCollider(PlayerClickToMoveCollider clickToMoveCollider, int mouseButton)
    {
        if (m_Player == null || clickToMoveCollider == null) return;
        m_Player.ClearUseLevelObject();
        // With cheats on, button 1 snaps by itself and other buttons need Shift plus Left Ctrl.
        if (OptionsSaveData.CheatsEnabled && (mouseButton == 1 || (ShiftHeld() && Keyboard.Current[Key.LeftCtrl].IsPressed)))
        {
            m_Player.SnapToNode(clickToMoveCollider.Node);
            return;
        }
        if (mouseButton == 0) m_Player.RegisteredUserOnScreenInput(clickToMoveCollider.Node);
    }

    private static bool ShiftHeld() => Keyboard.Current[Key.LeftShift].IsPressed || Keyboard.Current[Key.RightShift].IsPressed;
}
