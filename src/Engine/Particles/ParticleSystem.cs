using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Particles;

/// <summary>A value picked uniformly between two ends each time it is used.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Pick(Rng random) => Min == Max ? Min : random.Range(Min, Max);

    public float Lerp(float t) => Min + ((Max - Min) * t);
}

public readonly record struct ParticleBurst(float Time, int Count);

public enum EmitterShape
{
    /// <summary>From the origin in every direction.</summary>
    Sphere,

    /// <summary>From the origin, within <see cref="ParticleSystem.ConeAngle"/> of the object's up.</summary>
    Cone,
}

public enum SimulationSpace
{
    /// <summary>Particles stay where they were born when the emitter moves.</summary>
    World,

    /// <summary>Particles move with the emitter.</summary>
    Local,
}

public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
}

/// <summary>
/// Soft round sprites born at a rate and in bursts, living a while under gravity while their size
/// and colour change over their life. Particles live in an array made once, so a running system
/// allocates nothing. Play and Stop reach the child systems below by default; switching the
/// object off clears the particles and switching it on plays again from the start.
/// </summary>
public sealed class ParticleSystem : Component
{
    [NotCopied]
    internal UI.CanvasMembership CanvasMembership;

    /// <summary>Whether it sits in a screen canvas's tree: the UI then draws it in the canvas's order, in view pixels, and the 3D cameras do not.</summary>
    public bool IsCanvasContent => CanvasMembership.Current;

    private readonly List<ParticleSystem> family = [];
    private List<ParticleBurst> bursts = [];

    // Live particles belong to the running system: a copy or a template starts empty.
    [NotCopied]
    private Particle[] particles = [];
    [NotCopied]
    private int count;
    private float cycleTime;
    private float rateCarry;
    private bool emitting;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; } = true;

    /// <summary>Starts playing every time the object is switched on.</summary>
    public bool PlayOnEnable { get; set; } = true;

    public FloatRange StartLifetime { get; set; } = new(0.8f, 1.2f);

    public FloatRange StartSpeed { get; set; } = new(1f, 2f);

    public FloatRange StartSize { get; set; } = new(0.08f, 0.12f);

    /// <summary>The colour new particles are born with; code sets it to recolour an effect.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>How much of the world's gravity pulls on particles (0 floats, 1 falls like a stone).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles born per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public int MaxParticles { get; set; } = 200;

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;

    /// <summary>Particles are born within this distance of the origin.</summary>
    public float ShapeRadius { get; set; } = 0.05f;

    /// <summary>The cone's half-angle in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Size multiplier at birth (Min) and at death (Max), eased between.</summary>
    public FloatRange SizeOverLifetime { get; set; } = new(1f, 1f);

    /// <summary>Tint at birth, multiplied with the start colour.</summary>
    public Color ColorAtBirth { get; set; } = Color.White;

    /// <summary>Tint at death, multiplied with the start colour (fade out with alpha 0).</summary>
    public Color ColorAtDeath { get; set; } = Color.White.WithAlpha(0f);

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.World;

    /// <summary>A picture for each particle; null draws a soft round dot.</summary>
    public Texture? Texture { get; set; }

    public IList<ParticleBurst> Bursts => bursts;

    /// <summary>True from Play until stopped, or until a one-shot cycle ended and its last particle died.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsEmitting => emitting;

    public int ParticleCount => count;

    /// <summary>The live particles, in the simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public void Play(bool withChildren = true)
    {
        foreach (var system in Family(withChildren))
        {
            system.PlayOne();
        }
    }

    /// <summary>Stops emitting; the live particles finish their lives unless clear is set.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var system in Family(withChildren))
        {
            system.emitting = false;
            if (clear)
            {
                system.count = 0;
                system.IsPlaying = false;
            }
        }
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var system in Family(withChildren))
        {
            system.count = 0;
        }
    }

    /// <summary>Births particles at once, playing or not.</summary>
    public void Emit(int number)
    {
        EnsureCapacity();
        var random = World.Random;
        for (var i = 0; i < number && count < particles.Length; i++)
        {
            particles[count++] = Spawn(random);
        }
    }

    /// <summary>A particle's look right now: world position, size and colour.</summary>
    public void GetVisual(int index, out Vector3 worldPosition, out float size, out Color color)
    {
        ref readonly var p = ref particles[index];
        var life = p.Lifetime > 0f ? Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 1f;
        worldPosition = SimulationSpace == SimulationSpace.Local ? Transform.TransformPoint(p.Position) : p.Position;
        var eased = life * life * (3f - (2f * life));
        size = p.StartSize * SizeOverLifetime.Lerp(eased);
        color = p.StartColor * Color.Lerp(ColorAtBirth, ColorAtDeath, life);
    }

    /// <summary>Moves the system on by game seconds; the particle system manager calls it every frame.</summary>
    public void Simulate(float deltaSeconds)
    {
        if (deltaSeconds <= 0f)
        {
            return;
        }

        var gravity = new Vector3(0f, -9.81f * GravityModifier * deltaSeconds, 0f);
        for (var i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += deltaSeconds;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove keeps the live ones packed at the front.
                particles[i] = particles[--count];
                continue;
            }

            p.Velocity += gravity;
            p.Position += p.Velocity * deltaSeconds;
            i++;
        }

        if (emitting)
        {
            Emit(deltaSeconds);
        }

        if (!emitting && count == 0)
        {
            IsPlaying = false;
        }
    }

    protected internal override void OnEnabled()
    {
        ActiveSet<ParticleSystem>.Of(World).Add(this);
        ParticleSystemManager.For(World);
        if (PlayOnEnable)
        {
            PlayOne();
        }
    }

    protected internal override void OnDisabled()
    {
        ActiveSet<ParticleSystem>.Of(World).Remove(this);
        emitting = false;
        IsPlaying = false;
        count = 0;
    }

    private void PlayOne()
    {
        EnsureCapacity();
        cycleTime = 0f;
        rateCarry = 0f;
        emitting = true;
        IsPlaying = true;
        FireBursts(-1f, 0f);
    }

    private void Emit(float deltaSeconds)
    {
        // Frame steps summed in floats fall a hair short of the cycle end (100 x 0.01 < 1),
        // so both the cycle end and the particle count allow for that much rounding.
        const float Rounding = 1e-4f;
        var before = cycleTime;
        cycleTime += deltaSeconds;
        var duration = MathF.Max(Duration, 1e-3f);
        if (cycleTime < duration && duration - cycleTime < Rounding)
        {
            cycleTime = duration;
        }

        var end = MathF.Min(cycleTime, duration);
        rateCarry += RateOverTime * (end - before);
        var born = (int)(rateCarry + Rounding);
        rateCarry -= born;
        Emit(born);
        FireBursts(before, end);
        if (cycleTime >= duration)
        {
            if (Looping)
            {
                cycleTime -= duration;
                FireBursts(-1f, cycleTime);
            }
            else
            {
                emitting = false;
            }
        }
    }

    /// <summary>Bursts whose time lies in (after, upTo].</summary>
    private void FireBursts(float after, float upTo)
    {
        for (var i = 0; i < bursts.Count; i++)
        {
            if (bursts[i].Time > after && bursts[i].Time <= upTo)
            {
                Emit(bursts[i].Count);
            }
        }
    }

    private Particle Spawn(Rng random)
    {
        var direction = Shape == EmitterShape.Sphere ? RandomDirection(random) : RandomConeDirection(random);
        var offset = direction * (ShapeRadius * random.Value);
        var speed = StartSpeed.Pick(random);
        var particle = new Particle
        {
            Lifetime = MathF.Max(StartLifetime.Pick(random), 1e-3f),
            StartSize = StartSize.Pick(random),
            StartColor = StartColor,
        };
        if (SimulationSpace == SimulationSpace.World)
        {
            particle.Position = Transform.TransformPoint(offset);
            particle.Velocity = Transform.TransformDirection(direction) * speed;
        }
        else
        {
            particle.Position = offset;
            particle.Velocity = direction * speed;
        }

        return particle;
    }

    private static Vector3 RandomDirection(Rng random)
    {
        var z = random.Range(-1f, 1f);
        var angle = random.Range(0f, MathF.PI * 2f);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    private Vector3 RandomConeDirection(Rng random)
    {
        var maxTilt = Math.Clamp(ConeAngle, 0f, 180f) * Euler.Deg2Rad;
        var cosTilt = random.Range(MathF.Cos(maxTilt), 1f);
        var sinTilt = MathF.Sqrt(MathF.Max(0f, 1f - (cosTilt * cosTilt)));
        var angle = random.Range(0f, MathF.PI * 2f);
        return new Vector3(sinTilt * MathF.Cos(angle), cosTilt, sinTilt * MathF.Sin(angle));
    }

    private void EnsureCapacity()
    {
        var wanted = Math.Max(1, MaxParticles);
        if (particles.Length != wanted)
        {
            var resized = new Particle[wanted];
            count = Math.Min(count, wanted);
            Array.Copy(particles, resized, count);
            particles = resized;
        }
    }

    private List<ParticleSystem> Family(bool withChildren)
    {
        family.Clear();
        if (withChildren)
        {
            SceneObject.CollectComponents(family, includeInactive: false);
        }
        else
        {
            family.Add(this);
        }

        return family;
    }
}

/// <summary>Steps every playing particle system once a frame on game time.</summary>
public sealed class ParticleSystemManager : WorldSystem
{
    public static ParticleSystemManager For(World world) => world.GetSystem<ParticleSystemManager>() ?? world.AddSystem(new ParticleSystemManager());

    public override void Update()
    {
        var systems = ActiveSet<ParticleSystem>.Of(World);
        var delta = World.Time.DeltaTime;
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].Simulate(delta);
        }
    }
}
