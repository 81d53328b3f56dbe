using Nimbrel.UI;

namespace Nimbrel.Flow;

/// <summary>Shows its object's screen once it has bound its page (screens start hidden).</summary>
public sealed class ShowScreenOnStart : Component
{
    protected override void OnStarted() => GetComponent<UIController>()?.Show(true);
}
