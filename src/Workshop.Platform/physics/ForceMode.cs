namespace Workshop.Platform;

/// <summary>
/// How <see cref="RigidBody.AddForce"/> acts: <see cref="Force"/> and <see cref="Acceleration"/>
/// over the next frame's time (with and without the mass); <see cref="Impulse"/> and
/// <see cref="VelocityChange"/> at once (with and without the mass).
/// </summary>
public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }
