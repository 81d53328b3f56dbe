using Engine.Runtime;
using Protocol.Platform;

namespace Engine.Assets;

/// <summary>The per-world queue of pending loads.</summary>
internal sealed class AssetLoader(World world)
{
    private readonly List<(AssetHandle Handle, long Frame, Action Run)> m_Pending = new();
    private CatalogIndex? m_Index;

    public CatalogIndex Index
    {
        get => m_Index ??= CatalogIndex.Load(ContentDirectory.Root);
        set => m_Index = value;
    }

    /// <summary>Queues <paramref name="work"/>, which gives the result or none and the reason.</summary>
    public void Enqueue<T>(AssetHandle<T> handle, Func<(T? Result, string Error)> work) where T : class =>
        m_Pending.Add((handle, world.Clock.FrameCount, () =>
        {
            var (result, error) = work();
            if (result is null)
            {
                Log.Error(error);
                handle.Fail(error);
            }
            else handle.Succeed(result);
        }));

    public void Step()
    {
        if (m_Pending.Count == 0) return;
        long frame = world.Clock.FrameCount;
        // Only loads asked for in an earlier frame; completions may queue new loads for later frames.
        var ready = m_Pending.Where(p => p.Frame < frame).ToList();
        m_Pending.RemoveAll(p => p.Frame < frame);
        foreach (var (handle, _, run) in ready)
        {
            try
            {
                if (handle.IsReleased) handle.Fail("released");
                else run();
            }
            catch (Exception e)
            {
                // A throwing completion callback must not stop the other loads.
                Log.Error($"Asset \"{handle.Key}\": {e}");
                if (!handle.IsDone) handle.Fail(e.Message);
            }
        }
    }
}
