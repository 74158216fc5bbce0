/*
 * Checks a particle emitter's bursts, continuous emission, limits and memory use. MakeEmitter
 * gives each test the same seeded emitter, with lifetimes of 0.5 to 1 s, and the test then emits
 * or plays and steps the host. Frames last 1/60 s, so the step counts are chosen against those
 * lifetimes.
 */
using System.Numerics;
using Dunefall.Engine.Rendering;

namespace Dunefall.Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    private static ParticleEmitter MakeEmitter(HeadlessHost host)
    {
        var e = new SceneObject("Sparks").AddComponent<ParticleEmitter>();
        e.Seed = 7;
        e.StartLifetime = new FloatRange(0.5f, 1f);
        e.StartSpeed = new FloatRange(2f);
        e.Gravity = new Vector3(0, -10, 0);
        return e;
    }

    [Fact]
    public void Burst_particles_fall_fade_and_die_within_their_lifetime()
    {
        var host = new HeadlessHost();
        var e = MakeEmitter(host);
        // With no spread each particle starts straight up at 2 u/s, which the height check below
        // relies on.
        e.SpreadAngle = 0;
        e.Emit(10);
        Assert.Equal(10, e.ParticleCount);
        Assert.False(e.IsEmitting);
        host.Step(15); // 0.25 s
        Assert.Equal(10, e.ParticleCount);
        foreach (var p in e.Particles)
        {
            Assert.Equal(0.25f, p.Age, 3);
            // After 0.25 s gravity has taken 10 × 0.25 = 2.5 off the launch speed, leaving about
            // -0.5 u/s, yet the particle is still above its start.
            Assert.True(p.Velocity.Y < 2f); // gravity acts
            Assert.True(p.Position.Y > 0);  // launched upwards
            var c = e.ColorOf(p);
            Assert.Equal(1f - p.Age / p.Lifetime, c.A, 3);
        }
        // 15 + 50 frames are about 1.08 s, just past the longest lifetime of 1 s.
        host.Step(50); // past the longest lifetime
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void Stop_ends_emission_but_live_particles_age_out()
    {
        var host = new HeadlessHost();
        var e = MakeEmitter(host);
        e.EmissionRate = 60;
        e.Looping = true;
        e.Play();
        host.Step(30);
        // A rate of 60 adds about one particle per frame. The lower bound leaves room for
        // short-lived ones dying near 0.5 s.
        Assert.InRange(e.ParticleCount, 20, 31);
        e.Stop();
        int before = e.ParticleCount;
        host.Step();
        Assert.True(e.ParticleCount <= before && e.ParticleCount > 0);
        Assert.True(e.IsAlive);
        host.Step(61);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Duration_limits_emission_and_the_cap_drops_extra_particles()
    {
        var host = new HeadlessHost();
        var e = MakeEmitter(host);
        e.EmissionRate = 100;
        e.Duration = 0.5f;
        e.MaxParticles = 30;
        // Nothing dies within the one second run, so the count shows the cap alone: 100 per second
        // for 0.5 s would give 50, and 30 are kept.
        e.StartLifetime = new FloatRange(10f);
        e.Play();
        host.Step(60);
        Assert.False(e.IsEmitting);
        Assert.Equal(30, e.ParticleCount);
    }

    [Fact]
    public void A_running_emitter_allocates_nothing_per_frame_and_returns_its_array_to_the_pool()
    {
        var host = new HeadlessHost();
        var e = MakeEmitter(host);
        e.MaxParticles = 321;
        e.EmissionRate = 200;
        e.Looping = true;
        e.Play();
        // The first frames let the emitter do its one-time allocations before the measurement
        // starts.
        host.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Simulate is called directly so that the host's own allocations are not counted. 100
        // frames are about 1.67 s, longer than any lifetime, so births and deaths are both
        // covered.
        for (int i = 0; i < 100; i++) e.Simulate(1f / 60f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());

        // Free arrays are counted by size, so the baseline is read for this emitter's own capacity
        // right before it is destroyed.
        int free = ParticlePool.FreeCount(321);
        EngineObject.DestroyImmediate(e.SceneObject);
        Assert.Equal(free + 1, ParticlePool.FreeCount(321));
    }
}
