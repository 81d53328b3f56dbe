namespace Engine.Assets;

/// <summary>Thrown by a decoder to fail a load with a reason.</summary>
public sealed class AssetDecodeException(string message) : Exception(message);
