/*
 * Selects the comparison CompareInt makes, a on the left; undefined values yield true.
 */
namespace Quillon.General;

public enum IntCompareType
{
    Equals = 0,
    IsEqualOrMore = 1,
    More = 2,
    Less = 3,
    IsEqualOrLess = 4,
    IsNot = 5,
}
