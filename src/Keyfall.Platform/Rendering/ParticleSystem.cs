using System.Numerics;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.Timing;

namespace Keyfall.Platform.Rendering;

/// <summary>
/// A simple particle effect in the world. <see cref="Play"/> emits <see cref="burstCount"/> particles at once and
/// <see cref="rateOverTime"/> per second for <see cref="duration"/> seconds (again and again when <see cref="loop"/>);
/// each particle leaves the transform's position in a random direction within <see cref="spreadAngle"/> of up, at
/// <see cref="startSpeed"/>, falls by <see cref="gravityModifier"/> × 9.81 units/s², and lives <see cref="startLifetime"/>
/// seconds, fading out when <see cref="fadeOut"/> is set. At most <see cref="maxParticles"/> live at once; particles
/// live in a preallocated array, so a running effect allocates nothing.
/// </summary>
public sealed class ParticleSystem : Component, IWorldDrawable
{
    private const float Gravity = 9.81f;
    private Particle[] particles = new Particle[32];
    private int count;
    private int limit = 32;
    private float playTime;
    private float emitDebt;
    private Random random = new(0);

    public ParticleSystem() => creationOrder = WorldMath.NextCreationOrder();

    /// <summary>Starts playing when the object is first enabled.</summary>
    public bool playOnAwake { get; set; }

    /// <summary>Seconds of one emission cycle.</summary>
    public float duration { get; set; } = 1f;

    /// <summary>Starts a new cycle when one ends.</summary>
    public bool loop { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime { get; set; } = 10f;

    /// <summary>Particles emitted at the start of every cycle.</summary>
    public int burstCount { get; set; }

    public float startLifetime { get; set; } = 1f;

    /// <summary>World units per second.</summary>
    public float startSpeed { get; set; } = 5f;

    /// <summary>Width and height of a particle in world units.</summary>
    public float startSize { get; set; } = 1f;

    public Color startColor { get; set; } = Color.white;

    /// <summary>Whether a particle's alpha falls to 0 over its life.</summary>
    public bool fadeOut { get; set; } = true;

    /// <summary>Multiplies 9.81 world units/s² of downward pull.</summary>
    public float gravityModifier { get; set; }

    /// <summary>Degrees either side of straight up that a particle may leave at; 180 sends them every way.</summary>
    public float spreadAngle { get; set; } = 180f;

    /// <summary>The picture of a particle; without one, a particle is a disc of its colour.</summary>
    public Texture? texture { get; set; }

    /// <summary>Runs on real time, so a paused game's effects still play.</summary>
    public bool useUnscaledTime { get; set; }

    public int sortingOrder { get; set; }

    /// <summary>Particles move with the emitter (a board effect fixed on screen while the camera climbs).</summary>
    public bool simulateInLocalSpace { get; set; }

    /// <summary>Draws a particle as tall as its texture's proportions give for its width, instead of square.</summary>
    public bool preserveAspect { get; set; }

    public long creationOrder { get; }

    /// <summary>Most particles alive at once; extra particles are not emitted, and lowering it drops the oldest.</summary>
    public int maxParticles
    {
        get => limit;
        set
        {
            limit = Math.Max(0, value);
            if (limit > particles.Length) Array.Resize(ref particles, limit);
            if (count > limit)
            {
                Array.Copy(particles, count - limit, particles, 0, limit);
                count = limit;
            }
        }
    }

    /// <summary>Seeds the random directions, for repeatable effects.</summary>
    public int randomSeed
    {
        set => random = new Random(value);
    }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a one-shot cycle ended and its particles died.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>True while new particles are emitted.</summary>
    public bool isEmitting { get; private set; }

    /// <summary>True when not playing and no particle is alive.</summary>
    public bool isStopped => !isPlaying && count == 0;

    public int particleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => playTime;

    protected internal override void OnEnable()
    {
        if (playOnAwake && !isPlaying) Play();
    }

    protected internal override void Update()
    {
        var dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Simulate(dt);
    }

    /// <summary>Starts (or restarts) a cycle: the burst is emitted now.</summary>
    public void Play()
    {
        isPlaying = true;
        isEmitting = true;
        playTime = 0f;
        emitDebt = 0f;
        Emit(burstCount);
    }

    /// <summary>Stops emitting; live particles fade out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        isPlaying = false;
        isEmitting = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits particles now, as far as <see cref="maxParticles"/> allows.</summary>
    public void Emit(int amount)
    {
        var p = transform.position;
        var origin = simulateInLocalSpace ? Vector2.Zero : new Vector2(p.X, p.Y);
        for (var i = 0; i < amount && count < limit; i++)
        {
            var angle = ((float)((random.NextDouble() * 2.0) - 1.0) * spreadAngle * MathF.PI) / 180f;
            var direction = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            particles[count++] = new Particle
            {
                position = origin,
                velocity = direction * startSpeed,
                age = 0f,
                lifetime = startLifetime,
            };
        }
    }

    /// <summary>Advances the effect by a time step in seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var fall = new Vector2(0f, -Gravity * gravityModifier * dt);
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            ref var particle = ref particles[i];
            particle.age += dt;
            if (particle.age >= particle.lifetime) continue;
            particle.velocity += fall;
            particle.position += particle.velocity * dt;
            particles[kept++] = particle;
        }
        count = kept;

        if (isEmitting)
        {
            playTime += dt;
            var emitting = MathF.Min(dt, MathF.Max(0f, duration - (playTime - dt)));
            emitDebt += emitting * rateOverTime;
            var whole = (int)emitDebt;
            emitDebt -= whole;
            Emit(whole);
            if (playTime >= duration)
            {
                if (loop)
                {
                    playTime -= duration;
                    emitDebt = playTime * rateOverTime;
                    Emit(burstCount);
                }
                else isEmitting = false;
            }
        }
        else if (isPlaying && count == 0) isPlaying = false;
    }

    void IWorldDrawable.Draw(IGraphics graphics, Camera camera)
    {
        if (count == 0) return;
        var ppu = camera.PointsPerUnit;
        var w = startSize * ppu.X;
        var h = preserveAspect && texture is { width: > 0 } t ? w * t.height / t.width : startSize * ppu.Y;
        var emitter = transform.position;
        var offset = simulateInLocalSpace ? new Vector2(emitter.X, emitter.Y) : Vector2.Zero;
        var full = new RectF(0, 0, texture?.width ?? 0, texture?.height ?? 0);
        for (var i = 0; i < count; i++)
        {
            ref readonly var particle = ref particles[i];
            var tint = startColor;
            if (fadeOut) tint = tint.WithAlpha(tint.a * (1f - (particle.age / particle.lifetime)));
            var at = camera.WorldToCanvas(particle.position + offset);
            if (texture != null)
            {
                var destination = new RectF(at.X - (w * 0.5f), at.Y - (h * 0.5f), w, h);
                if (WorldMath.MayShow(destination, 0f)) graphics.DrawTexture(texture, full, destination, Vector2.Zero, 0f, tint);
            }
            else graphics.FillRing(at, 0f, w * 0.5f, 0f, 360f, tint);
        }
    }

    private struct Particle
    {
        public Vector2 position;
        public Vector2 velocity;
        public float age;
        public float lifetime;
    }
}
