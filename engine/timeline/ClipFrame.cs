namespace Engine.Timeline;

/// <summary>One evaluation as a clip sees it.</summary>
public readonly record struct ClipFrame(TimelineClip Clip, double ClipTime, float DeltaTime, float Weight, object? Binding);
