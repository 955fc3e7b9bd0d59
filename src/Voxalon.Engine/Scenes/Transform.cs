using System.Numerics;

namespace Voxalon.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. World values compose the
/// parent chain and are cached until something above or at this transform changes.
/// Axes follow the usual engine convention: +X right, +Y up, +Z forward.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> children = new();

    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    // Set while a live collider or body sits on this transform, so physics hears of its moves
    // instead of comparing every collider's version each step.
    internal PhysicsWorld? physics;
    internal int physicsUsers;
    /// <summary>
    /// While this is true, MarkDirty does not call TransformMoved again. This class only reads the
    /// flag, so later moves are reported only once it has been cleared elsewhere.
    /// </summary>
    internal bool physicsMoved;

    /// <summary>Bumped whenever this transform or any ancestor changes; lets physics and renderers see code moves.</summary>
    public int version { get; private set; }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    public Vector3 localEulerAngles { set => localRotation = Mathv.Euler(value); }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _localToWorld; } }
    public Matrix4x4 worldToLocalMatrix { get { Matrix4x4.Invert(localToWorldMatrix, out var inv); return inv; } }

    public Vector3 position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            if (_parent == null) localPosition = value;
            else localPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            // Solves parent * local = value for local. With the parent turned 90 degrees about Y
            // and a wanted world turn of 120, the stored local turn is 30.
            if (_parent == null) localRotation = value;
            else localRotation = Quaternion.Inverse(_parent.rotation) * value;
        }
    }

    public Vector3 eulerAngles { set => rotation = Mathv.Euler(value); }

    /// <summary>Approximate world scale (exact without skew).</summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = Mathv.LookRotation(value); }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>Both at once: the subtree is marked changed once (physics writes every body's pose back each step).</summary>
    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        if (_parent == null)
        {
            _localRotation = Quaternion.Normalize(r);
            _localPosition = p;
        }
        else
        {
            // The parent's frame does not depend on this transform, so both come from it as the setters would.
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * r);
            _localPosition = _parent.InverseTransformPoint(p);
        }
        MarkDirty();
    }

    public void Translate(Vector3 worldDelta) => position += worldDelta;

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var d = worldPoint - position;
        // Within about 1e-6 units of the target there is no usable direction, so the rotation is
        // left as it is.
        if (d.LengthSquared() > 1e-12f) rotation = Mathv.LookRotation(d, worldUp);
    }
    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>
    /// The new turn is multiplied on the right, so it acts about the transform's own axes, not the
    /// parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDeg) => localRotation = _localRotation * Mathv.Euler(eulerDeg);

    /// <summary>Finds a direct child by name, or a descendant by a path like "Body/Face".</summary>
    public Transform? Find(string path)
    {
        // Follows the first live match at each step and never backtracks: with two children named
        // "Body", where only the second has a "Face", "Body/Face" gives null.
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in cur!.children)
                if (c.name == part && !c.IsDestroyed) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>Depth-first search of the whole subtree for the first object of that name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            // A match deep under an earlier child wins over a later direct child. A destroyed
            // child is not returned, yet its subtree is still searched.
            if (c.name == childName && !c.IsDestroyed) return c;
            var r = c.FindDeep(childName);
            if (r != null) return r;
        }
        return null;
    }

    public int GetSiblingIndex() => _parent == null ? gameObject.scene?.IndexOfRoot(gameObject) ?? 0 : _parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { gameObject.scene?.MoveRoot(gameObject, index); return; }
        _parent.children.Remove(this);
        _parent.children.Insert(Math.Clamp(index, 0, _parent.children.Count), this);
        UIChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform t)
    {
        // Starts at this transform, so it is true for itself; SetParent relies on that to refuse
        // self-parenting.
        for (var c = this; c != null; c = c._parent) if (c == t) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException("A transform cannot become a child of its own descendant.");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        var go = gameObject;
        var oldScene = go.scene;
        if (_parent != null) _parent.children.Remove(this);
        else oldScene?.RemoveRoot(go);
        _parent = newParent;
        if (newParent != null) newParent.children.Add(this);
        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            MarkDirty();
            rotation = wr;
            position = wp;
        }
        else MarkDirty();
        UIChanged();
        go.OnParentChanged(oldScene);
    }

    /// <summary>
    /// A parent scale near zero returns the world scale undivided, avoiding infinite or NaN values.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    internal void SetParentRaw(Transform? p)
    {
        _parent = p;
        p?.children.Add(this);
        MarkDirty();
        UIChanged();
    }

    internal void DetachFromParentRaw()
    {
        _parent?.children.Remove(this);
        _parent = null;
        UIChanged();
    }

    /// <summary>A UI element came, went or moved among its siblings: the canvases lay out again.</summary>
    private void UIChanged()
    {
        if (this is RectTransform) LayoutSystem.MarkDirty();
    }

    /// <summary>
    /// Takes local values only. A copy with local position (1,0,0) put under an unrotated, unscaled
    /// parent at (10,0,0) lands at (11,0,0).
    /// </summary>
    internal void CopyLocalFrom(Transform t)
    {
        _localPosition = t._localPosition;
        _localRotation = t._localRotation;
        _localScale = t._localScale;
        MarkDirty();
    }

    /// <summary>
    /// Does not stop at nodes that are already dirty, since version must grow on every descendant
    /// at each change. The cost of a write thus grows with the subtree.
    /// </summary>
    private void MarkDirty()
    {
        version++;
        _dirty = true;
        if (physics != null && !physicsMoved) physics.TransformMoved(this);
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // System.Numerics uses row vectors, so the leftmost matrix applies first: scale, rotate,
        // translate, then the parent. A child at (1,0,0) under a parent at (5,0,0) with scale 2
        // ends at (7,0,0).
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent != null)
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            // Quaternions compose the other way round, parent on the left. Rotation is kept apart
            // from the matrix, so scale never has to be separated out of it.
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        else
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        _dirty = false;
    }
}
