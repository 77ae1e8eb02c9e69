using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Animation;

/// <summary>A particle effect: a burst of particles at once and/or a steady stream while it plays, each flying
/// from the object's position with a speed, shrinking or growing and changing colour over its lifetime.</summary>
/// <remarks>Simulated in the frame callback on scaled time; drawn by the 3D pass for cameras that see the object's layer.</remarks>
public sealed class ParticleEffect : Behaviour, ISceneDrawable
{
    private readonly List<Particle> _particles = new();
    private RandomSource _random = new(1);
    private float _playTime;
    private float _emitDebt;
    private bool _burstDone;

    /// <summary>Particles made at once when the effect starts. Default value: 20.</summary>
    public int Burst { get; set; } = 20;

    /// <summary>Particles per second while the effect plays (0 for a burst only).</summary>
    public float Rate { get; set; }

    /// <summary>Seconds the effect emits (bursts repeat each loop). Default value: 1.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Starts again at the end of <see cref="Duration"/> until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays when the object starts. Default value: false.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>Seconds each particle lives. Default value: 1.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Lowest starting speed in units per second. Default value: 2.</summary>
    public float SpeedMin { get; set; } = 2f;

    /// <summary>Highest starting speed. Default value: 5.</summary>
    public float SpeedMax { get; set; } = 5f;

    /// <summary>Half-angle in degrees of the cone around the object's up axis that particles fly in (180: every way).
    /// Default value: 45.</summary>
    public float SpreadAngle { get; set; } = 45f;

    /// <summary>Downward pull in units per second squared. Default value: 9.81.</summary>
    public float Gravity { get; set; } = 9.81f;

    /// <summary>Size at birth. Default value: 0.2.</summary>
    public float StartSize { get; set; } = 0.2f;

    /// <summary>Size at death. Default value: 0.</summary>
    public float EndSize { get; set; }

    /// <summary>Colour at birth.</summary>
    public Core.Color StartColor { get; set; } = Core.Color.White;

    /// <summary>Colour at death (fade by its alpha).</summary>
    public Core.Color EndColor { get; set; } = new(1, 1, 1, 0);

    /// <summary>Quads or spheres.</summary>
    public ParticleShape Shape { get; set; } = ParticleShape.Quad;

    /// <summary>Seed of the particles' random directions and speeds.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>True while the effect emits.</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>True while it emits or particles are alive.</summary>
    public bool IsPlaying => IsEmitting || _particles.Count > 0;

    /// <summary>Particles alive now.</summary>
    public int AliveCount => _particles.Count;

    /// <summary>Starts emitting from the start (the burst comes at once).</summary>
    public void Play()
    {
        _random = new RandomSource(Seed);
        _playTime = 0f;
        _emitDebt = 0f;
        _burstDone = false;
        IsEmitting = true;
        EmitBurst();
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the living particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear) _particles.Clear();
    }

    public int DrawLayer => SceneObject.Layer;

    protected internal override void OnEnabled() => RendererRegistry.For(GameEngine.Require()).AddDrawable(this);

    protected internal override void OnDisabled()
    {
        RendererRegistry.For(GameEngine.Require()).RemoveDrawable(this);
        Stop(clear: true);
    }

    protected internal override void OnStarted()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnFrame()
    {
        float dt = GameEngine.Require().Time.DeltaTime;
        if (IsEmitting)
        {
            _playTime += dt;
            if (Rate > 0)
            {
                _emitDebt += Rate * dt;
                while (_emitDebt >= 1f) { Emit(); _emitDebt -= 1f; }
            }
            if (_playTime >= Duration)
            {
                if (Loop) { _playTime -= Duration; _burstDone = false; EmitBurst(); }
                else IsEmitting = false;
            }
        }
        var g = new Vector3(0, -Gravity, 0);
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { _particles.RemoveAt(i); continue; }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            _particles[i] = p;
        }
    }

    private void EmitBurst()
    {
        if (_burstDone) return;
        _burstDone = true;
        for (int i = 0; i < Burst; i++) Emit();
    }

    private void Emit()
    {
        // A direction in the cone around the object's up axis, spread evenly over the cone's cap.
        float cosMax = MathF.Cos(Math.Clamp(SpreadAngle, 0f, 180f) * MathF.PI / 180f);
        float z = _random.NextFloat(cosMax, 1f);
        float a = _random.NextFloat(0f, 2f * MathF.PI);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var local = new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
        var dir = Vector3.Transform(local, Transform.Rotation);
        float speed = _random.NextFloat(SpeedMin, MathF.Max(SpeedMin, SpeedMax));
        _particles.Add(new Particle { Position = Transform.Position, Velocity = dir * speed, Life = MathF.Max(0.01f, Lifetime) });
    }

    public void Draw(Camera camera)
    {
        if (_particles.Count == 0) return;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        if (Shape == ParticleShape.Quad) Rlgl.Begin(DrawMode.Quads);
        foreach (var p in _particles)
        {
            float t = p.Age / p.Life;
            float size = StartSize + (EndSize - StartSize) * t;
            var c = new Core.Color(StartColor.R + (EndColor.R - StartColor.R) * t, StartColor.G + (EndColor.G - StartColor.G) * t,
                StartColor.B + (EndColor.B - StartColor.B) * t, StartColor.A + (EndColor.A - StartColor.A) * t);
            var rc = RaylibBackend.ToRaylib(c);
            if (Shape == ParticleShape.Sphere)
            {
                Raylib.DrawSphereEx(p.Position, size * 0.5f, 4, 6, rc);
                continue;
            }
            var h = size * 0.5f;
            var a = p.Position - right * h - up * h;
            var b = p.Position + right * h - up * h;
            var cc = p.Position + right * h + up * h;
            var d = p.Position - right * h + up * h;
            Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
            // Both windings, so the quad shows whatever side faces the camera.
            Rlgl.Vertex3f(a.X, a.Y, a.Z); Rlgl.Vertex3f(b.X, b.Y, b.Z); Rlgl.Vertex3f(cc.X, cc.Y, cc.Z); Rlgl.Vertex3f(d.X, d.Y, d.Z);
            Rlgl.Vertex3f(a.X, a.Y, a.Z); Rlgl.Vertex3f(d.X, d.Y, d.Z); Rlgl.Vertex3f(cc.X, cc.Y, cc.Z); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        }
        if (Shape == ParticleShape.Quad) Rlgl.End();
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
    }
}
