using System.Collections;
using Engine.Platform;
using Engine.Runtime;
using Quillon.Localization;
using Quillon.Popup;

namespace Quillon.General;

/// <summary>Something that keeps a picture's aspect ratio.</summary>
public interface IAspectRatioTarget
{
    float AspectRatio { get; set; }
}
