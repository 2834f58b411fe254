using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tweening;

/// <summary>How a rotation tween reads its end angles.</summary>
public enum RotateMode
{
    /// <summary>Each axis takes the short way round (at most 180 degrees).</summary>
    Shortest,

    /// <summary>The end angles as given, so 360 or more spins whole turns.</summary>
    Beyond360,
}

/// <summary>
/// Tween shortcuts on transforms; each tween's target is the transform's scene object. The moves
/// and scales take the transform as the tween's state with static accessors: no closure each.
/// </summary>
public static class TransformTweens
{
    public static Tween TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Tween.On(t, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, end, duration).SetTarget(t.SceneObject);

    public static Tween TweenMove(this Transform t, Vector3 end, float duration) =>
        Tween.On(t, static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v, end, duration).SetTarget(t.SceneObject);

    public static Tween TweenLocalMoveX(this Transform t, float end, float duration) =>
        Tween.On(t, static o => ((Transform)o).LocalPosition.X, static (o, v) => ((Transform)o).LocalPosition = ((Transform)o).LocalPosition with { X = v }, end, duration).SetTarget(t.SceneObject);

    public static Tween TweenLocalMoveY(this Transform t, float end, float duration) =>
        Tween.On(t, static o => ((Transform)o).LocalPosition.Y, static (o, v) => ((Transform)o).LocalPosition = ((Transform)o).LocalPosition with { Y = v }, end, duration).SetTarget(t.SceneObject);

    public static Tween TweenLocalMoveZ(this Transform t, float end, float duration) =>
        Tween.On(t, static o => ((Transform)o).LocalPosition.Z, static (o, v) => ((Transform)o).LocalPosition = ((Transform)o).LocalPosition with { Z = v }, end, duration).SetTarget(t.SceneObject);

    public static Tween TweenMoveY(this Transform t, float end, float duration) =>
        Tween.On(t, static o => ((Transform)o).Position.Y, static (o, v) => ((Transform)o).Position = ((Transform)o).Position with { Y = v }, end, duration).SetTarget(t.SceneObject);

    /// <summary>Turns the local rotation to Euler angles in degrees (z, then x, then y).</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 endDegrees, float duration, RotateMode mode = RotateMode.Shortest)
    {
        var end = endDegrees;
        return Tween.To(
            () => t.LocalEulerAngles,
            v => t.LocalEulerAngles = v,
            end,
            duration,
            mode == RotateMode.Shortest ? ShortestEuler : static (a, b, p) => a + ((b - a) * p)).SetTarget(t.SceneObject);
    }

    /// <summary>Turns the world rotation, the short way.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 endDegrees, float duration) =>
        Tween.To(() => t.Rotation, v => t.Rotation = v, Euler.ToQuaternion(endDegrees), duration).SetTarget(t.SceneObject);

    public static Tween TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    public static Tween TweenScale(this Transform t, Vector3 end, float duration) =>
        Tween.On(t, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v, end, duration).SetTarget(t.SceneObject);

    public static Tween TweenScaleX(this Transform t, float end, float duration) =>
        Tween.On(t, static o => ((Transform)o).LocalScale.X, static (o, v) => ((Transform)o).LocalScale = ((Transform)o).LocalScale with { X = v }, end, duration).SetTarget(t.SceneObject);

    public static Tween TweenScaleY(this Transform t, float end, float duration) =>
        Tween.On(t, static o => ((Transform)o).LocalScale.Y, static (o, v) => ((Transform)o).LocalScale = ((Transform)o).LocalScale with { Y = v }, end, duration).SetTarget(t.SceneObject);

    public static Tween TweenScaleZ(this Transform t, float end, float duration) =>
        Tween.On(t, static o => ((Transform)o).LocalScale.Z, static (o, v) => ((Transform)o).LocalScale = ((Transform)o).LocalScale with { Z = v }, end, duration).SetTarget(t.SceneObject);

    /// <summary>Shakes the local position (strength 0: a timer that moves nothing).</summary>
    public static Tween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f) =>
        t.TweenShakePosition(duration, new Vector3(strength), vibrato, randomness);

    public static Tween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f) =>
        Tween.Shake(() => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato, randomness).SetTarget(t.SceneObject);

    /// <summary>Shakes the local Euler angles by up to strength degrees per axis.</summary>
    public static Tween TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f) =>
        Tween.Shake(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, duration, strength, vibrato, randomness).SetTarget(t.SceneObject);

    /// <summary>Kills the tweens whose target is this object.</summary>
    public static int KillTweens(this SceneObject target, bool complete = false) =>
        target.World is { } world ? TweenSystem.Of(world).Kill(target, complete) : 0;

    public static int KillTweens(this Transform target, bool complete = false) => target.SceneObject.KillTweens(complete);

    private static Vector3 ShortestEuler(Vector3 from, Vector3 to, float p) => new(
        from.X + (Euler.DeltaAngle(from.X, to.X) * p),
        from.Y + (Euler.DeltaAngle(from.Y, to.Y) * p),
        from.Z + (Euler.DeltaAngle(from.Z, to.Z) * p));
}
