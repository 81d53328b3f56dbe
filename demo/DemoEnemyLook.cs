/*
 * Turns a bound character's condition into a number from 0 to 3 on each late update and dresses
 * the model to match. Colours, rotation and marker change only when that number does, while the
 * hop is worked out every frame. Bind comes first: it supplies the character and model and records
 * the colours that a return to state 0 puts back.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Nimbrel.Core;

namespace Nimbrel.Demo;

/// <summary>
/// Shows an enemy's state on its stand-in model: a defeated guard lies down in stone, a stunned bug shows stone
/// and sun stars (its root turns over by itself), an alerted pawn's eye turns sun and it hops.
/// </summary>
public sealed class DemoEnemyLook : Component
{
    private Character? m_Character;
    private GameObject? m_Model;
    private GameObject? m_Marker;
    private readonly List<(MeshRenderer Renderer, Color Color)> m_Colours = new();
    /// <summary>
    /// No state is -1, so the first late update applies the look in full.
    /// </summary>
    private int m_Shown = -1;

    public void Bind(Character character, GameObject model, GameObject? marker = null)
    {
        m_Character = character;
        m_Model = model;
        m_Marker = marker;
        m_Colours.Clear();
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r.Material != null && !ReferenceEquals(r.GameObject, marker)) m_Colours.Add((r, r.Material.BaseColor));
    }

    private int State => m_Character switch
    {
        Guard g when g.IsDead => 1,
        BugEnemy b when b.IsStunned => 2,
        HackPawn p when p.IsAlertAnimationPlaying => 3,
        _ => 0,
    };

    protected override void OnLateUpdate()
    {
        if (m_Character == null || m_Model == null) return;
        int state = State;
        // Must stay above the early return, or the hop would freeze after one frame. The absolute
        // sine keeps the height between 0 and 0.4.
        if (state == 3) m_Model.Transform.LocalPosition = new Vector3(0, 0.4f * MathF.Abs(MathF.Sin((float)Time.GameTime * 8f)), 0);
        if (state == m_Shown) return;
        m_Shown = state;
        if (m_Character is Guard) m_Model.Transform.LocalRotation = state == 1 ? Rotation.Euler(-90, 0, 0) : Quaternion.Identity;
        // The alert can end in mid-hop, so the model is set down again.
        if (m_Character is HackPawn && state != 3) m_Model.Transform.LocalPosition = Vector3.Zero;
        bool stone = state is 1 or 2;
        foreach (var (renderer, colour) in m_Colours)
            if (EngineObject.IsAlive(renderer) && renderer.Material != null) renderer.Material.BaseColor = stone ? DemoEnemies.Stone : colour;
        if (m_Marker != null)
        {
            if (m_Character is BugEnemy) m_Marker.SetActive(state == 2);
            else if (m_Marker.GetComponent<MeshRenderer>() is { Material: { } m }) m.BaseColor = state == 3 ? DemoEnemies.Sun : DemoEnemies.Vermilion;
        }
    }
}
