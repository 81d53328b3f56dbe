using System.Collections;
using Engine.Platform;
using Engine.Runtime;
using Quillon.Localization;
using Quillon.Popup;

namespace Quillon.General;

/// <summary>Partner sessions: the desktop game never runs inside one.</summary>
public static class KorrivalAPI
{
    public static bool IsKorrivalSession() => false;

    public static string KorrivalSessionID() => "";
}
