/*
 * Keeps a list of short-lived particles, moves them over time and draws them. Play starts
 * emission, and each step, fed by OnUpdate in game time or by Simulate from a caller, first emits
 * new particles and then ages, moves and removes the living ones. The render pass only reads the
 * list and works out size and alpha from each particle's age. Positions are in world space from
 * birth, so moving the object shifts where new particles appear but not those already flying.
 */
using System.Numerics;

namespace ForestFeast.Engine;

/// <summary>Bursts and streams of short-lived pictures: lifetime, velocity spread, gravity, size and alpha over life,
/// one material (texture and tint) for the whole system. Advances with game time unless driven by hand.</summary>
public sealed class ParticleSystem : Renderer
{
    public struct Particle
    {
        public Vector3 Position, Velocity;
        /// <summary>
        /// Age and Life are in seconds, Spin in degrees per second and Angle in degrees; Size is
        /// the height in world units at birth.
        /// </summary>
        public float Age, Life, Size, Spin, Angle;
        public Rgba Tint;
    }

    // Settings, filled in by the scene builder.
    public int Burst = 20;
    public float Rate;               // particles per second while playing
    public float Duration = 0.5f;    // seconds of emission per play
    public bool Looping;
    public float LifeMin = 0.6f, LifeMax = 1.2f;
    public Vector2 Velocity = new(0, 3);
    public Vector2 VelocitySpread = new(2.5f, 1.5f);
    public float Gravity = -9f;
    public float SizeMin = 0.15f, SizeMax = 0.3f;
    /// <summary>
    /// Size multiplier reached at the end of life, approached linearly.
    /// </summary>
    public float EndSizeFactor = 0.6f;
    public float FadeStart = 0.6f;   // fraction of life after which alpha falls to 0
    public float SpinMax = 360f;
    public float ShapeRadius = 0.2f;
    /// <summary>Random tints applied per particle, for confetti; empty keeps the material's tint.</summary>
    public Rgba[] Palette = Array.Empty<Rgba>();
    /// <summary>When false the system is advanced only by <see cref="Simulate"/> (a real-time driver).</summary>
    public bool UseGameTime = true;
    public bool PlayOnStart;
    /// <summary>
    /// Cap on living particles; emission beyond it is dropped, not saved for later.
    /// </summary>
    public int MaxParticles = 300;

    private readonly List<Particle> _particles = new();
    /// <summary>
    /// Seconds into the current emission period, and the fraction of a particle still owed by Rate.
    /// </summary>
    private float _emitTime, _emitAccumulator;
    private bool _playing;

    public bool IsPlaying => _playing;
    public int ParticleCount => _particles.Count;
    public IReadOnlyList<Particle> Particles => _particles;

    public override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    /// <summary>
    /// Restarts the emission clock and fires the burst at once. Living particles stay, so repeated
    /// calls add up to MaxParticles.
    /// </summary>
    public void Play()
    {
        _playing = true;
        _emitTime = 0;
        _emitAccumulator = 0;
        Emit(Burst);
    }

    /// <summary>
    /// Ends emission only; living particles fly on until their life runs out.
    /// </summary>
    public void Stop() => _playing = false;

    public void Clear() => _particles.Clear();

    public override void OnUpdate()
    {
        if (UseGameTime) Step(Time.DeltaTime);
    }

    /// <summary>Advances the system by t seconds; with <paramref name="restart"/> it first starts over.</summary>
    public void Simulate(float t, bool withChildren = false, bool restart = false, bool fixedTimeStep = false)
    {
        // Clear has to come first, since Play already adds the burst.
        if (restart) { Clear(); Play(); }
        if (fixedTimeStep)
        {
            while (t > 0) { float s = Math.Min(t, GameTime.FixedStep); Step(s); t -= s; }
        }
        else Step(t);
        if (withChildren)
            foreach (var child in GameObject.Children)
                foreach (var ps in child.GetComponents<ParticleSystem>()) ps.Simulate(t, true, restart, fixedTimeStep);
    }

    private void Step(float dt)
    {
        if (dt <= 0) return;
        if (_playing)
        {
            _emitTime += dt;
            if (Rate > 0)
            {
                // The fraction is carried over so that low rates still emit: at Rate 10 and dt
                // 0.16 the sum is 1.6, one particle appears and 0.6 waits; the next step reaches
                // 2.2 and emits two.
                _emitAccumulator += Rate * dt;
                int n = (int)_emitAccumulator;
                _emitAccumulator -= n;
                Emit(n);
            }
            if (_emitTime >= Duration)
            {
                if (Looping) { _emitTime = 0; Emit(Burst); }
                else _playing = false;
            }
        }
        // Runs backwards so that RemoveAt does not make the loop skip a particle.
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { _particles.RemoveAt(i); continue; }
            // Velocity changes before position: from speed 3 with gravity -9 and dt 0.1, speed
            // becomes 2.1 and the particle rises 0.21.
            p.Velocity.Y += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            // Particle is a struct, so p is a copy and must be written back.
            _particles[i] = p;
        }
    }

    private void Emit(int count)
    {
        if (GameObject == null) return;
        var origin = GameObject.Position;
        var rnd = Runtime.Random;
        for (int i = 0; i < count && _particles.Count < MaxParticles; i++)
        {
            float a = rnd.Range(0f, MathF.PI * 2);
            float r = rnd.Range(0f, ShapeRadius);
            // A material's size range takes precedence over the system's own.
            var size = Material != null ? rnd.Range(Material.MinSize, Material.MaxSize) : rnd.Range(SizeMin, SizeMax);
            _particles.Add(new Particle
            {
                Position = origin + new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0),
                Velocity = new Vector3(Velocity.X + rnd.Range(-VelocitySpread.X, VelocitySpread.X), Velocity.Y + rnd.Range(-VelocitySpread.Y, VelocitySpread.Y), 0),
                Life = rnd.Range(LifeMin, LifeMax),
                Size = size,
                Spin = rnd.Range(-SpinMax, SpinMax),
                Angle = rnd.Range(0f, 360f),
                Tint = Palette.Length > 0 ? Palette[rnd.Range(0, Palette.Length)] : Rgba.White,
            });
        }
    }

    /// <summary>
    /// Gives the copy an empty list of its own, so that it never steps or draws the source's
    /// particles, and leaves it idle until Play. Reflection is used because the field is readonly.
    /// </summary>
    public override void OnCopied(Component source)
    {
        typeof(ParticleSystem).GetField(nameof(_particles), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(this, new List<Particle>());
        _playing = false;
    }

    internal override void Emit(RenderContext ctx)
    {
        if (_particles.Count == 0) return;
        var tex = Material?.Texture;
        var tint = (Material?.Tint ?? Rgba.White) * Color;
        foreach (var p in _particles)
        {
            float u = p.Age / p.Life;
            // With FadeStart 0.6, a particle at 0.8 of its life has alpha 1 - 0.2 / 0.4 = 0.5.
            float alpha = u < FadeStart ? 1 : 1 - (u - FadeStart) / (1 - FadeStart);
            float size = p.Size * (1 + (EndSizeFactor - 1) * u);
            var c = (tint * p.Tint).WithAlpha(tint.A * p.Tint.A * alpha);
            if (tex == null) { ctx.WorldCircle(p.Position, size / 2, c); continue; }
            // Scale, then turn, then move, so the picture spins about its own centre; the minus
            // sign makes positive angles turn clockwise.
            var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationZ(-p.Angle * MathF.PI / 180f) * Matrix4x4.CreateTranslation(p.Position);
            var canvas = Sprite.ReadCanvas(tex);
            float aspect = canvas.Y > 0 ? canvas.X / canvas.Y : 1;
            float hw = 0.5f * aspect, hh = 0.5f;
            // The fixed raster scale depends on the canvas height and not on particle size, so
            // shrinking particles keep using one texture.
            ctx.WorldQuad(tex, canvas, m, new Vector2(-hw, hh), new Vector2(hw, hh), new Vector2(hw, -hh), new Vector2(-hw, -hh), c,
                ctx.ReferencePixelsPerUnit * 0.4f / Math.Max(canvas.Y, 1));
        }
    }
}
