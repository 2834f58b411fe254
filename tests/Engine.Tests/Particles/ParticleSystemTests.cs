/*
 * Checks particle systems frame by frame in headless worlds: exact emission counts, the end of
 * one-shot systems, looping, stopping and clearing, control of child systems, and the look of
 * particles over their life. Make builds each system on an inactive object, applies the settings
 * and then switches the object on, which starts it unless PlayOnEnable is off. Tests then step the
 * host and read the particle count, the playing and emitting flags, or the visuals of a single
 * particle.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Particles;

namespace Engine.Tests.Particles;

public sealed class ParticleSystemTests
{
    private static ParticleSystem Make(World world, string name = "Effect", SceneObject? parent = null, Action<ParticleSystem>? setup = null)
    {
        var obj = world.CreateObject(name, parent);
        // The object stays off until the setup has run; otherwise the system could start playing
        // with default settings.
        obj.SetActive(false);
        var system = obj.AddComponent<ParticleSystem>();
        setup?.Invoke(system);
        obj.SetActive(true);
        return system;
    }

    [Theory]
    [InlineData(10f, 0, 10)]
    [InlineData(30f, 0, 30)]
    [InlineData(0f, 25, 25)]
    [InlineData(20f, 5, 25)]
    public void Rate_and_bursts_give_exact_counts_over_one_cycle(float rate, int burst, int expected)
    {
        // 100 frames of 0.01 seconds cover the one-second cycle exactly. Particles live for 5
        // seconds, so none die and the count equals all that were emitted, for example 20 x 1 + 5
        // = 25.
        using var host = HeadlessHost.CreateTemporary(frameSeconds: 0.01f);
        var system = Make(host.World, setup: s =>
        {
            (s.RateOverTime, s.Duration, s.Looping) = (rate, 1f, false);
            s.StartLifetime = 5f;
            if (burst > 0)
            {
                s.Bursts.Add(new ParticleBurst(0.5f, burst));
            }
        });

        host.Step(100);

        Assert.Equal(expected, system.ParticleCount);
        Assert.False(system.IsEmitting);
        // Emission is over, but the system counts as playing while particles are alive.
        Assert.True(system.IsPlaying);
    }

    [Fact]
    public void One_shot_systems_end_when_the_last_particle_dies_and_looping_ones_burst_every_cycle()
    {
        using var host = HeadlessHost.CreateTemporary(frameSeconds: 0.02f);
        var once = Make(host.World, "Once", setup: s => (s.RateOverTime, s.Looping, s.Duration, s.StartLifetime) = (0f, false, 0.5f, 0.3f));
        once.Bursts.Add(new ParticleBurst(0f, 8));
        // The burst was added after Make had already switched the system on, so Play is called
        // again to emit it. It is due at time 0, and the 8 particles must be there before any
        // frame runs.
        once.Play();
        var loop = Make(host.World, "Loop", setup: s => (s.RateOverTime, s.Looping, s.Duration, s.StartLifetime) = (0f, true, 0.5f, 0.2f));
        loop.Bursts.Add(new ParticleBurst(0.1f, 4));
        Assert.Equal(8, once.ParticleCount);

        host.StepUntil(() => !once.IsPlaying, 60, "one-shot ends");
        Assert.Equal(0, once.ParticleCount);

        var seen = 0;
        // 50 frames of 0.02 seconds are one second, or two cycles of 0.5. The particles live for
        // 0.2 seconds and are gone before the next burst, so each burst shows as one rise in the
        // count.
        for (var frame = 0; frame < 50; frame++)
        {
            var before = loop.ParticleCount;
            host.Step();
            if (loop.ParticleCount > before)
            {
                seen++;
            }
        }

        Assert.Equal(2, seen);
        Assert.True(loop.IsPlaying);
    }

    [Fact]
    public void Stop_lets_particles_live_out_switching_off_clears_and_switching_on_plays_again()
    {
        using var host = HeadlessHost.CreateTemporary();
        var system = Make(host.World, setup: s => (s.RateOverTime, s.StartLifetime) = (50f, 1f));
        system.Bursts.Add(new ParticleBurst(0f, 10));
        host.Step(30);
        var alive = system.ParticleCount;

        system.Stop();
        host.Step();
        // One frame after Stop, the count may fall but not grow, and must not drop to zero at
        // once.
        Assert.InRange(system.ParticleCount, 1, alive);
        Assert.False(system.IsEmitting);
        host.StepUntil(() => system.ParticleCount == 0, 120, "live out");
        Assert.False(system.IsPlaying);

        system.Play();
        host.Step(5);
        system.SceneObject.SetActive(false);
        Assert.Equal(0, system.ParticleCount);
        system.SceneObject.SetActive(true);
        // No frame has run since the object was switched on, so these 10 are the burst at time 0;
        // the rate of 50 a second has added nothing yet.
        Assert.Equal(10, system.ParticleCount);
        Assert.True(system.IsEmitting);
    }

    [Fact]
    public void Play_and_stop_reach_child_systems_and_each_keeps_its_own_start_colour()
    {
        using var host = HeadlessHost.CreateTemporary();
        var parent = Make(host.World, "Burst", setup: s => s.PlayOnEnable = false);
        // ToArray creates the children once; a lazy query would create new ones each time it was
        // read.
        var children = new[] { Color.Red, Color.Blue }.Select((c, i) => Make(host.World, $"Child{i}", parent.SceneObject, s =>
        {
            s.PlayOnEnable = false;
            s.StartColor = c;
            s.ColorAtDeath = Color.White;
        })).ToArray();

        // PlayOnEnable is off everywhere, so the children can only be emitting because the parent
        // passed the call on.
        parent.Play();
        host.Step(10);
        Assert.All(children, c => Assert.True(c.IsEmitting));
        children[1].GetVisual(0, out _, out _, out var colour);
        // After ten frames the start colour must be unchanged, so a white ColorAtDeath must not
        // tint it.
        Assert.Equal(Color.Blue, colour);

        // Clearing must empty the parent and its children at once, with no frame in between.
        parent.Stop(clear: true);
        Assert.All(children.Append(parent), c => Assert.Equal(0, c.ParticleCount));
        Assert.All(children, c => Assert.False(c.IsPlaying));
    }

    [Fact]
    public void Particles_fall_with_gravity_change_size_and_fade_over_life_and_repeat_with_a_seed()
    {
        // Runs the whole scenario in a fresh world for the given seed and returns positions, so
        // that two runs can be compared.
        Vector3[] Run(int seed)
        {
            using var host = HeadlessHost.CreateTemporary(seed);
            var system = Make(host.World, setup: s =>
            {
                (s.RateOverTime, s.GravityModifier, s.StartLifetime, s.StartSize) = (0f, 1f, 1f, 0.2f);
                s.SizeOverLifetime = new FloatRange(1f, 0f);
                s.StartSpeed = 0f;
            });
            // With a rate of 0 and no start speed, these three are the only particles, and gravity
            // alone moves them.
            system.Emit(3);
            system.GetVisual(0, out var start, out var startSize, out var startColour);
            host.Step(30);
            system.GetVisual(0, out var later, out var laterSize, out var laterColour);
            Assert.True(later.Y < start.Y - 0.5f, "falls");
            Assert.Equal(0.2f, startSize, 4);
            // Size runs from full to nothing over the one-second life. Between 0.05 and 0.15 of
            // the initial 0.2 means the particle is between a quarter and three quarters through
            // it.
            Assert.InRange(laterSize, 0.05f, 0.15f);
            Assert.True(laterColour.A < startColour.A);

            var spread = Make(host.World, "Spread", setup: s => s.RateOverTime = 100f);
            host.Step(10);
            return spread.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        // Arrays are compared element by element, so equal seeds must give the same positions in
        // the same order.
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }
}
