/*
 * Declares an empty static class with no members or behaviour.
 */
namespace Engine.Raylib;
internal static class RaylibAssembly { }
