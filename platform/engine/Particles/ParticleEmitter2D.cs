using Wordvale.Engine.Core;
using Wordvale.Engine.Mathematics;
using Wordvale.Engine.Rendering;
using Wordvale.Engine.Resources;

namespace Wordvale.Engine.Particles;

/// <summary>
/// A 2D particle emitter drawn as copies of one sprite: a burst when it starts, then a steady
/// rate for its duration (again and again when looping). Particles live in the emitter's local
/// space, fly out within a cone, fall with their gravity and fade and scale from their start to
/// their end values. It steps in the behaviours' per-frame step on game time; paused, it keeps
/// its particles still; stopped, it lets them finish (or clears them).
/// </summary>
public sealed class ParticleEmitter2D : Renderer
{
    private Particle2D[] _particles = [];
    private int _count;
    private double _emitDebt;
    private float _elapsed;
    private Random _random = new(1);
    private int _seed = 1;
    private bool _emitting;

    public Sprite? Sprite { get; set; }

    public int MaxParticles { get; set; } = 64;

    /// <summary>Particles emitted at once when it starts playing.</summary>
    public int Burst { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Seconds of emission per cycle.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; } = true;

    public float Lifetime { get; set; } = 1f;

    public float Speed { get; set; } = 2f;

    /// <summary>Degrees from +x, anticlockwise.</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Width of the cone in degrees, centred on <see cref="Direction"/>.</summary>
    public float Spread { get; set; } = 30f;

    public Vector2 Gravity { get; set; }

    /// <summary>World units.</summary>
    public float StartSize { get; set; } = 0.25f;

    public float EndSize { get; set; } = 0.25f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Seeds the emitter's own random numbers, so a run repeats exactly.</summary>
    public int Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            _random = new Random(value);
        }
    }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle2D> Particles => _particles.AsSpan(0, _count);

    public override DrawKind Kind => DrawKind.Particles;

    internal override long BatchKey => Sprite?.Texture.SortKey ?? 0;

    /// <summary>Starts a new cycle with its burst; a paused emitter resumes where it was.</summary>
    public void Play()
    {
        if (IsPaused)
        {
            IsPaused = false;
            return;
        }

        IsPlaying = true;
        _emitting = true;
        _elapsed = 0f;
        _emitDebt = 0;
        Emit(Burst);
    }

    /// <summary>Freezes emission and motion; the particles stay where they are.</summary>
    public void Pause()
    {
        if (IsPlaying)
        {
            IsPaused = true;
        }
    }

    /// <summary>Ends emission; the live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        IsPaused = false;
        if (clear)
        {
            _count = 0;
            IsPlaying = false;
        }
    }

    /// <summary>Emits up to <paramref name="count"/> particles now, within <see cref="MaxParticles"/>.</summary>
    public void Emit(int count)
    {
        var room = Math.Max(0, MaxParticles) - _count;
        count = Math.Min(count, room);
        if (count <= 0)
        {
            return;
        }

        if (_particles.Length < _count + count)
        {
            Array.Resize(ref _particles, Math.Max(MaxParticles, _count + count));
        }

        for (var i = 0; i < count; i++)
        {
            var angle = (Direction + ((float)_random.NextDouble() - 0.5f) * Spread) * (MathF.PI / 180f);
            _particles[_count++] = new Particle2D
            {
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * Speed,
                Lifetime = Lifetime,
            };
        }
    }

    /// <summary>Advances the emitter by <paramref name="seconds"/>; nothing while paused or not playing.</summary>
    public void Simulate(float seconds)
    {
        if (!IsPlaying || IsPaused || seconds <= 0f)
        {
            return;
        }

        var alive = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }

            p.Velocity += Gravity * seconds;
            p.Position += p.Velocity * seconds;
            _particles[alive++] = p;
        }

        _count = alive;
        if (_emitting)
        {
            var emitFor = seconds;
            _elapsed += seconds;
            if (_elapsed >= Duration)
            {
                if (Loop && Duration > 0f)
                {
                    _elapsed %= Duration;
                }
                else
                {
                    emitFor -= _elapsed - Duration;
                    _emitting = false;
                }
            }

            _emitDebt += Math.Max(0f, EmissionRate) * Math.Max(0f, emitFor);
            var whole = (int)_emitDebt;
            _emitDebt -= whole;
            Emit(whole);
        }

        if (!_emitting && _count == 0)
        {
            IsPlaying = false;
        }
    }

    public Color ColorOf(in Particle2D particle) => Color.Lerp(StartColor, EndColor, particle.Progress);

    public float SizeOf(in Particle2D particle) => StartSize + (EndSize - StartSize) * particle.Progress;

    public override bool TryGetWorldBounds(out Rect bounds)
    {
        bounds = default;
        if (Sprite is null || _count == 0 || Color.a <= 0f)
        {
            return false;
        }

        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(float.MinValue, float.MinValue);
        foreach (ref readonly var p in Particles)
        {
            var half = MathF.Max(StartSize, EndSize) * 0.5f;
            min = Vector2.Min(min, p.Position - new Vector2(half, half));
            max = Vector2.Max(max, p.Position + new Vector2(half, half));
        }

        bounds = RenderMath.TransformBounds(Transform.LocalToWorldMatrix, Rect.MinMaxRect(min.x, min.y, max.x, max.y));
        return true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable && !IsPlaying)
        {
            Play();
        }
    }

    protected override void OnUpdate() => Simulate(Time.DeltaTime);
}
