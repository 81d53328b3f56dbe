using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Shows a text overlay when a story scene asks; from a tile it only warns.</summary>
public class TextOverlayTrigger : BaseTrigger
{
    public const string c_TileWarning = "TextOverlayTrigger functionality is commented out as we don't have the UI for it at the moment.";

    public string m_Text = "";
    public float m_Duration = 2f;
    public float m_BackgroundOverlayAlpha = 0.6f;

    public override void Trigger(Character character, bool snap, int numCharactersOnNode) => Log.Warning(c_TileWarning, this);

    public void Trigger()
        => TextOverlayUIController.RaiseTextOverlay(new TextOverlaySettings(m_Text, m_Duration, m_BackgroundOverlayAlpha, null, null));
}
