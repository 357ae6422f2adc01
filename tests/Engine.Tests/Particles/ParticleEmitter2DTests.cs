/*
 * Steps a 2D particle emitter in 0.1 s frames and checks its particle count, motion, pausing and
 * automatic start. The constructor adds the emitter to an active object, which already starts it,
 * so tests that need their own settings call Stop with clear first, configure it, and then call
 * Play.
 */
namespace Wordvale.Engine.Tests.Particles;

[Collection(EngineLogCollection.Name)]
public sealed class ParticleEmitter2DTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: 0.1f);
    private readonly ParticleEmitter2D _emitter;

    public ParticleEmitter2DTests()
    {
        _emitter = new SceneObject("spark").AddComponent<ParticleEmitter2D>();
        _emitter.Sprite = new Sprite(Texture.Solid(4, 4, default), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_burst_then_a_steady_rate_for_the_duration_then_the_rest_die_out()
    {
        _emitter.Stop(clear: true);
        _emitter.Burst = 5;
        _emitter.EmissionRate = 10f;
        _emitter.Duration = 0.5f;
        _emitter.Loop = false;
        _emitter.Lifetime = 1f;
        _emitter.Play();
        // The burst is emitted inside Play, before any frame has run.
        Assert.Equal(5, _emitter.ParticleCount);

        _host.Step(5); // 0.5 s at 10 a second
        // Five from the burst plus 0.5 s × 10 a second.
        Assert.Equal(10, _emitter.ParticleCount);
        _host.Step(6); // the burst has died, the steady ones follow
        // At 1.1 s the burst has outlived its 1 s lifetime, so at most the five steady particles
        // are left.
        Assert.InRange(_emitter.ParticleCount, 0, 5);
        _host.Step(10);
        Assert.Equal(0, _emitter.ParticleCount);
        // Without looping, the emitter stops by itself once its duration is over and the last
        // particle has died.
        Assert.False(_emitter.IsPlaying);
    }

    [Fact]
    public void Particles_fly_in_their_cone_fall_fade_and_respect_the_cap()
    {
        _emitter.Stop(clear: true);
        _emitter.Seed = 3;
        _emitter.Direction = 90f;
        // No spread and a direction of 90 degrees send every particle straight up, which is why x
        // stays 0 below.
        _emitter.Spread = 0f;
        _emitter.Speed = 2f;
        _emitter.Gravity = new Vector2(0f, -10f);
        _emitter.EmissionRate = 0f;
        _emitter.Burst = 100;
        // Caps the burst of 100 at eight.
        _emitter.MaxParticles = 8;
        _emitter.Play();
        Assert.Equal(8, _emitter.ParticleCount);

        _host.Step(1);
        var p = _emitter.Particles[0];
        Assert.Equal(0f, p.Position.x, 1e-5f);
        // Gravity takes 10 × 0.1 = 1 off the speed of 2 before the move, so the particle rises
        // 0.1.
        Assert.Equal((2f - 1f) * 0.1f, p.Position.y, 1e-5f); // velocity after gravity, times the step
        Assert.Equal(0.1f, p.Progress, 1e-5f);
        Assert.True(_emitter.ColorOf(p).a < 1f);
        Assert.True(_emitter.TryGetWorldBounds(out _));
    }

    [Fact]
    public void Pausing_freezes_and_play_resumes()
    {
        _emitter.Stop(clear: true);
        _emitter.Burst = 1;
        _emitter.EmissionRate = 0f;
        _emitter.Play();
        _host.Step(1);
        var age = _emitter.Particles[0].Age;
        _emitter.Pause();
        _host.Step(3);
        Assert.Equal(age, _emitter.Particles[0].Age);
        _emitter.Play();
        _host.Step(1);
        Assert.True(_emitter.Particles[0].Age > age);
        // Play after Pause continues the same run: a restart would have emitted the burst again.
        Assert.Equal(1, _emitter.ParticleCount);
    }

    [Fact]
    public void It_draws_as_particles_and_starts_on_enable()
    {
        Assert.Equal(DrawKind.Particles, _emitter.Kind);
        // No Play call was made here; enabling the component was enough.
        Assert.True(_emitter.IsPlaying);
    }
}
