/*
 * Defines three modes numbered from 0, with None at -1 outside them.
 */
namespace Quillon.General;

public enum RandomType
{
    None = -1,
    Sequential = 0,
    TrueRandom = 1,
    RoundRobin = 2,
}
