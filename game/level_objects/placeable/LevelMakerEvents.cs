using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Audio;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using static Nimbrel.LevelObjects.PlaceableTemplates;

namespace Nimbrel.LevelObjects;

/// <summary>The level maker's game events, one of each per world.</summary>
public static class LevelMakerEvents
{
    public const string CelebrateName = "ev_lm_celebrate";

    private static readonly WorldLocal<EventChannel> s_Celebrate = StaticManagers.Register(() => new EventChannel(CelebrateName));

    public static EventChannel Celebrate => s_Celebrate.Value;
}
