using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.Mathematics;
using Rect = TileLegion.Engine.Core.Rect;

namespace TileLegion.Engine.UI;

/// <summary>
/// A burst of sprite particles on a canvas: <see cref="Play"/> emits them all at once from the rectangle's pivot, each
/// flies, slows, falls, turns, grows and fades over its life and steps through the frames of a flip-book. The same
/// seed gives the same burst, so an effect looks alike every time it plays. Scaled time: a paused game holds it still.
/// </summary>
public sealed class ParticleSystem : Graphic
{
    struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Size, Angle, Spin;
    }

    [SerializeField] Sprite[] _frames = [];
    [SerializeField] int _count = 1;
    [SerializeField] Vector2 _lifetime = new(1, 1);
    [SerializeField] Vector2 _speed = Vector2.Zero;
    [SerializeField] Vector2 _startSize = new(100, 100);
    /// <summary>Size at the end of a particle's life, as a multiple of its start size.</summary>
    [SerializeField] float _endSize = 1;
    [SerializeField] Color _endColor = Color.White;
    /// <summary>Share of a particle's life spent at its start colour before it turns toward the end colour.</summary>
    [SerializeField] float _fadeFrom = 0;
    /// <summary>Downward pull in units per second squared.</summary>
    [SerializeField] float _gravity = 0;
    /// <summary>Share of its speed a particle loses per second.</summary>
    [SerializeField] float _drag = 0;
    /// <summary>Largest start turn and turning speed, in degrees and degrees per second.</summary>
    [SerializeField] Vector2 _rotation = Vector2.Zero;
    [SerializeField] bool _playOnEnable = true;
    [SerializeField] uint _seed = 1;

    Particle[] _particles = [];
    int _alive;

    public int ParticleCount => _alive;
    public bool IsPlaying => _alive > 0;
    public Sprite[] Frames { get => _frames; set { _frames = value ?? []; SetDirty(); } }

    protected override void OnEnable()
    {
        base.OnEnable();
        RaycastTarget = false;
        if (_playOnEnable) Play();
    }

    protected override void OnDisable() => Stop();

    /// <summary>Starts the burst again from its beginning.</summary>
    public void Play()
    {
        if (_particles.Length < _count) _particles = new Particle[Math.Max(0, _count)];
        var random = new XorShiftRandom(_seed);
        for (int i = 0; i < _count; i++)
        {
            float direction = random.NextFloat(0, MathF.Tau);
            float speed = random.NextFloat(_speed.X, _speed.Y);
            _particles[i] = new Particle
            {
                Position = Vector2.Zero,
                Velocity = new Vector2(MathF.Cos(direction), MathF.Sin(direction)) * speed,
                Age = 0,
                Life = MathF.Max(0.01f, random.NextFloat(_lifetime.X, _lifetime.Y)),
                Size = random.NextFloat(_startSize.X, _startSize.Y),
                Angle = random.NextFloat(-_rotation.X, _rotation.X),
                Spin = random.NextFloat(-_rotation.Y, _rotation.Y),
            };
        }
        _alive = _count;
        SetDirty();
    }

    /// <summary>Removes every particle at once.</summary>
    public void Stop()
    {
        _alive = 0;
        SetDirty();
    }

    protected override void Update()
    {
        if (_alive == 0) return;
        Step(Time.DeltaTime);
    }

    /// <summary>Moves the burst on by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (dt <= 0 || _alive == 0) return;
        float keep = MathF.Max(0, 1 - _drag * dt);
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // The last live particle takes the place of the one that died.
                _particles[i--] = _particles[--_alive];
                continue;
            }
            p.Velocity = p.Velocity * keep - new Vector2(0, _gravity * dt);
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
        }
        SetDirty();
    }

    public override bool HitTest(Vector2 world) => false;

    protected internal override uint TextureId => _frames.Length > 0 && _frames[0] != null ? _frames[0].Texture.Handle.Id : 0;

    protected override void BuildMesh(UIMesh mesh, Rect rect)
    {
        var start = DrawColor;
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Age / p.Life;
            var sprite = _frames.Length == 0 ? null : _frames[Math.Min(_frames.Length - 1, (int)(t * _frames.Length))];
            float fade = _fadeFrom >= 1 ? 0 : MathF.Max(0, (t - _fadeFrom) / (1 - _fadeFrom));
            var color = Color.Lerp(start, _endColor, fade).ToRaylib();
            float half = p.Size * (1 + (_endSize - 1) * t) * 0.5f;
            Image.SpriteUv(sprite, out var uv0, out var uv1);
            float rad = p.Angle * (MathF.PI / 180f);
            var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * half;
            var ay = new Vector2(-ax.Y, ax.X);
            var c = p.Position;
            mesh.AddQuad(new UIVertex(c - ax + ay, uv0, color),
                new UIVertex(c + ax + ay, new Vector2(uv1.X, uv0.Y), color),
                new UIVertex(c + ax - ay, uv1, color),
                new UIVertex(c - ax - ay, new Vector2(uv0.X, uv1.Y), color));
        }
    }
}
