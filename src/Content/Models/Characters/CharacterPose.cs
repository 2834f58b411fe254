using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Content.Models.Characters;

/// <summary>
/// One pose of the character's joints, as the animator's curves want them: the body's lift and
/// lean, the head's turn, and each arm's shoulder, elbow and hand. Arms are placed by where the
/// hands should be (in the body's space), so a clip reads as "hands to the face" rather than as
/// angles.
/// </summary>
public readonly record struct CharacterPose(
    Vector3 BodyPosition,
    Vector3 BodyEuler,
    Vector3 HeadEuler,
    Vector3 ShoulderR,
    Vector3 ElbowR,
    Vector3 HandR,
    Vector3 ShoulderL,
    Vector3 ElbowL,
    Vector3 HandL)
{
    /// <summary>Where the body pivot sits on the seat, in the model's space.</summary>
    public static readonly Vector3 BodyRest = new(0f, 0.48f, 0f);

    /// <summary>The right shoulder in the body's space; the left one mirrors it.</summary>
    public static readonly Vector3 ShoulderRight = new(0.2f, 0.3f, 0f);

    public const float UpperArm = 0.2f;
    public const float Forearm = 0.19f;

    /// <summary>Hands resting on the table edge.</summary>
    public static readonly Vector3 TableRight = new(0.15f, 0.26f, 0.3f);

    public static CharacterPose Rest => Hands(TableRight, Mirror(TableRight));

    /// <summary>A pose with the hands at two points of the body's space.</summary>
    public static CharacterPose Hands(Vector3 right, Vector3 left, Vector3? handREuler = null, Vector3? handLEuler = null)
    {
        var (shoulderR, elbowR) = Reach(ShoulderRight, right, side: 1f);
        var (shoulderL, elbowL) = Reach(Mirror(ShoulderRight), left, side: -1f);
        return new CharacterPose(BodyRest, Vector3.Zero, Vector3.Zero, shoulderR, elbowR, handREuler ?? Vector3.Zero, shoulderL, elbowL, handLEuler ?? Vector3.Zero);
    }

    public CharacterPose Lift(float y) => this with { BodyPosition = BodyRest + new Vector3(0f, y, 0f) };

    public CharacterPose Lean(float pitch, float turn = 0f, float roll = 0f) => this with { BodyEuler = new Vector3(pitch, turn, roll) };

    public CharacterPose Look(float pitch, float turn = 0f, float roll = 0f) => this with { HeadEuler = new Vector3(pitch, turn, roll) };

    public static Vector3 Mirror(Vector3 v) => v with { X = -v.X };

    /// <summary>
    /// Two-bone reach: shoulder and elbow angles that put the hand at the target (or as near as
    /// the arm allows), the elbow hanging down, out and a little back. Arms hang along -y and an
    /// elbow bends its forearm towards the upper arm's +z.
    /// </summary>
    public static (Vector3 Shoulder, Vector3 Elbow) Reach(Vector3 shoulder, Vector3 target, float side)
    {
        const float a = UpperArm;
        const float b = Forearm;
        var toTarget = target - shoulder;
        var length = toTarget.Length();
        var direction = length > 1e-5f ? toTarget / length : -Vector3.UnitY;
        var distance = Math.Clamp(length, 0.05f, a + b - 0.002f);

        var hint = new Vector3(side * 0.5f, -1f, -0.35f);
        var perpendicular = hint - (direction * Vector3.Dot(hint, direction));
        if (perpendicular.LengthSquared() < 1e-6f)
        {
            perpendicular = Vector3.Cross(direction, Vector3.UnitX);
        }

        perpendicular = Vector3.Normalize(perpendicular);
        var along = ((a * a) - (b * b) + (distance * distance)) / (2f * distance);
        var height = MathF.Sqrt(MathF.Max(0f, (a * a) - (along * along)));
        var elbow = shoulder + (direction * along) + (perpendicular * height);
        var hand = shoulder + (direction * distance);
        var upper = Vector3.Normalize(elbow - shoulder);
        var fore = Vector3.Normalize(hand - elbow);
        var bend = fore - (upper * Vector3.Dot(fore, upper));
        bend = bend.LengthSquared() < 1e-6f ? Vector3.Normalize(Vector3.Cross(upper, Vector3.UnitX * side)) : Vector3.Normalize(bend);

        var shoulderRotation = Transform.LookRotation(bend, -upper);
        var bendAngle = MathF.Acos(Math.Clamp(Vector3.Dot(upper, fore), -1f, 1f)) * Euler.Rad2Deg;
        return (Signed(Euler.FromQuaternion(shoulderRotation)), new Vector3(-bendAngle, 0f, 0f));
    }

    /// <summary>Angles in (-180, 180], so keys between nearby poses blend the short way.</summary>
    public static Vector3 Signed(Vector3 degrees) => new(Signed(degrees.X), Signed(degrees.Y), Signed(degrees.Z));

    private static float Signed(float degrees)
    {
        var d = degrees % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d <= -180f)
        {
            d += 360f;
        }

        return d;
    }
}
