using System.Numerics;

namespace CutletDiner;

/// <summary>
/// The glide after a throw, shared by the tray and the early cutlet: each frame the braking step
/// grows by <see cref="Step"/>; a positive part of the glide force loses a tenth of the step, a
/// negative part the whole step, and a part of 0.01 or less stops.
/// </summary>
internal static class ThrowGlide
{
    public const float Step = 0.009f;
    private const float Rest = 0.01f;
    private const float PositiveShare = 0.1f;

    /// <summary>The braking step of the next frame.</summary>
    public static float NextDeceleration(float deceleration) => deceleration == 0f ? Step : deceleration + Step;

    /// <summary>The glide force after one frame of braking by <paramref name="deceleration"/>.</summary>
    public static Vector2 Brake(Vector2 velocity, float deceleration) =>
        new(Brake(velocity.X, deceleration), Brake(velocity.Y, deceleration));

    private static float Brake(float c, float deceleration)
    {
        if (MathF.Abs(c) <= Rest) return 0f;
        return c > 0f ? c - PositiveShare * deceleration : c + deceleration;
    }
}
