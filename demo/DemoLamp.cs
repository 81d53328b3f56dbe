using Engine.Rendering;
using Nimbrel.LevelObjects;

namespace Nimbrel.Demo;

/// <summary>A lamp level object: sun while enabled, stone while disabled.</summary>
public sealed class DemoLamp : LevelMakerObject
{
    public MeshRenderer? Bulb;

    public override void SetEnabled(bool state)
    {
        base.SetEnabled(state);
        if (Bulb != null) Bulb.InstanceColor = state ? Engine.UI.Palette.Sun : Engine.UI.Palette.Stone;
    }
}
