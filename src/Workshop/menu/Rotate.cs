using System.Numerics;
using Workshop.Platform;

namespace Workshop.Menu;

/// <summary>A slow spinner: starts at a random angle and turns one way or the other for ever.</summary>
public sealed class Rotate : Component, IFrameUpdate
{
    /// <summary>Radians per second.</summary>
    public float angle = 0.4f;
    private Transform _transform = null!;
    private int _randomDirection = 1;

    public int Direction => _randomDirection;

    protected internal override void OnCreated()
    {
        _transform = Transform;
        TurnBy(World.Random.Range(0f, 360f));
        _randomDirection = World.Random.Value < 0.5f ? -1 : 1;
    }

    public void OnFrame(float deltaTime) => TurnBy(angle * deltaTime * _randomDirection);

    private void TurnBy(float radians) =>
        _transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians) * _transform.LocalRotation;
}
