using System.Numerics;

namespace Torvela.Platform.Scene;

/// <summary>
/// Position, rotation (degrees about the screen's normal) and scale of an object relative to its
/// parent. Design units: origin at the screen centre, x to the right, y upward.
/// Every object has exactly one, created with it.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _position;
    private float _rotation;
    private Vector3 _scale = Vector3.One;
    private Matrix3x2 _world = Matrix3x2.Identity;
    private bool _worldDirty = true;

    public Vector3 localPosition
    {
        get => _position;
        set { _position = value; MarkDirty(); }
    }

    /// <summary>Rotation about z, in degrees, counter-clockwise.</summary>
    public float localRotation
    {
        get => _rotation;
        set { _rotation = value; MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _scale;
        set { _scale = value; MarkDirty(); }
    }

    public Transform? parent => gameObject.Parent?.transform;

    /// <summary>Local to world in design units.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                var local = Matrix3x2.CreateScale(_scale.X, _scale.Y)
                            * Matrix3x2.CreateRotation(_rotation * MathF.PI / 180f)
                            * Matrix3x2.CreateTranslation(_position.X, _position.Y);
                var p = parent;
                _world = p is null ? local : local * p.WorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>World position; z is summed down the tree and serves as a draw depth.</summary>
    public Vector3 position
    {
        get
        {
            var m = WorldMatrix;
            var z = _position.Z;
            for (var p = parent; p is not null; p = p.parent) z += p._position.Z;
            return new Vector3(m.M31, m.M32, z);
        }
        set
        {
            var p = parent;
            if (p is null) { localPosition = value; return; }
            Matrix3x2.Invert(p.WorldMatrix, out var inv);
            var local = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            localPosition = new Vector3(local, value.Z - p.position.Z);
        }
    }

    /// <summary>The uniform world scale along x, used for sizes of text and sprites.</summary>
    public Vector2 lossyScale
    {
        get
        {
            var m = WorldMatrix;
            return new Vector2(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        return Matrix3x2.Invert(WorldMatrix, out var inv) ? Vector2.Transform(world, inv) : new Vector2(float.NaN);
    }

    internal void MarkDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (var child in gameObject.Children) child.transform.MarkDirty();
    }

    internal void MarkDirtyForce()
    {
        _worldDirty = true;
        foreach (var child in gameObject.Children) child.transform.MarkDirtyForce();
    }
}
