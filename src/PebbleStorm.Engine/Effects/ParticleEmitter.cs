using System.Numerics;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.UI;
using Color = PebbleStorm.Engine.Graphics.Color;

namespace PebbleStorm.Engine.Effects;

/// <summary>
/// Sprites thrown out from the node: a burst of <see cref="Count"/> particles <see cref="Delay"/> seconds
/// after the emitter is enabled (or <see cref="Play"/> is called), then <see cref="Rate"/> more per second
/// while it stays enabled. Each particle leaves the node's pivot (or a random point of the
/// <see cref="SpawnRadius"/> disc and the <see cref="SpawnBox"/>) in a direction within
/// <see cref="Spread"/> degrees around <see cref="Direction"/> (degrees counter-clockwise from +x: 90 is up)
/// at a speed between <see cref="SpeedMin"/> and <see cref="SpeedMax"/> units a second, falls by
/// <see cref="Gravity"/>, slows by <see cref="Drag"/>, and over its life goes from
/// <see cref="StartColor"/> to <see cref="EndColor"/> and from <see cref="ScaleStart"/> to
/// <see cref="ScaleEnd"/> times its size. Particles move in the node's own space, so they follow the node.
/// <para>Every play draws one number from the scene's random service and derives the whole burst from
/// it: the same seed gives the same particles, and an effect costs the game's random sequence exactly one
/// draw however many particles it has.</para>
/// </summary>
public sealed class ParticleEmitter : Graphic, IQuadEmitter
{
    struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Size, Rotation, Spin;
    }

    Particle[] m_Particles = Array.Empty<Particle>();
    int m_Alive;
    float m_Clock;
    bool m_BurstDone;
    bool m_Emitting;
    float m_RateDebt;
    uint m_Random = 1;

    public ParticleEmitter() => RaycastTarget = false;

    public Sprite? Sprite { get; set; }
    /// <summary>Particles of the burst.</summary>
    public int Count { get; set; } = 10;
    /// <summary>Particles a second after the burst, for as long as the emitter plays; 0 for a burst only.</summary>
    public float Rate { get; set; }
    /// <summary>Seconds from the start of a play to the burst.</summary>
    public float Delay { get; set; }
    public float SpeedMin { get; set; } = 100;
    public float SpeedMax { get; set; } = 200;
    public float Direction { get; set; } = 90;
    /// <summary>Full width of the cone of directions in degrees; 360 throws all around.</summary>
    public float Spread { get; set; } = 360;
    public float LifetimeMin { get; set; } = 0.5f;
    public float LifetimeMax { get; set; } = 0.8f;
    /// <summary>Downward acceleration in units a second squared.</summary>
    public float Gravity { get; set; }
    /// <summary>How quickly particles slow down: the speed shrinks by the factor e^(−Drag) each second.</summary>
    public float Drag { get; set; }
    /// <summary>Height of a particle in units; its width is the height times <see cref="Aspect"/>.</summary>
    public float SizeMin { get; set; } = 16;
    public float SizeMax { get; set; } = 16;
    public float Aspect { get; set; } = 1;
    public float ScaleStart { get; set; } = 1;
    public float ScaleEnd { get; set; } = 1;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    /// <summary>Part of the life (0..1) over which a particle fades in from transparent.</summary>
    public float FadeIn { get; set; }
    /// <summary>Turning speed range in degrees a second.</summary>
    public float SpinMin { get; set; }
    public float SpinMax { get; set; }
    /// <summary>Start each particle at a random angle.</summary>
    public bool RandomRotation { get; set; }
    /// <summary>Turn each particle so its height runs along its motion (streaks and sparks).</summary>
    public bool AlignToVelocity { get; set; }
    public float SpawnRadius { get; set; }
    public Vector2 SpawnBox { get; set; }
    /// <summary>Run on the unscaled clock, so the effect plays on while the game is paused.</summary>
    public bool RealTime { get; set; }
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Particles alive now.</summary>
    public int AliveCount => m_Alive;
    /// <summary>Whether anything is still to come or to be seen.</summary>
    public bool IsPlaying => m_Alive > 0 || (m_Emitting && (!m_BurstDone || Rate > 0));

    /// <summary>Starts over: clears the particles and schedules a new burst after <see cref="Delay"/>.</summary>
    public void Play()
    {
        m_Alive = 0;
        m_Clock = 0;
        m_BurstDone = false;
        m_Emitting = true;
        m_RateDebt = 0;
        // xorshift needs a non-zero state
        m_Random = (uint)Scene.Random.Range(1, int.MaxValue);
        Reserve();
    }

    /// <summary>
    /// Makes room for the particles its settings can have alive at once, so that playing it later allocates
    /// nothing; an effect kept in a pool calls it when it is made. Draws nothing and shows nothing.
    /// </summary>
    public void Reserve()
    {
        int capacity = Math.Max(1, Count) + (int)MathF.Ceiling(Math.Max(0, Rate) * Math.Max(LifetimeMax, LifetimeMin)) + 1;
        if (m_Particles.Length < capacity) m_Particles = new Particle[capacity];
    }

    /// <summary>Emits nothing more; the particles in the air live out their lives.</summary>
    public void Stop() => m_Emitting = false;

    /// <summary>Removes every particle at once.</summary>
    public void Clear()
    {
        m_Alive = 0;
        m_Emitting = false;
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable() => Clear();

    protected override void Update() => Advance(RealTime ? Scene.Time.UnscaledDeltaTime : Scene.Time.DeltaTime);

    /// <summary>Moves the emitter on by <paramref name="dt"/> seconds; the frame loop calls it with the frame's delta.</summary>
    public void Advance(float dt)
    {
        if (dt < 0) dt = 0;
        for (int i = 0; i < m_Alive; i++)
        {
            ref var p = ref m_Particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                m_Particles[i--] = m_Particles[--m_Alive];
                continue;
            }
            p.Velocity.Y -= Gravity * dt;
            if (Drag > 0) p.Velocity *= MathF.Exp(-Drag * dt);
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }

        if (!m_Emitting) return;
        m_Clock += dt;
        if (!m_BurstDone && m_Clock >= Delay)
        {
            m_BurstDone = true;
            for (int i = 0; i < Count; i++) Emit();
        }
        if (m_BurstDone && Rate > 0)
        {
            m_RateDebt += Rate * dt;
            while (m_RateDebt >= 1)
            {
                m_RateDebt -= 1;
                Emit();
            }
        }
    }

    void Emit()
    {
        if (m_Alive == m_Particles.Length) Array.Resize(ref m_Particles, m_Particles.Length * 2);
        float angle = (Direction + (Next() - 0.5f) * Spread) * (MathF.PI / 180f);
        float speed = Between(SpeedMin, SpeedMax);
        var start = Vector2.Zero;
        if (SpawnRadius > 0)
        {
            float a = Next() * MathF.Tau, r = SpawnRadius * MathF.Sqrt(Next());
            start += new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        if (SpawnBox != Vector2.Zero) start += new Vector2((Next() - 0.5f) * SpawnBox.X, (Next() - 0.5f) * SpawnBox.Y);
        m_Particles[m_Alive++] = new Particle
        {
            Position = start,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Life = Math.Max(0.01f, Between(LifetimeMin, LifetimeMax)),
            Size = Between(SizeMin, SizeMax),
            Rotation = RandomRotation ? Next() * 360f : 0f,
            Spin = Between(SpinMin, SpinMax),
        };
    }

    float Between(float min, float max) => min + (max - min) * Next();

    /// <summary>A uniform float in [0, 1) from the emitter's own xorshift sequence.</summary>
    float Next()
    {
        uint x = m_Random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        m_Random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    public void EmitQuads(DrawContext context)
    {
        for (int i = 0; i < m_Alive; i++)
        {
            ref readonly var p = ref m_Particles[i];
            float t = p.Age / p.Life;
            var color = Color.Lerp(StartColor, EndColor, t);
            if (FadeIn > 0 && t < FadeIn) color = color with { A = color.A * (t / FadeIn) };
            if (color.A <= 0) continue;
            float scale = ScaleStart + (ScaleEnd - ScaleStart) * t;
            var size = new Vector2(p.Size * Aspect, p.Size) * scale;
            float rotation = AlignToVelocity && p.Velocity != Vector2.Zero
                ? MathF.Atan2(p.Velocity.Y, p.Velocity.X) * (180f / MathF.PI) - 90f
                : p.Rotation;
            context.AddSprite(p.Position, size, rotation, Sprite, color);
        }
    }
}
