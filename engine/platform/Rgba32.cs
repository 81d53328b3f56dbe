namespace Engine.Platform;

/// <summary>One pixel, 8 bits per channel.</summary>
public readonly record struct Rgba32(byte R, byte G, byte B, byte A = 255);
