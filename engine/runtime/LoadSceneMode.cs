/*
 * Names two scene loading modes; Single, being zero, is the default.
 */
namespace Engine.Runtime;

public enum LoadSceneMode { Single = 0, Additive = 1 }
