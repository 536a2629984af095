/*
 * Checks the particle simulation, first by stepping an effect directly and then inside a running
 * engine. The direct tests build an effect with a fixed seed and no lifetime jitter, call Play,
 * and advance it in small equal steps, so that the number of live particles follows from rate,
 * burst, lifetime and elapsed time. The engine test leaves playing and stepping to the world.
 */
using System.Numerics;
using Velloria.Engine.Scene3D;

namespace Velloria.Engine.Tests.Scene3D;

public class ParticleEffectTests
{
    private static ParticleEffect Effect(float duration = 1f, float rate = 20f, int burst = 0, float lifetime = 0.5f, bool loop = false, int max = 1000) => new()
    {
        Duration = duration, EmissionRate = rate, Burst = burst, Lifetime = lifetime, LifetimeJitter = 0f, Loop = loop, MaxParticles = max, Seed = 7,
    };

    /// <summary>
    /// Takes whole steps until the time is covered. The small margin keeps rounding in the summed t
    /// from adding one more step: 0.25 s is 15 steps of 1/60 s.
    /// </summary>
    private static void Run(ParticleEffect p, float seconds, float step = 1f / 60f)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += step) p.Simulate(step);
    }

    [Fact]
    public void An_effect_releases_its_burst_and_rate_for_its_duration_and_plays_until_the_last_particle_dies()
    {
        var p = Effect(duration: 1f, rate: 30f, burst: 5, lifetime: 0.5f);
        p.Play();
        // Play releases the burst itself, before any simulation step.
        Assert.Equal(5, p.AliveCount);
        Run(p, 0.25f);
        Assert.InRange(p.AliveCount, 5 + 6, 5 + 8); // 30/s for a quarter second, give or take one
        // The effect is now 1.05 s old, past its duration. Particles born between about 0.55 s and
        // 1.0 s survive, roughly 0.45 × 30 = 13.5.
        Run(p, 0.8f);
        Assert.False(p.IsEmitting);
        Assert.True(p.IsPlaying); // the last ones are still alive
        Assert.InRange(p.AliveCount, 13, 17); // those born in the last half second
        Run(p, 0.5f);
        Assert.False(p.IsPlaying);
        Assert.Equal(0, p.AliveCount);
    }

    [Fact]
    public void A_looping_effect_goes_on_and_the_cap_holds()
    {
        var p = Effect(duration: 0.5f, rate: 1000f, burst: 50, lifetime: 2f, loop: true, max: 64);
        p.Play();
        // Without the cap, 1000 per second living 2 s would build up to about 2000 particles.
        Run(p, 3f);
        Assert.True(p.IsEmitting);
        Assert.Equal(64, p.AliveCount);
        p.Stop();
        // This outlasts the 2 s lifetime, so even a particle born just before Stop is gone.
        Run(p, 2.1f);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void Particles_fly_under_gravity_grow_and_fade_as_set_and_a_seed_repeats_exactly()
    {
        ParticleEffect Make()
        {
            var p = Effect(duration: 0.1f, rate: 0f, burst: 20, lifetime: 1f);
            p.Shape = ParticleShape.Cone;
            p.ConeAngle = 10f;
            p.StartSpeed = 10f;
            p.SpeedJitter = 0f;
            p.Gravity = new Vector3(0, -20f, 0);
            p.StartSize = 1f;
            p.EndSize = 3f;
            p.StartColor = new Color(1, 1, 1, 1);
            p.EndColor = new Color(1, 0, 0, 0);
            return p;
        }
        var a = Make();
        a.Play();
        // At the edge of the cone the upward speed is 10 × cos 10°, about 9.85, so 9.8 is just
        // below the lowest possible value.
        foreach (var q in a.Particles) Assert.True(q.Velocity.Y > 9.8f, "flies up within the cone");
        // Half of the 1 s lifetime: size is midway between 1 and 3, and alpha midway between 1 and
        // 0.
        Run(a, 0.5f);
        var halfway = a.Particles[0];
        Assert.Equal(2f, a.SizeOf(halfway), 1);
        Assert.Equal(0.5f, a.ColorOf(halfway).A, 1);
        Assert.InRange(halfway.Velocity.Y, -0.5f, 0.5f); // 10 up, minus 20 × 0.5 s
        Run(a, 0.5f);
        foreach (var q in a.Particles) Assert.True(q.Velocity.Y < -5f);

        var b = Make();
        b.Play();
        // One run of 60 steps matches the two runs of 30 above. The comparison is exact, so step
        // size and count must agree.
        Run(b, 1f);
        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
    }

    [Fact]
    public void An_effect_in_the_world_plays_when_enabled_on_the_frame_clock()
    {
        using var e = new EngineFixture();
        var go = new GameObject("Sparkles");
        var template = go.AddComponent<ParticleEffect>();
        template.Duration = 0.5f;
        template.Lifetime = 0.25f;
        template.Burst = 10;
        var live = e.World.Instantiate(go).GetComponent<ParticleEffect>()!;
        Assert.True(live.IsPlaying);
        Assert.Equal(10, live.AliveCount);
        Assert.False(template.IsPlaying); // the template is never enabled
        e.Host.Step();
        // Duration plus lifetime is 0.75 s before any jitter, so one frame of a full second
        // finishes the effect.
        e.Host.StepAfter(1.0);
        Assert.False(live.IsPlaying);

        live.Enabled = false;
        live.Enabled = true; // plays again
        Assert.True(live.IsPlaying);
    }
}
