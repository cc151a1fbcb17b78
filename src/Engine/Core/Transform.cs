using System.Numerics;

namespace LimoStrike.Engine;

/// <summary>
/// Position, rotation and scale of an object, local to its parent. World values are derived through the parent chain.
/// Axes: +Y up, +Z forward, +X right; a positive turn about +Y swings forward toward +X (clockwise seen from above).
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }

    /// <summary>Bumped on every change here or above; renderers and physics use it to skip unchanged objects.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (X pitch, Y yaw, Z roll).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            SceneObject? parent = Owner.Parent;
            return parent == null ? _localPosition : parent.Transform.TransformPoint(_localPosition);
        }
        set
        {
            SceneObject? parent = Owner.Parent;
            LocalPosition = parent == null ? value : parent.Transform.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            SceneObject? parent = Owner.Parent;
            return parent == null ? _localRotation : Quaternion.Normalize(parent.Transform.Rotation * _localRotation);
        }
        set
        {
            SceneObject? parent = Owner.Parent;
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Transform.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    public Vector3 LossyScale
    {
        get
        {
            SceneObject? parent = Owner.Parent;
            return parent == null ? _localScale : parent.Transform.LossyScale * _localScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>World matrix (scale, then rotation, then translation, then the parent's).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            SceneObject? parent = Owner.Parent;
            return parent == null ? local : local * parent.Transform.LocalToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Vector3 p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        SceneObject? parent = Owner.Parent;
        return parent == null ? p : parent.Transform.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        SceneObject? parent = Owner.Parent;
        Vector3 inParent = parent == null ? world : parent.Transform.InverseTransformPoint(world);
        Vector3 p = Vector3.Transform(inParent - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(
            _localScale.X == 0 ? 0 : p.X / _localScale.X,
            _localScale.Y == 0 ? 0 : p.Y / _localScale.Y,
            _localScale.Z == 0 ? 0 : p.Z / _localScale.Z);
    }

    /// <summary>Turns the object so that its forward points at <paramref name="target"/> with +Y as up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        Vector3 dir = target - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }
        Rotation = MathUtil.LookRotation(dir, up);
    }

    internal void MarkDirty()
    {
        Version++;
        List<SceneObject> children = Owner.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].Transform.MarkDirty();
        }
    }
}
