namespace Quillon.Utilities.RenderPipeline;

/// <summary>
/// Renderer data and features of the active render pipeline. Our renderer has no configurable pipeline, so
/// there is never a pipeline to look into and every lookup gives none.
/// </summary>
public static class RenderPipelineUtils
{
    public static object[]? GetRendererDataList(object? asset = null) => null;

    public static object? GetRendererFeature(string name, object? asset = null) => null;
}
