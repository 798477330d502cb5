using System.Numerics;

namespace Workshop.Platform;

/// <summary>
/// A body that falls and flies: once a frame its velocity takes gravity and the forces added
/// since the last frame, then it moves by that velocity. Bodies do not collide. A kinematic body
/// is moved only by its owner.
/// </summary>
public sealed class RigidBody : Component, IFrameUpdate
{
    private float _mass = 1f;
    private Vector3 _force;
    private Vector3 _acceleration;

    public Vector3 Velocity { get; set; }
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }

    public float Mass
    {
        get => _mass;
        set => _mass = MathF.Max(value, 1e-6f);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    public void OnFrame(float deltaTime)
    {
        var force = _force;
        var acceleration = _acceleration;
        _force = Vector3.Zero;
        _acceleration = Vector3.Zero;
        if (IsKinematic) return;
        var a = force / _mass + acceleration + (UseGravity ? World.Physics.Gravity : Vector3.Zero);
        // Velocity first, then position: steady and exact for a constant pull.
        Velocity += a * deltaTime;
        Transform.Position += Velocity * deltaTime;
    }
}
