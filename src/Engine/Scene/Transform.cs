using System.Numerics;

namespace Gloop.Engine;

/// <summary>Placement of a scene object: local position, rotation and scale under an optional parent.
/// Matrices use row vectors (p' = p · M), left-handed, y up, z away from the viewer.</summary>
public class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    internal readonly List<Transform> children = new();
    Matrix4x4 _world = Matrix4x4.Identity;
    bool _dirty = true;

    protected internal Transform(GameObject go) { gameObject = go; }

    public Transform? parent => _parent;
    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];
    public IReadOnlyList<Transform> Children => children;

    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public Vector3 localPosition { get => _localPosition; set { KeepPreviousPose(); _localPosition = value; MarkDirty(); } }
    public Quaternion localRotation { get => _localRotation; set { KeepPreviousPose(); _localRotation = value; MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => Mathf.ToEuler(_localRotation); set => localRotation = Mathf.Euler(value); }

    public Matrix4x4 localMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                _world = _parent == null ? localMatrix : localMatrix * _parent.localToWorldMatrix;
                _dirty = false;
            }
            return _world;
        }
    }

    // ---- drawing between updates ----
    Vector3 _prevPosition;
    Quaternion _prevRotation = Quaternion.Identity;
    int _poseFrame = -1;

    /// <summary>Drawn between updates part of the way from where the last update found it to where it left it
    /// (like a grid mesh's shape: <see cref="Time.frameInterpolation"/>), so an object moved once per update glides
    /// at the drawing rate. Position and rotation blend; scale does not.</summary>
    public bool interpolate { get; set; }

    /// <summary>The first move of a frame keeps the pose it started from.</summary>
    void KeepPreviousPose()
    {
        if (!interpolate) return;
        int frame = Time.frameCount;
        if (frame == _poseFrame) return;
        _poseFrame = frame;
        _prevPosition = _localPosition;
        _prevRotation = _localRotation;
    }

    /// <summary>This transform is shown part of the way between two poses in the frame being drawn.</summary>
    // A pose that the last update left as it was has nothing to blend (and is then drawn exactly as it stands, so a
    // still picture stays the same to the bit from one drawn frame to the next).
    bool BlendsNow => interpolate && _poseFrame == Time.frameCount && Time.frameInterpolation < 1f
        && (_prevPosition != _localPosition || _prevRotation != _localRotation);

    /// <summary>Forgets the pose before the last move: drawn where it is now, with no glide from there
    /// (an object just placed).</summary>
    public void SnapPose() => _poseFrame = -1;

    /// <summary>The local-to-world matrix to draw with: <see cref="localToWorldMatrix"/>, except between updates for
    /// an <see cref="interpolate"/> transform or one under it, which are shown blended. Allocates nothing.</summary>
    public Matrix4x4 drawnLocalToWorldMatrix
    {
        get
        {
            bool any = false;
            for (var t = this; t != null; t = t._parent) if (t.BlendsNow) { any = true; break; }
            if (!any) return localToWorldMatrix;
            Matrix4x4 local;
            if (BlendsNow)
            {
                float k = Time.frameInterpolation;
                local = Compose(_localScale, Quaternion.Slerp(_prevRotation, _localRotation, k), Vector3.Lerp(_prevPosition, _localPosition, k));
            }
            else local = localMatrix;
            return _parent == null ? local : local * _parent.drawnLocalToWorldMatrix;
        }
    }

    /// <summary>Scale, then rotation, then translation (as <see cref="localMatrix"/>) without the two products.</summary>
    static Matrix4x4 Compose(Vector3 scale, Quaternion rotation, Vector3 position)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
        m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
        m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
        m.M41 = position.X; m.M42 = position.Y; m.M43 = position.Z;
        return m;
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get { var m = localToWorldMatrix; return new Vector3(m.M41, m.M42, m.M43); }
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Concatenate(_localRotation, _parent.rotation);
        set => localRotation = _parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.rotation));
    }

    public Vector3 eulerAngles { get => Mathf.ToEuler(rotation); set => rotation = Mathf.Euler(value); }

    public Vector3 lossyScale => _parent == null ? _localScale : _localScale * _parent.lossyScale;

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 forward => TransformDirection(Vector3.UnitZ);
    public Vector3 up => TransformDirection(Vector3.UnitY);
    public Vector3 right => TransformDirection(Vector3.UnitX);

    public void Translate(Vector3 d) => position += d;
    public void Rotate(Vector3 eulerDeg) => localRotation = Quaternion.Concatenate(Mathf.Euler(eulerDeg), _localRotation);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var t = newParent; t != null; t = t._parent)
            if (t == this) throw new InvalidOperationException("A scene object cannot be its own ancestor");
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;
        if (_parent != null) _parent.children.Remove(this);
        else gameObject.scene?.RemoveRoot(gameObject);
        _parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            if (gameObject.scene != newParent.gameObject.scene) SetSceneRecursive(newParent.gameObject.scene);
        }
        else gameObject.scene?.AddRoot(gameObject);
        MarkDirty();
        if (worldPositionStays)
        {
            position = wp; rotation = wr;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        bool nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive) Lifecycle.PropagateActive(gameObject, nowActive);
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    void SetSceneRecursive(Scene? s)
    {
        gameObject.scene = s;
        foreach (var c in children) c.SetSceneRecursive(s);
    }

    public int GetSiblingIndex() => _parent == null ? (gameObject.scene?.RootIndex(gameObject) ?? 0) : _parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { gameObject.scene?.SetRootIndex(gameObject, index); return; }
        _parent.children.Remove(this);
        _parent.children.Insert(Math.Clamp(index, 0, _parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Direct child with this name, or null; a path "a/b/c" walks down one child per part.</summary>
    public Transform? Find(string n)
    {
        if (string.IsNullOrEmpty(n)) return null;
        if (n.Contains('/'))
        {
            Transform? t = this;
            foreach (var part in n.Split('/'))
            {
                if (part.Length == 0) continue;
                t = t.Find(part);
                if (t == null) return null;
            }
            return t == this ? null : t;
        }
        foreach (var c in children) if (c.gameObject.name == n) return c;
        return null;
    }

    /// <summary>The first object with this name below this one, depth first in child order (hidden ones included);
    /// null for an empty name.</summary>
    public Transform? FindDeep(string n)
    {
        if (string.IsNullOrEmpty(n)) return null;
        foreach (var c in children)
        {
            if (c.gameObject.name == n && !c.gameObject.destroyed) return c;
            var hit = c.FindDeep(n);
            if (hit != null) return hit;
        }
        return null;
    }

    internal void MarkDirty()
    {
        if (_dirty && children.Count == 0) { OnMoved(); return; }
        _dirty = true;
        OnMoved();
        foreach (var c in children) c.MarkDirty();
    }

    internal virtual void OnMoved() { }

    internal void DetachForDestroy()
    {
        if (_parent != null) _parent.children.Remove(this);
        else gameObject.scene?.RemoveRoot(gameObject);
        _parent = null;
    }
}
