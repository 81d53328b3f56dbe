namespace Engine.Platform;

/// <summary>Samples one memory counter and keeps its last value; not valid when the counter is unavailable or released.</summary>
public sealed class MemoryRecorder : IDisposable
{
    private Func<long>? m_Read;

    internal MemoryRecorder(string name, Func<long>? read)
    {
        Name = name;
        m_Read = read;
    }

    public string Name { get; }

    public bool Valid => m_Read != null;

    /// <summary>Reads the counter now and answers it (bytes); 0 when not valid.</summary>
    public long LastValue
    {
        get
        {
            if (m_Read == null) return 0;
            try
            {
                return LastSample = m_Read();
            }
            catch (Exception e) when (e is InvalidOperationException or PlatformNotSupportedException or System.ComponentModel.Win32Exception)
            {
                m_Read = null;
                return 0;
            }
        }
    }

    public long LastSample { get; private set; }

    public void Dispose() => m_Read = null;
}
