/*
 * Moves its object endlessly round a square of 8 units a side, in one routine that OnStarted
 * starts and that advances a frame per yield. Each side is split into two steps of 4 units, and
 * each finished step raises StepsTaken and plays a sound.
 */
using System.Collections;
using System.Numerics;

namespace Nimbrel.Demo;

/// <summary>Walks round the outer tiles, one tile per half second, from a routine.</summary>
public sealed class DemoWalker : Component
{
    private static readonly Vector3[] s_Corners =
    {
        new(-4f, 0.9f, -4f), new(4f, 0.9f, -4f), new(4f, 0.9f, 4f), new(-4f, 0.9f, 4f),
    };

    public int StepsTaken { get; private set; }

    protected override void OnStarted() => StartRoutine(Walk());

    private IEnumerator Walk()
    {
        int corner = 0;
        while (true)
        {
            var from = s_Corners[corner];
            var to = s_Corners[(corner + 1) % s_Corners.Length];
            for (int step = 1; step <= 2; step++)
            {
                var a = Vector3.Lerp(from, to, (step - 1) / 2f);
                var b = Vector3.Lerp(from, to, step / 2f);
                float t = 0f;
                while (t < 0.5f)
                {
                    t += Time.DeltaTime;
                    // Min cuts off the last frame's overshoot: t = 0.52 gives 1, so the step ends
                    // exactly on b.
                    Transform.Position = Vector3.Lerp(a, b, Math.Min(1f, t / 0.5f));
                    yield return null;
                }
                StepsTaken++;
                DemoAudio.PlayStep();
            }
            corner = (corner + 1) % s_Corners.Length;
        }
    }
}
