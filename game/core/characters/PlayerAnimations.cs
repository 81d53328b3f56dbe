namespace Nimbrel.Core;

/// <summary>The animation controller parameter names of the player's models.</summary>
public enum PlayerAnimations
{
    Activate = 0,
    Dance = 1,
    Die = 2,
    Fight = 3,
    Idle = 4,
    IdleVariation = 5,
    Intro = 6,
    Outro = 7,
    Pickup = 8,
    QuitStompBuildup = 9,
    Scared = 10,
    Stomp = 11,
    StompBuildup = 12,
    Talking = 13,
    TeleportDown = 14,
    TeleportUp = 15,
    Use = 16,
    Victory = 17,
    Walk = 18,
    Wave = 19,
}
