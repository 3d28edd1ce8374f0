using System.Numerics;

namespace Zendrel.Engine.Physics;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector: a force or an acceleration over the step, or an instant impulse or speed change.</summary>
public enum ForceMode { Force = 0, Impulse = 1, VelocityChange = 2, Acceleration = 5 }

/// <summary>A body the physics step moves: gravity, forces, drag and contacts change its velocity; constraints freeze axes.</summary>
public class Rigidbody : Behaviour
{
    Vector3 _force;
    Vector3 _torque;
    [NonSerialized] internal int PhysicsSlot = -1;

    public float Mass
    {
        get;
        set => field = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive");
    } = 1f;

    public float Drag;
    public float AngularDrag = 0.05f;
    public bool UseGravity = true;
    /// <summary>A kinematic body is moved only by its transform; it pushes others but nothing pushes it.</summary>
    public bool IsKinematic;
    public RigidbodyConstraints Constraints;
    public Vector3 Velocity;
    /// <summary>Radians a second about each world axis.</summary>
    public Vector3 AngularVelocity;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    internal bool IsDynamic => !IsKinematic && IsActiveAndEnabled;
    internal float InverseMass => IsDynamic ? 1f / Mass : 0f;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _force += force * Mass; break;
            case ForceMode.Impulse: Velocity += force / Mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), $"unknown force mode {(int)mode}");
        }
        Velocity = Constrain(Velocity, RigidbodyConstraints.FreezePositionX);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (mode is ForceMode.Force or ForceMode.Acceleration) _torque += mode == ForceMode.Force ? torque / Mass : torque;
        else AngularVelocity += mode == ForceMode.Impulse ? torque / Mass : torque;
    }

    /// <summary>Applies the step's forces, gravity and drag, then moves and turns the body.</summary>
    internal void Integrate(float dt, Vector3 gravity)
    {
        var acceleration = _force / Mass + (UseGravity ? gravity : Vector3.Zero);
        _force = Vector3.Zero;
        Velocity = Constrain((Velocity + acceleration * dt) / (1 + Drag * dt), RigidbodyConstraints.FreezePositionX);
        AngularVelocity = Constrain((AngularVelocity + _torque * dt) / (1 + AngularDrag * dt), RigidbodyConstraints.FreezeRotationX);
        _torque = Vector3.Zero;
        Transform.Position += Velocity * dt;
        var spin = AngularVelocity.Length();
        if (spin > 0) Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(AngularVelocity / spin, spin * dt) * Transform.Rotation);
    }

    /// <summary>Moves the body by a contact's correction along the free axes only.</summary>
    internal void Shift(Vector3 offset) => Transform.Position += Constrain(offset, RigidbodyConstraints.FreezePositionX);

    /// <summary>Zeroes the axes frozen by the three flags starting at <paramref name="xFlag"/>.</summary>
    internal Vector3 Constrain(Vector3 v, RigidbodyConstraints xFlag)
    {
        int x = (int)xFlag;
        var c = (int)Constraints;
        return new Vector3((c & x) != 0 ? 0 : v.X, (c & (x << 1)) != 0 ? 0 : v.Y, (c & (x << 2)) != 0 ? 0 : v.Z);
    }
}
