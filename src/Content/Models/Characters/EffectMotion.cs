using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;

namespace Content.Models.Characters;

/// <summary>
/// Makes a flame lick: its length and width pulse on a few out-of-step waves. Driven by the
/// game clock alone, so it draws nothing from the world's randomness.
/// </summary>
public sealed class Flicker : Component
{
    public float Phase { get; set; }

    /// <summary>How far the length swings either way (a share of it).</summary>
    public float Amount { get; set; } = 0.16f;

    private float clock;

    /// <summary>The scale at a moment: length along y, and a width that thins as the flame stretches.</summary>
    public static Vector3 ScaleAt(float time, float phase, float amount)
    {
        var wave = (0.6f * MathF.Sin((time * 17f) + phase)) + (0.4f * MathF.Sin((time * 29f) + (phase * 2.3f)));
        var length = 1f + (amount * wave);
        var width = 1f - (amount * 0.45f * wave);
        return new Vector3(width, length, width);
    }

    protected override void OnEnabled() => clock = 0f;

    protected override void OnUpdate()
    {
        clock += World.Time.DeltaTime;
        Transform.LocalScale = ScaleAt(clock, Phase, Amount);
    }
}

/// <summary>
/// Moves each child from where it was built along <see cref="Offset"/> over <see cref="Period"/>
/// seconds and starts it over, staggered: drops that fall and drip again, puffs that rise. The
/// child grows from <see cref="StartScale"/> to <see cref="EndScale"/> on the way.
/// </summary>
public sealed class Drift : Component
{
    public Vector3 Offset { get; set; } = new(0f, -0.3f, 0f);

    public float Period { get; set; } = 0.8f;

    public float StartScale { get; set; } = 1f;

    public float EndScale { get; set; } = 0.6f;

    /// <summary>Falling things speed up (true); rising ones ease out.</summary>
    public bool Falls { get; set; } = true;

    /// <summary>Whether each child thins away over the last part of its path (each needs its own material).</summary>
    public bool Fades { get; set; }

    private float clock;
    private Vector3[] homes = [];
    private float[] alphas = [];

    /// <summary>Where along the path (0 to 1) child <paramref name="index"/> of <paramref name="count"/> is at a moment.</summary>
    public static float Progress(float time, float period, int index, int count)
    {
        var t = (time / period) + (index / (float)Math.Max(count, 1));
        return t - MathF.Floor(t);
    }

    protected override void OnEnabled()
    {
        clock = 0f;
        if (homes.Length != SceneObject.ChildCount)
        {
            homes = [.. SceneObject.Children.Select(c => c.Transform.LocalPosition)];
            alphas = [.. SceneObject.Children.Select(c => c.GetComponent<MeshRenderer>()?.Material?.Color.A ?? 1f)];
        }

        Place();
    }

    protected override void OnUpdate()
    {
        clock += World.Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        var count = Math.Min(homes.Length, SceneObject.ChildCount);
        for (var i = 0; i < count; i++)
        {
            var p = Progress(clock, Period, i, count);
            var along = Falls ? p * p : 1f - ((1f - p) * (1f - p));
            var child = SceneObject.GetChild(i).Transform;
            child.LocalPosition = homes[i] + (Offset * along);
            child.LocalScale = new Vector3(StartScale + ((EndScale - StartScale) * p));
            if (Fades && SceneObject.GetChild(i).GetComponent<MeshRenderer>()?.Material is { } material)
            {
                var fade = p < 0.6f ? 1f : 1f - ((p - 0.6f) / 0.4f);
                material.Color = material.Color.WithAlpha(alphas[i] * fade);
            }
        }
    }
}

/// <summary>
/// Keeps its children hidden for a moment after it is shown, then pops them in: the bomb's
/// white eyes open once the blast's blackening has taken hold, so the blackening passes them by.
/// </summary>
public sealed class ShowAfter : Component
{
    public float Delay { get; set; } = 0.12f;

    private float clock;

    protected override void OnEnabled()
    {
        clock = 0f;
        SetChildren(false);
    }

    protected override void OnUpdate()
    {
        if (clock > Delay + 0.2f)
        {
            return;
        }

        clock += World.Time.DeltaTime;
        if (clock < Delay)
        {
            return;
        }

        SetChildren(true);

        // A quick overshoot as they open.
        var t = Math.Clamp((clock - Delay) / 0.2f, 0f, 1f);
        Transform.LocalScale = new Vector3(1f + (0.25f * MathF.Sin(t * MathF.PI)));
    }

    private void SetChildren(bool on)
    {
        foreach (var child in SceneObject.Children)
        {
            child.SetActive(on);
        }
    }
}

/// <summary>
/// Hides its children when shown, then pops them in after <see cref="Delay"/>: they swell past
/// full size, shrink away over <see cref="Duration"/> seconds and hide again, turning as they go.
/// The blast's flash, shown once the blackening has taken hold so it stays bright.
/// </summary>
public sealed class Pop : Component
{
    public float Delay { get; set; } = 0.12f;

    public float Duration { get; set; } = 0.4f;

    /// <summary>Degrees per second about the object's z axis.</summary>
    public float Turn { get; set; }

    /// <summary>Swells in depth too (a round cloud), not only across (a flat card).</summary>
    public bool Uniform { get; set; }

    private float clock;
    private bool shown = true;

    /// <summary>The size (0 to about 1.15) at a share <paramref name="t"/> of the pop: a fast swell, then a slower shrink.</summary>
    public static float ScaleAt(float t)
    {
        if (t is <= 0f or >= 1f)
        {
            return 0f;
        }

        if (t < 0.2f)
        {
            var u = t / 0.2f;
            return 1.15f * (1f - ((1f - u) * (1f - u)));
        }

        var v = (t - 0.2f) / 0.8f;
        return 1.15f * (1f - (v * v));
    }

    protected override void OnEnabled()
    {
        clock = 0f;
        SetChildren(false);
        Transform.LocalScale = Vector3.Zero;
    }

    protected override void OnUpdate()
    {
        clock += World.Time.DeltaTime;
        var t = (clock - Delay) / Duration;
        var on = t is > 0f and < 1f;
        SetChildren(on);
        if (on)
        {
            var s = ScaleAt(t);
            Transform.LocalScale = new Vector3(s, s, Uniform ? s : 1f);
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Turn * (clock - Delay) * MathF.PI / 180f);
        }
    }

    private void SetChildren(bool on)
    {
        if (shown == on)
        {
            return;
        }

        shown = on;
        foreach (var child in SceneObject.Children)
        {
            child.SetActive(on);
        }
    }
}

/// <summary>
/// While its object shows, the face parts it names are not drawn: the reaction's own eyes and
/// mouth (the bomb's white eyes, the retch's swirls, the sour pucker) take their place over
/// whatever face the game has set. Only the renderers are switched, so the face routines keep
/// showing and hiding the parts as they always do.
/// </summary>
public sealed class FaceCover : Component
{
    public SceneObject[] Covered { get; set; } = [];

    protected override void OnEnabled() => Draw(false);

    protected override void OnDisabled() => Draw(true);

    private void Draw(bool drawn)
    {
        foreach (var part in Covered)
        {
            foreach (var renderer in part.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                renderer.Enabled = drawn;
            }
        }
    }
}

/// <summary>
/// On a closed eye: the calm lid (a happy arc, also the blink) shows unless the tears do; the
/// tears come with a squeezed-shut lid of their own, so crying never reads as laughing.
/// </summary>
public sealed class CryingLid : Component
{
    public SceneObject? Tears { get; set; }

    public SceneObject? CalmLid { get; set; }

    protected override void OnEnabled() => Sync();

    protected override void OnLateUpdate() => Sync();

    private void Sync()
    {
        if (Tears is not null && CalmLid is not null && CalmLid.ActiveSelf == Tears.ActiveSelf)
        {
            CalmLid.SetActive(!Tears.ActiveSelf);
        }
    }
}

/// <summary>
/// Shows the sour face (its child) while the face wears the coloured material and no retch is
/// showing: that is the lemon, and the sick face of the dark cuisine brings its own eyes.
/// </summary>
public sealed class SourWatch : Component
{
    public MeshRenderer? Face { get; set; }

    public Material? Sour { get; set; }

    public SceneObject? Retch { get; set; }

    public SceneObject? Pucker { get; set; }

    protected override void OnLateUpdate()
    {
        if (Pucker is null)
        {
            return;
        }

        var sour = Face is not null && Sour is not null && ReferenceEquals(Face.Material, Sour) && Retch?.ActiveInHierarchy != true;
        if (Pucker.ActiveSelf != sour)
        {
            Pucker.SetActive(sour);
        }
    }
}

/// <summary>Shakes its object side to side on the game clock: a shiver.</summary>
public sealed class Shiver : Component
{
    public float Amount { get; set; } = 0.008f;

    public float Speed { get; set; } = 55f;

    private float clock;
    private Vector3 home;
    private bool placed;

    protected override void OnEnabled()
    {
        if (!placed)
        {
            home = Transform.LocalPosition;
            placed = true;
        }

        clock = 0f;
    }

    protected override void OnUpdate()
    {
        clock += World.Time.DeltaTime;
        Transform.LocalPosition = home + new Vector3(Amount * MathF.Sin(clock * Speed), 0f, 0f);
    }
}

/// <summary>
/// Holds its materials as built for <see cref="Hold"/> seconds after it is shown, then thins them
/// all together to nothing over <see cref="Duration"/>: the bomb's soot and singed hair go as one,
/// in step with the dusting on the rest of the character.
/// </summary>
public sealed class SootFade : Component
{
    public float Hold { get; set; } = 2.4f;

    public float Duration { get; set; } = 1.5f;

    public IReadOnlyList<Material> Materials
    {
        get => materials;
        set
        {
            materials = [.. value];
            alphas = [.. value.Select(m => m.Color.A)];
        }
    }

    private Material[] materials = [];
    private float[] alphas = [];
    private float clock;

    /// <summary>How much of the soot is left at a time after the blast: all of it, then an even ease to none.</summary>
    public static float LeftAt(float time, float hold, float duration)
    {
        var t = Math.Clamp((time - hold) / duration, 0f, 1f);
        return 0.5f + (0.5f * MathF.Cos(t * MathF.PI));
    }

    protected override void OnEnabled()
    {
        clock = 0f;
        Apply();
    }

    protected override void OnUpdate()
    {
        clock += World.Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        var left = LeftAt(clock, Hold, Duration);
        for (var i = 0; i < materials.Length; i++)
        {
            materials[i].Color = materials[i].Color.WithAlpha(alphas[i] * left);
        }
    }
}

/// <summary>
/// Keeps its children's meshes above a world height (a table top) after the animation has moved
/// them: a child that would sink below it is lifted to lie on it. <see cref="Sits"/> children rest
/// on it exactly, lowered too, so a puddle stays on the cloth while the head bobs above it.
/// </summary>
public sealed class Floor : Component
{
    public float Height { get; set; }

    public bool Sits { get; set; }

    protected override void OnLateUpdate()
    {
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.GetComponent<MeshRenderer>() is not { Mesh: { } mesh })
            {
                continue;
            }

            var (lo, hi) = mesh.Bounds;
            var lowest = float.MaxValue;
            for (var corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) == 0 ? lo.X : hi.X, (corner & 2) == 0 ? lo.Y : hi.Y, (corner & 4) == 0 ? lo.Z : hi.Z);
                lowest = MathF.Min(lowest, child.Transform.TransformPoint(local).Y);
            }

            if (lowest < Height || (Sits && lowest > Height))
            {
                child.Transform.Position += new Vector3(0f, Height - lowest, 0f);
            }
        }
    }
}
