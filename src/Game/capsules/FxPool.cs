using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The board's short-lived sprites (stars, rings, puffs): a fixed set of renderers made with the scene and
/// animated here, so a burst neither builds nor destroys objects. When every slot is busy the oldest is reused.
/// </summary>
public sealed class FxPool : Component
{
    const float FadeFrom = 0.55f;

    struct Particle
    {
        public Vector2 Velocity;
        public float Age, Life, StartScale, EndScale, Spin, Gravity, Drag, Alpha;
        public bool Live;
    }

    /// <summary>The slots, each on its own object under the pool; set up with the scene.</summary>
    public SpriteRenderer[] Renderers = [];

    Particle[] _particles = [];
    int _next;

    public int LiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _particles.Length; i++) if (_particles[i].Live) n++;
            return n;
        }
    }

    /// <summary>The pool of the current world, or null in a scene without one.</summary>
    public static FxPool? Current => Services.Find<FxPool>();

    protected override void Awake()
    {
        _particles = new Particle[Renderers.Length];
        foreach (var r in Renderers) r.sprite = null;
    }

    /// <summary>One particle of a layer; scale sizes it (a bigger burst for a bigger moment).</summary>
    public void Emit(FxBurstLayer layer, Vector3 position, Vector2 velocity, Color tint, float rotation, float speedSign, float scale = 1f)
    {
        if (_particles.Length == 0) return;
        int i = _next;
        _next = (_next + 1) % _particles.Length;
        ref var p = ref _particles[i];
        p.Velocity = velocity;
        p.Age = 0;
        p.Life = MathF.Max(layer.Life, 0.01f);
        p.StartScale = layer.StartScale * scale;
        p.EndScale = layer.EndScale * scale;
        p.Spin = layer.Spin * speedSign;
        p.Gravity = layer.Gravity;
        p.Drag = layer.Drag;
        p.Alpha = layer.Alpha;
        p.Live = true;

        var r = Renderers[i];
        r.sprite = layer.Sprite;
        r.sortingOrder = layer.SortingOrder;
        r.color = (layer.Tinted ? tint : Color.white).WithAlpha(layer.Alpha);
        var t = r.transform;
        t.position = position;
        t.localRotationZ = rotation;
        t.localScale = new Vector3(p.StartScale, p.StartScale, 1);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            if (!p.Live) continue;
            var r = Renderers[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                p.Live = false;
                r.sprite = null;
                continue;
            }
            float k = p.Age / p.Life;
            p.Velocity *= MathF.Max(0, 1 - p.Drag * dt);
            p.Velocity.Y -= p.Gravity * dt;
            var t = r.transform;
            var pos = t.localPosition;
            t.localPosition = new Vector3(pos.X + p.Velocity.X * dt, pos.Y + p.Velocity.Y * dt, pos.Z);
            t.localRotationZ += p.Spin * dt;
            float grow = 1 - (1 - k) * (1 - k);
            float s = p.StartScale + (p.EndScale - p.StartScale) * grow;
            t.localScale = new Vector3(s, s, 1);
            float fade = k < FadeFrom ? 1 : 1 - (k - FadeFrom) / (1 - FadeFrom);
            r.color = r.color.WithAlpha(p.Alpha * fade);
        }
    }
}
