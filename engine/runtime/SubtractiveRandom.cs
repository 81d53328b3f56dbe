namespace Engine.Runtime;

/// <summary>
/// Knuth's subtractive generator in the ran3 form (MBIG 2147483647, MSEED 161803398), written out here so that
/// every device draws the same sequence from the same seed whatever its runtime's own generator does.
/// </summary>
public sealed class SubtractiveRandom
{
    private const int MBIG = int.MaxValue;
    private const int MSEED = 161803398;

    private readonly int[] m_SeedArray = new int[56];
    private int m_Inext;
    private int m_Inextp;

    public SubtractiveRandom(int seed)
    {
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = MSEED - subtraction;
        m_SeedArray[55] = mj;
        int mk = 1;
        for (int i = 1; i < 55; i++)
        {
            int ii = 21 * i % 55;
            m_SeedArray[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += MBIG;
            mj = m_SeedArray[ii];
        }
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                m_SeedArray[i] -= m_SeedArray[1 + (i + 30) % 55];
                if (m_SeedArray[i] < 0) m_SeedArray[i] += MBIG;
            }
        }
        m_Inext = 0;
        m_Inextp = 21;
    }

    /// <summary>The next raw value, in [0, MBIG).</summary>
    public int NextRaw()
    {
        if (++m_Inext >= 56) m_Inext = 1;
        if (++m_Inextp >= 56) m_Inextp = 1;
        int r = m_SeedArray[m_Inext] - m_SeedArray[m_Inextp];
        if (r == MBIG) r--;
        if (r < 0) r += MBIG;
        m_SeedArray[m_Inext] = r;
        return r;
    }

    /// <summary>An integer in [0, n) for n above 0; 0 for n of 0.</summary>
    public int Next(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        return (int)(NextRaw() * (1.0 / MBIG) * n);
    }
}
