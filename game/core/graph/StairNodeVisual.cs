namespace Nimbrel.Core;

/// <summary>The visuals of a stair tile: only the material follows the state, and its own jump bounces.</summary>
public class StairNodeVisual : NodeVisuals
{
    public override void SetStyle(NodeStateChange change)
    {
        var style = FindStyle(change.newState);
        if (style == null)
        {
            Log.Info("Could not find style for node' state: " + (change.newState?.Name ?? ""), this);
            return;
        }
        if (style.SelectedMaterial != null) SetNodeMeshMaterial(style.SelectedMaterial);
    }

    public override void PlayerJumpStartAnimation() => PlayHeights((-0.2f, 0.1f), (0.15f, 0.1f));

    public override void PlayerJumpLandAnimation() => PlayHeights((0.05f, 0.1f), (-0.05f, 0.05f), (0f, 0.05f));
}
