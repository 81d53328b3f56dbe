/*
 * Declares an empty static class that holds no state or behaviour.
 */
namespace Nimbrel;
internal static class GameAssembly { }
