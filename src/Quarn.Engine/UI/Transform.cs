using System.Numerics;

namespace QuarnEngine.UI;

/// <summary>
/// Position, scale and rotation of a scene object relative to its parent's transform. The engine is 2D: positions
/// and scales use x and y (z is kept), and of the Euler angles only z (degrees, counter-clockwise) turns what is
/// drawn. An object has at most one transform.
/// </summary>
public class Transform : Component
{
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private Vector3 localEulerAngles;

    /// <summary>Position relative to the parent's origin (for a rect transform: the parent's pivot), in the parent's units.</summary>
    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    /// <summary>Scale along each axis; (1, 1, 1) by default.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    /// <summary>Rotation as Euler angles in degrees; only z is drawn.</summary>
    public Vector3 LocalEulerAngles
    {
        get => localEulerAngles;
        set => localEulerAngles = value;
    }

    /// <summary>Rotation about the z axis in degrees, counter-clockwise.</summary>
    public float LocalRotationZ
    {
        get => localEulerAngles.Z;
        set => localEulerAngles.Z = value;
    }

    /// <summary>The transform of the parent object, or null.</summary>
    public Transform? Parent => IsAttached ? SceneObject.Parent?.GetComponent<Transform>() : null;

    /// <summary>Position among the parent's children.</summary>
    public int SiblingIndex
    {
        get => SceneObject.SiblingIndex;
        set => SceneObject.SetSiblingIndex(value);
    }

    /// <summary>Draws this object above its siblings.</summary>
    public void SetAsLastSibling() => SceneObject.SetAsLastSibling();

    /// <summary>Draws this object below its siblings.</summary>
    public void SetAsFirstSibling() => SceneObject.SetAsFirstSibling();

    /// <summary>Moves the object under another transform's object (null: to the root); local values are kept.</summary>
    public void SetParent(Transform? parent) => SceneObject.SetParent(parent?.SceneObject);

    /// <summary>From this transform's local space to its parent's (row vectors, as System.Numerics uses).</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var p = LocalPosition;
            return Compose(new Vector2(p.X, p.Y), localScale, localEulerAngles.Z);
        }
    }

    /// <summary>From local space to world space: screen pixels with the origin at the bottom-left, y up.</summary>
    public virtual Matrix3x2 LocalToWorld
    {
        get
        {
            var parent = Parent;
            return parent == null ? LocalMatrix : LocalMatrix * parent.LocalToWorld;
        }
    }

    /// <summary>A point of local space in world space.</summary>
    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    internal static Matrix3x2 Compose(Vector2 position, Vector3 scale, float rotationDegrees)
    {
        var m = Matrix3x2.CreateScale(scale.X, scale.Y);
        if (rotationDegrees != 0)
            m *= Matrix3x2.CreateRotation(rotationDegrees * (MathF.PI / 180f));
        m.M31 += position.X;
        m.M32 += position.Y;
        return m;
    }

    /// <inheritdoc />
    protected internal override void OnAttached()
    {
        foreach (var c in SceneObject.Components)
        {
            if (c != this && c is Transform)
                throw new InvalidOperationException($"'{SceneObject.Name}' already has a {c.GetType().Name}; an object has one transform");
        }
    }
}
