namespace Nimbrel.Avatar;

/// <summary>Where the creator's camera looks.</summary>
public enum CameraTarget
{
    Head = 0,
    Body = 1,
    Legs = 2,
    Feet = 3,
    Hands = 4,
    Back = 5,
    BodyZoom = 6,
    HeadZoom = 7,
    None = 8,
}
