using System.Collections;
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Routines;
using Engine.Shapes;

namespace Content.Galleries;

/// <summary>
/// A small orrery: a sun that turns, planets parented to it, moons parented to the planets, a
/// clock hand on game time, a lamp blinked by a routine and one switched by delayed calls.
/// Anything wrong with parenting, rotation or the clock shows at a glance.
/// </summary>
public static class HierarchyGallery
{
    public const string SceneName = "hierarchy";

    /// <summary>Fixed marks the pixel test probes: the sun's centre and the corner tile.</summary>
    public static readonly Vector2 SunCentre = new(360, 860);
    public static readonly Vector2 CornerTile = new(60, 60);
    public static readonly Color SunColor = Color.FromBytes(255, 196, 64);
    public static readonly Color CornerColor = Color.FromBytes(90, 200, 120);

    public static void Build(World world)
    {
        var backdrop = world.CreateObject("Backdrop");
        backdrop.Transform.LocalPosition = new Vector3(360, 748, 0);
        Shape(backdrop, FlatShapeKind.Rectangle, new Vector2(720, 1496), Color.FromBytes(28, 32, 48), -10);

        var sun = world.CreateObject("Sun");
        sun.Transform.LocalPosition = new Vector3(SunCentre, 0);
        Shape(sun, FlatShapeKind.Circle, new Vector2(120, 120), SunColor, 2);
        sun.AddComponent<Spinner>().DegreesPerSecond = 30f;

        var planetColors = new[] { Color.FromBytes(110, 170, 255), Color.FromBytes(255, 120, 150), Color.FromBytes(170, 240, 140) };
        for (var i = 0; i < planetColors.Length; i++)
        {
            var orbit = world.CreateObject($"Orbit{i + 1}", sun);
            orbit.Transform.LocalEulerAngles = new Vector3(0, 0, i * 120f);
            var planet = world.CreateObject($"Planet{i + 1}", orbit);
            planet.Transform.LocalPosition = new Vector3(170 + (i * 50), 0, 0);
            Shape(planet, FlatShapeKind.Circle, new Vector2(48, 48), planetColors[i], 1);
            planet.AddComponent<Spinner>().DegreesPerSecond = -90f;

            var moon = world.CreateObject($"Moon{i + 1}", planet);
            moon.Transform.LocalPosition = new Vector3(44, 0, 0);
            moon.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            Shape(moon, FlatShapeKind.Circle, new Vector2(32, 32), Color.FromBytes(230, 230, 240), 1);
        }

        var dial = world.CreateObject("Dial");
        dial.Transform.LocalPosition = new Vector3(360, 360, 0);
        Shape(dial, FlatShapeKind.Circle, new Vector2(220, 220), Color.FromBytes(60, 66, 92), 0);
        var hand = world.CreateObject("Hand", dial);
        hand.AddComponent<ClockHand>();
        var stick = world.CreateObject("Stick", hand);
        stick.Transform.LocalPosition = new Vector3(0, 50, 0);
        Shape(stick, FlatShapeKind.Rectangle, new Vector2(10, 100), Color.FromBytes(250, 250, 250), 1);

        var routineLamp = world.CreateObject("RoutineLamp");
        routineLamp.Transform.LocalPosition = new Vector3(220, 160, 0);
        Shape(routineLamp, FlatShapeKind.Rectangle, new Vector2(80, 80), Color.FromBytes(255, 90, 90), 1);
        routineLamp.AddComponent<BlinkByRoutine>();

        var invokeLamp = world.CreateObject("InvokeLamp");
        invokeLamp.Transform.LocalPosition = new Vector3(500, 160, 0);
        Shape(invokeLamp, FlatShapeKind.Rectangle, new Vector2(80, 80), Color.FromBytes(90, 140, 255), 1);
        invokeLamp.AddComponent<BlinkByDelayedCall>();

        var corner = world.CreateObject("CornerTile");
        corner.Transform.LocalPosition = new Vector3(CornerTile, 0);
        Shape(corner, FlatShapeKind.Rectangle, new Vector2(80, 80), CornerColor, 3);
    }

    private static void Shape(SceneObject target, FlatShapeKind kind, Vector2 size, Color color, int order)
    {
        var shape = target.AddComponent<FlatShape>();
        shape.Kind = kind;
        shape.Size = size;
        shape.Color = color;
        shape.Order = order;
    }
}

/// <summary>Turns its object about z at a steady rate of game time.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond = 45f;

    protected override void OnUpdate()
    {
        var angles = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = angles with { Z = angles.Z + (DegreesPerSecond * World.Time.DeltaTime) };
    }
}

/// <summary>Points like a clock's second hand at the game time.</summary>
public sealed class ClockHand : Component
{
    protected override void OnUpdate() =>
        Transform.LocalEulerAngles = new Vector3(0, 0, -6f * World.Time.Time);
}

/// <summary>Blinks its shape once a second with a timed routine.</summary>
public sealed class BlinkByRoutine : Component
{
    protected override void OnStarted() => StartRoutine(Blink());

    private IEnumerator Blink()
    {
        var shape = GetComponent<FlatShape>()!;
        while (true)
        {
            yield return Wait.ForSeconds(0.5f);
            shape.Enabled = !shape.Enabled;
        }
    }
}

/// <summary>Blinks its shape with delayed calls by name.</summary>
public sealed class BlinkByDelayedCall : Component
{
    protected override void OnStarted() => InvokeRepeating(nameof(Toggle), 0.25f, 0.5f);

    public void Toggle()
    {
        var shape = GetComponent<FlatShape>()!;
        shape.Enabled = !shape.Enabled;
    }
}
