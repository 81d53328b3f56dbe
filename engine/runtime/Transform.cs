using System.Numerics;

namespace Engine.Runtime;

/// <summary>Position, rotation and scale of an object, relative to its parent, and the ordered children.</summary>
public sealed class Transform : Component
{
    private Vector3 m_LocalPosition;
    private Quaternion m_LocalRotation = Quaternion.Identity;
    private Vector3 m_LocalScale = Vector3.One;
    internal Transform? m_Parent;
    // Leaves (most objects of a level) share one empty list until a child comes: see AddChild.
    internal List<Transform> m_Children;
    private static readonly List<Transform> s_NoChildren = new(0);
    // Destroyed children whose entries are still in m_Children (see LeaveParent); dropped before any use of the list.
    internal int m_LeftChildren;
    // Set by WatchPose on this transform and its parents: a change of its pose is counted in the world's pose version.
    private bool m_PoseWatched;

    public Transform() : this(0) { }

    internal Transform(int childCapacity) => m_Children = childCapacity > 0 ? new List<Transform>(childCapacity) : s_NoChildren;

    /// <summary>The only way a child enters the list: the shared empty list of leaves is never written.</summary>
    internal void AddChild(Transform child)
    {
        if (ReferenceEquals(m_Children, s_NoChildren)) m_Children = new List<Transform>();
        m_Children.Add(child);
    }

    public Transform? Parent
    {
        get => m_Parent;
        set => SetParent(value, true);
    }

    public Transform Root { get { var t = this; while (t.m_Parent != null) t = t.m_Parent; return t; } }

    public int ChildCount => LiveChildren.Count;

    public Transform GetChild(int index) => LiveChildren[index];

    public IReadOnlyList<Transform> Children => LiveChildren;

    public int SiblingIndex => m_Parent != null ? IndexIn(m_Parent.LiveChildren) : m_GameObject.Scene?.RootIndexOf(m_GameObject) ?? 0;

    private List<Transform> LiveChildren
    {
        get
        {
            CompactChildren();
            return m_Children;
        }
    }

    public Vector3 LocalPosition
    {
        get => m_LocalPosition;
        set
        {
            m_LocalPosition = value;
            if (m_PoseWatched) PoseChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => m_LocalRotation;
        set
        {
            m_LocalRotation = Quaternion.Normalize(value);
            if (m_PoseWatched) PoseChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => m_LocalScale;
        set
        {
            m_LocalScale = value;
            if (m_PoseWatched) PoseChanged();
        }
    }

    /// <summary>
    /// From now on every change of this transform's world position, rotation or scale (its own local values, a
    /// parent's, a new parent) adds one to <see cref="WatchedPoseVersion"/>: what caches world positions checks.
    /// </summary>
    public void WatchPose()
    {
        // The whole chain, each time: a clone copies the flag of its source but may sit under other parents.
        for (var t = this; t != null; t = t.m_Parent) t.m_PoseWatched = true;
    }

    /// <summary>How many times a watched pose of this transform's world changed (see <see cref="WatchPose"/>).</summary>
    public int WatchedPoseVersion => m_GameObject.m_World.m_WatchedPoseVersion;

    private void PoseChanged()
    {
        if (m_GameObject is { } go) go.m_World.m_WatchedPoseVersion++;
    }

    /// <summary>A clone's pose: the source's values as they are, not normalised once more.</summary>
    internal void CopyLocalPose(Transform source)
    {
        m_LocalPosition = source.m_LocalPosition;
        m_LocalRotation = source.m_LocalRotation;
        m_LocalScale = source.m_LocalScale;
        if (m_PoseWatched) PoseChanged();
    }

    public Vector3 LocalEulerAngles
    {
        get => Engine.Mathematics.Rotation.ToEuler(m_LocalRotation);
        set
        {
            m_LocalRotation = Engine.Mathematics.Rotation.Euler(value);
            if (m_PoseWatched) PoseChanged();
        }
    }

    public Vector3 Position
    {
        get => m_Parent == null ? m_LocalPosition : m_Parent.TransformPoint(m_LocalPosition);
        set => LocalPosition = m_Parent == null ? value : m_Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => m_Parent == null ? m_LocalRotation : Quaternion.Normalize(m_Parent.Rotation * m_LocalRotation);
        set => LocalRotation = m_Parent == null ? value : Quaternion.Inverse(m_Parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Engine.Mathematics.Rotation.ToEuler(Rotation); set => Rotation = Engine.Mathematics.Rotation.Euler(value); }

    /// <summary>Component-wise product of the scales up the chain (no skew).</summary>
    public Vector3 LossyScale => m_Parent == null ? m_LocalScale : m_Parent.LossyScale * m_LocalScale;

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = LookRotation(value, Vector3.UnitY); }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        WorldPose(out var position, out var rotation, out var scale);
        return position + Vector3.Transform(local * scale, rotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        WorldPose(out var position, out var rotation, out var s);
        var v = Vector3.Transform(world - position, Quaternion.Inverse(rotation));
        return new Vector3(s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : v.Z / s.Z);
    }

    /// <summary>
    /// <see cref="Position"/>, <see cref="Rotation"/> and <see cref="LossyScale"/> in one walk up the parents, by the
    /// same arithmetic: each getter on its own walks the chain again at every level, and a level places every tile
    /// under the same parents.
    /// </summary>
    private void WorldPose(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        if (m_Parent == null)
        {
            position = m_LocalPosition;
            rotation = m_LocalRotation;
            scale = m_LocalScale;
            return;
        }
        m_Parent.WorldPose(out var parentPosition, out var parentRotation, out var parentScale);
        position = parentPosition + Vector3.Transform(m_LocalPosition * parentScale, parentRotation);
        rotation = Quaternion.Normalize(parentRotation * m_LocalRotation);
        scale = parentScale * m_LocalScale;
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation) { LocalPosition = position; LocalRotation = rotation; }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = m_LocalRotation * Engine.Mathematics.Rotation.Euler(eulerDegrees);

    public void LookAt(Vector3 worldTarget) { var d = worldTarget - Position; if (d.LengthSquared() > 1e-12f) Rotation = LookRotation(d, Vector3.UnitY); }

    /// <summary>Re-parents, keeping the world pose (default) or the local values.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == m_Parent && (parent != null || m_GameObject.Scene?.HasRoot(m_GameObject) == true)) return;
        for (var p = parent; p != null; p = p.m_Parent)
        {
            if (p == this) throw new InvalidOperationException("A transform cannot become a child of itself or of its descendants.");
        }
        Vector3 pos = Position; Quaternion rot = Rotation; Vector3 scale = LossyScale;
        bool wasActive = m_GameObject.ActiveInHierarchy;
        Detach();
        m_Parent = parent;
        m_GameObject.m_World.m_HierarchyVersion++;
        if (parent != null)
        {
            parent.CompactChildren();
            parent.AddChild(this);
            m_GameObject.MoveToScene(parent.m_GameObject.Scene, asRoot: false);
            m_GameObject.m_IsTemplate = parent.m_GameObject.m_IsTemplate;
        }
        else
        {
            m_GameObject.Scene?.AddRoot(m_GameObject);
        }
        // A watched transform's new parents are watched too; the move itself counts even when the pose is kept.
        if (m_PoseWatched)
        {
            WatchPose();
            PoseChanged();
        }
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(ps.X == 0 ? scale.X : scale.X / ps.X, ps.Y == 0 ? scale.Y : scale.Y / ps.Y, ps.Z == 0 ? scale.Z : scale.Z / ps.Z);
        }
        if (wasActive != m_GameObject.ActiveInHierarchy) m_GameObject.World.RefreshHierarchyState(m_GameObject);
    }

    public void SetSiblingIndex(int index)
    {
        var list = m_Parent?.LiveChildren;
        if (list == null) { m_GameObject.Scene?.SetRootIndex(m_GameObject, index); return; }
        int at = IndexIn(list);
        if (at < 0) return;
        list.RemoveAt(at);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Transform? Find(string name)
    {
        foreach (var c in LiveChildren) if (c.m_GameObject.Name == name) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.m_Parent) if (t == other) return true;
        return false;
    }

    // By reference, from the end: objects joined later sit near the end, and an engine object's Equals treats any
    // two destroyed objects as equal.
    private int IndexIn(List<Transform> list)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], this)) return i;
        }
        return -1;
    }

    internal void Detach()
    {
        if (m_Parent != null)
        {
            int at = IndexIn(m_Parent.m_Children);
            if (at >= 0) m_Parent.m_Children.RemoveAt(at);
        }
        else m_GameObject.Scene?.RemoveRoot(m_GameObject);
        m_Parent = null;
        m_GameObject.m_World.m_HierarchyVersion++;
        if (m_PoseWatched) PoseChanged();
    }

    /// <summary>
    /// Detaches a destroyed object from its parent but leaves its entry in the parent's list until the list is
    /// next used: a level teardown destroys thousands of tiles under one sector, and removing each entry at once
    /// shifted the rest of the list every time. Returns the parent.
    /// </summary>
    internal Transform? LeaveParent()
    {
        var parent = m_Parent;
        if (parent == null)
        {
            Detach();
            return null;
        }
        parent.m_LeftChildren++;
        m_Parent = null;
        m_GameObject.m_World.m_HierarchyVersion++;
        if (m_PoseWatched) PoseChanged();
        return parent;
    }

    internal void CompactChildren()
    {
        if (m_LeftChildren == 0) return;
        m_LeftChildren = 0;
        int kept = 0;
        for (int i = 0; i < m_Children.Count; i++)
        {
            var c = m_Children[i];
            if (ReferenceEquals(c.m_Parent, this)) m_Children[kept++] = c;
        }
        m_Children.RemoveRange(kept, m_Children.Count - kept);
    }

    /// <summary>A rotation whose forward is <paramref name="forward"/> and whose up leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up) => Engine.Mathematics.Rotation.LookRotation(forward, up);
}
