/*
 * Times one headless frame under a steady load. Setup fills the world and runs its first frames
 * outside the timing; each Frame call then advances that same world, so state carries over, and
 * the load holds because neither the routine nor the tween ends.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Runtime;
using Engine.Tweening;

namespace Nimbrel.Bench;

/// <summary>One frame of a world with 10,000 components, each with a running routine and an endless tween.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost m_Host = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        for (int i = 0; i < 10_000; i++)
        {
            var go = new GameObject("c" + i);
            // Rows of 100: i = 250 lands at (50, 0, 2).
            go.Transform.Position = new System.Numerics.Vector3(i % 100, 0, i / 100);
            go.AddComponent<Spinner>();
        }
        m_Host.Step(2);
    }

    [Benchmark]
    public void Frame() => m_Host.Step();

    public sealed class Spinner : Component
    {
        private float m_Angle;

        protected override void OnStarted()
        {
            StartRoutine(Spin());
            Transform.TweenLocalPositionY(1f, 1f).SetLoops(-1, LoopType.Yoyo);
        }

        protected override void OnUpdate() => m_Angle += Time.DeltaTime;

        private IEnumerator Spin()
        {
            while (true)
            {
                // Turns the angle summed in OnUpdate into 90 degrees a second, while the tween
                // moves the same transform's height.
                Transform.LocalEulerAngles = new System.Numerics.Vector3(0, m_Angle * 90f, 0);
                yield return null;
            }
        }
    }
}
