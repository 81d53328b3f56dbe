/*
 * Declares one empty internal static class, without state or behaviour.
 */
namespace Quillon.General;
internal static class FrameworkAssembly { }
