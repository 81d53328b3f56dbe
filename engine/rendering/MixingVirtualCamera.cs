using System.Numerics;
using Engine.Runtime;

namespace Engine.Rendering;

/// <summary>
/// A virtual camera whose pose is the weighted average of its child virtual cameras' poses (position, rotation and
/// lens). The children are seen only through it. Without any weight it stays where its own transform is.
/// </summary>
public sealed class MixingVirtualCamera : VirtualCamera
{
    private readonly List<float> m_Weights = new();

    /// <summary>The child virtual cameras in child order; weight i belongs to child i.</summary>
    public IReadOnlyList<VirtualCamera> ChildCameras
    {
        get
        {
            var children = new List<VirtualCamera>();
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                var camera = Transform.GetChild(i).GameObject.GetComponent<VirtualCamera>();
                if (camera != null && EngineObject.IsAlive(camera)) children.Add(camera);
            }
            return children;
        }
    }

    public float GetWeight(int index) => index >= 0 && index < m_Weights.Count ? m_Weights[index] : 0f;

    public void SetWeight(int index, float weight)
    {
        if (index < 0) return;
        while (m_Weights.Count <= index) m_Weights.Add(0f);
        m_Weights[index] = weight;
    }

    private IEnumerable<(VirtualCamera Camera, float Weight)> Weighted()
    {
        var children = ChildCameras;
        for (int i = 0; i < children.Count; i++)
        {
            float w = GetWeight(i);
            if (w > 0f && children[i].IsActiveAndEnabled) yield return (children[i], w);
        }
    }

    public override Vector3 StatePosition
    {
        get
        {
            Vector3 sum = Vector3.Zero;
            float total = 0f;
            foreach (var (camera, w) in Weighted())
            {
                sum += camera.StatePosition * w;
                total += w;
            }
            return total > 0f ? sum / total : Transform.Position;
        }
    }

    public override Quaternion StateRotation
    {
        get
        {
            Quaternion sum = default;
            Quaternion? first = null;
            float total = 0f;
            foreach (var (camera, w) in Weighted())
            {
                var q = camera.StateRotation;
                first ??= q;
                // Both signs name one rotation; add them on the same side.
                if (Quaternion.Dot(first.Value, q) < 0f) q = Quaternion.Negate(q);
                sum += q * w;
                total += w;
            }
            return total > 0f && sum.LengthSquared() > 1e-12f ? Quaternion.Normalize(sum) : Transform.Rotation;
        }
    }

    public override CameraLens StateLens
    {
        get
        {
            var lens = new CameraLens();
            float total = 0f;
            foreach (var (camera, w) in Weighted())
            {
                var l = camera.StateLens;
                lens.FieldOfView += l.FieldOfView * w;
                lens.OrthographicSize += l.OrthographicSize * w;
                lens.NearClip += l.NearClip * w;
                lens.FarClip += l.FarClip * w;
                total += w;
            }
            if (total <= 0f) return Lens;
            lens.FieldOfView /= total;
            lens.OrthographicSize /= total;
            lens.NearClip /= total;
            lens.FarClip /= total;
            return lens;
        }
    }
}
