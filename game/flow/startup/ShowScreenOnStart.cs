using System.Numerics;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.LevelObjects;
using Nimbrel.UI;
using Quillon.Localization;

namespace Nimbrel.Flow;

/// <summary>Shows its object's screen once it has bound its page (screens start hidden).</summary>
public sealed class ShowScreenOnStart : Component
{
    protected override void OnStarted() => GetComponent<UIController>()?.Show(true);
}
