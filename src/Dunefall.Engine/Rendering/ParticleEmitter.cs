using System.Numerics;

namespace Dunefall.Engine.Rendering;

/// <summary>A value picked uniformly between two bounds.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }
    public float Pick(Random random) => Min + (Max - Min) * random.NextSingle();
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color StartColor;
    public float StartSize;
    public float Rotation;
    public float AngularVelocity;
    public float Age;
    public float Lifetime;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// A small particle system. <see cref="Emit"/> releases a burst now; <see cref="Play"/> starts continuous emission
/// at <see cref="EmissionRate"/> (for <see cref="Duration"/> seconds unless looping); <see cref="Stop"/> stops
/// emitting and lets the live particles age out. Particles move under <see cref="Gravity"/>, shrink or grow towards
/// <see cref="EndSizeFactor"/> and fade out over their lifetime. Storage is a fixed array rented from a pool, so a
/// running emitter allocates nothing.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    [NonSerialized] private Particle[] particles = Array.Empty<Particle>();
    [NonSerialized] private int count;
    [NonSerialized] private bool emitting;
    [NonSerialized] private float playTime;
    [NonSerialized] private float emitDebt;
    [NonSerialized] private Random? random;

    /// <summary>Most particles alive at once; further emission is dropped.</summary>
    public int MaxParticles { get; set; } = 256;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 20f;

    /// <summary>Seconds of emission after <see cref="Play"/> when not looping.</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnAwake { get; set; }

    /// <summary>A burst released on every <see cref="Play"/>.</summary>
    public int BurstCount { get; set; }

    public FloatRange StartLifetime { get; set; } = new(1f, 1.5f);
    public FloatRange StartSpeed { get; set; } = new(1f, 2f);
    public FloatRange StartSize { get; set; } = new(0.2f, 0.3f);
    public FloatRange StartRotation { get; set; } = new(0f);
    public FloatRange AngularVelocity { get; set; } = new(0f);

    /// <summary>Each particle's colour is picked between these two.</summary>
    public Color StartColorMin { get; set; } = Color.White;
    public Color StartColorMax { get; set; } = Color.White;

    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Velocity kept per second (1 keeps it all).</summary>
    public float Damping { get; set; } = 1f;

    /// <summary>Size at the end of life relative to the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>Fades alpha to zero over the lifetime.</summary>
    public bool FadeOut { get; set; } = true;

    /// <summary>Launch direction in the object's local space, spread by <see cref="SpreadAngle"/> degrees either side.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle of the launch cone in the x/y plane; 180 sprays in every direction.</summary>
    public float SpreadAngle { get; set; } = 25f;

    /// <summary>Particles start within this radius of the emitter.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Picture of one particle; a soft dot when none is set.</summary>
    public Sprite? Sprite { get; set; }

    public bool Additive { get; set; }

    /// <summary>Seed for repeatable emission; 0 picks one at random.</summary>
    public int Seed { get; set; }

    public bool IsEmitting => emitting;

    /// <summary>Emitting or with live particles.</summary>
    public bool IsAlive => emitting || count > 0;

    public int ParticleCount => count;

    /// <summary>Live particles, oldest first is not guaranteed.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDestroy()
    {
        ParticlePool.Return(particles);
        particles = Array.Empty<Particle>();
        count = 0;
    }

    /// <summary>Starts emitting (again from the start of <see cref="Duration"/>) and fires the burst.</summary>
    public void Play()
    {
        emitting = true;
        playTime = 0;
        emitDebt = 0;
        if (BurstCount > 0) Emit(BurstCount);
    }

    /// <summary>Stops emitting; live particles carry on until their lifetime ends.</summary>
    public void Stop() => emitting = false;

    /// <summary>Stops emitting and removes every particle.</summary>
    public void Clear()
    {
        emitting = false;
        count = 0;
    }

    /// <summary>Releases <paramref name="n"/> particles now (fewer when the emitter is full).</summary>
    public void Emit(int n)
    {
        if (n <= 0 || IsDestroyed) return;
        EnsureCapacity();
        var rnd = random ??= Seed != 0 ? new Random(Seed) : new Random();
        var t = Transform;
        var origin = t.Position;
        var dir = t.TransformDirection(Direction.LengthSquared() > 0 ? Vector3.Normalize(Direction) : Vector3.UnitY);
        float spread = SpreadAngle * (MathF.PI / 180f);
        for (int i = 0; i < n && count < particles.Length; i++)
        {
            float angle = (rnd.NextSingle() * 2f - 1f) * spread;
            float c = MathF.Cos(angle), s = MathF.Sin(angle);
            var d = new Vector3(dir.X * c - dir.Y * s, dir.X * s + dir.Y * c, dir.Z);
            var offset = Vector3.Zero;
            if (ShapeRadius > 0)
            {
                float a = rnd.NextSingle() * MathF.Tau, r = ShapeRadius * MathF.Sqrt(rnd.NextSingle());
                offset = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
            }
            ref var p = ref particles[count++];
            p.Position = origin + offset;
            p.Velocity = d * StartSpeed.Pick(rnd);
            p.StartColor = Color.Lerp(StartColorMin, StartColorMax, rnd.NextSingle());
            p.StartSize = StartSize.Pick(rnd);
            p.Rotation = StartRotation.Pick(rnd);
            p.AngularVelocity = AngularVelocity.Pick(rnd);
            p.Age = 0;
            p.Lifetime = Math.Max(1e-3f, StartLifetime.Pick(rnd));
        }
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (emitting)
        {
            playTime += dt;
            float active = dt;
            if (!Looping && playTime >= Duration)
            {
                active = Math.Max(0, dt - (playTime - Duration));
                emitting = false;
            }
            emitDebt += EmissionRate * active;
            int whole = (int)emitDebt;
            emitDebt -= whole;
            if (whole > 0) Emit(whole);
        }
        var gravity = Gravity * dt;
        float keep = Damping >= 1f ? 1f : MathF.Pow(Math.Max(0f, Damping), dt);
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count]; // order does not matter; keep the array dense
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
    }

    /// <summary>Current size of a particle.</summary>
    public float SizeOf(in Particle p) => p.StartSize * (1f + (EndSizeFactor - 1f) * p.NormalizedAge);

    /// <summary>Current colour of a particle (faded when <see cref="FadeOut"/>).</summary>
    public Color ColorOf(in Particle p) => FadeOut ? p.StartColor.WithAlpha(p.StartColor.A * (1f - p.NormalizedAge)) : p.StartColor;

    private void EnsureCapacity()
    {
        int want = Math.Max(1, MaxParticles);
        if (particles.Length == want) return;
        var next = ParticlePool.Rent(want);
        int keep = Math.Min(count, want);
        Array.Copy(particles, next, keep);
        ParticlePool.Return(particles);
        particles = next;
        count = keep;
    }
}

/// <summary>Particle arrays kept for reuse by size, so short-lived effects do not churn the heap.</summary>
public static class ParticlePool
{
    private static readonly Dictionary<int, Stack<Particle[]>> free = new();

    /// <summary>Arrays of each size kept at most.</summary>
    public const int KeepPerSize = 32;

    public static Particle[] Rent(int size)
    {
        if (free.TryGetValue(size, out var stack) && stack.Count > 0) return stack.Pop();
        return new Particle[size];
    }

    public static void Return(Particle[] array)
    {
        if (array.Length == 0) return;
        if (!free.TryGetValue(array.Length, out var stack)) free[array.Length] = stack = new Stack<Particle[]>();
        if (stack.Count < KeepPerSize) stack.Push(array);
    }

    /// <summary>Arrays waiting for reuse (diagnostics and tests).</summary>
    public static int FreeCount(int size) => free.TryGetValue(size, out var s) ? s.Count : 0;
}
