using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Keeps a board cat alive: it breathes (a slow squash of its picture), blinks now and then (its level's
/// blink frame over the eyes), tilts and lifts while it is dragged, and squashes when a merge lands on it.
/// Drives the picture's own node only: the cat's transform, collider and record are the game's, and the
/// pose is rebuilt from its parts every frame, so nothing it does can outlast a merge or a drag.
/// </summary>
public sealed class CatPose : Component
{
    // Breathing: a slow squash about the feet, each cat on its own phase.
    public const float BreathSeconds = 2.8f;
    public const float BreathDepth = 0.022f;
    // Blinking: a short shut of the eyes every few seconds, at intervals of its own.
    public const float BlinkSeconds = 0.13f;
    public const float BlinkEveryMin = 2.6f, BlinkEveryMax = 6.5f;
    // Dragging: the cat rises and grows a little and leans into the drag.
    public const float LiftHeight = 0.14f;
    public const float LiftScale = 1.08f;
    public const float MaxTilt = 12f;
    const float TiltPerSpeed = 5f;
    const float LiftRate = 14f, TiltRate = 12f;
    // Landing: a squash that springs back to rest.
    public const float PunchSeconds = 0.42f;
    const float PunchSquash = 0.2f;
    const float PunchWobbles = 1.6f;

    /// <summary>The cat's picture; its node is the one this pose moves. Set up with the template.</summary>
    public SpriteRenderer Picture = null!;
    /// <summary>The blink frame over the eyes: a child of the picture, clear between blinks. Set up with the template.</summary>
    public SpriteRenderer Blink = null!;

    const uint FirstSeed = 0x9E3779B9;
    static uint s_seed = FirstSeed;

    AutoPositionMove? _mover;
    uint _random;
    float _clock, _phase;
    float _nextBlink, _blinkLeft;
    float _lift, _tilt;
    float _punchAge = PunchSeconds;
    Vector3 _lastPosition;

    /// <summary>How far the landing squash still is from rest (0 at rest).</summary>
    public float PunchAmount => _punchAge >= PunchSeconds ? 0 : PunchShape(_punchAge / PunchSeconds);
    public bool IsBlinking => Blink.color.a > 0;
    public float Lift => _lift;
    public float Tilt => _tilt;

    protected override void Awake()
    {
        _mover = GetComponent<AutoPositionMove>();
        // Each cat its own rhythm, without touching the game's random source.
        s_seed = s_seed * 1664525u + 1013904223u;
        _random = s_seed | 1;
        _phase = NextUnit() * MathF.PI * 2;
        _nextBlink = BlinkEveryMin + NextUnit() * (BlinkEveryMax - BlinkEveryMin);
        // Shown and hidden by its alpha alone: a blink costs no activation.
        Blink.color = Blink.color.WithAlpha(0);
    }

    protected override void OnEnable() => _lastPosition = transform.position;

    // Awake draws the new rhythm; the rest starts at rest.
    protected override void OnReuse()
    {
        _clock = 0;
        _blinkLeft = 0;
        _lift = 0;
        _tilt = 0;
        _punchAge = PunchSeconds;
        _lastPosition = default;
    }

    /// <summary>A new game's cats take the same rhythms as the last game's did, in the order they are made.</summary>
    public static void ResetStatics() => s_seed = FirstSeed;

    /// <summary>Puts the blink frame of a level on the eyes (the picture's sprite is set by the cat).</summary>
    public void SetLevel(int level) => Blink.sprite = CatInfoManager.GetBlinkSprite(level);

    /// <summary>A merge landed on this cat: it squashes and springs back.</summary>
    public void Land() => _punchAge = 0;

    /// <summary>The breathing scale (x, y) at the pose's clock, about the feet.</summary>
    public Vector2 BreathScale()
    {
        float s = MathF.Sin(_clock * MathF.PI * 2 / BreathSeconds + _phase);
        return new Vector2(1 - BreathDepth * 0.5f * s, 1 + BreathDepth * s);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _clock += dt;
        if (_clock > 1000 * BreathSeconds) _clock -= 1000 * BreathSeconds;

        bool dragged = _mover != null && _mover.IsMovingUseMouse;
        var position = transform.position;
        float vx = dt > 0 ? (position.X - _lastPosition.X) / dt : 0;
        _lastPosition = position;
        _lift = Approach(_lift, dragged ? 1 : 0, LiftRate * dt);
        float lean = dragged ? Math.Clamp(-vx * TiltPerSpeed, -MaxTilt, MaxTilt) : 0;
        _tilt = Approach(_tilt, lean, TiltRate * dt * MaxTilt);

        if (_punchAge < PunchSeconds) _punchAge = MathF.Min(PunchSeconds, _punchAge + dt);
        var breath = BreathScale();
        float punch = PunchAmount;
        float grow = 1 + (LiftScale - 1) * _lift;
        var t = Picture.transform;
        t.localScale = new Vector3(breath.X * (1 + punch) * grow, breath.Y * (1 - punch) * grow, 1);
        t.localRotationZ = _tilt;
        t.localPosition = new Vector3(0, LiftHeight * _lift, 0);

        StepBlink(dt);
    }

    void StepBlink(float dt)
    {
        float alpha = Picture.color.a;
        // Only a cat at rest and fully shown blinks: never through a merge's flash, a fade or a drag.
        bool calm = alpha >= 0.999f && _lift <= 0 && Blink.sprite != null && _punchAge >= PunchSeconds;
        if (_blinkLeft > 0)
        {
            _blinkLeft -= dt;
            if (_blinkLeft <= 0 || !calm)
            {
                _blinkLeft = 0;
                Blink.color = Blink.color.WithAlpha(0);
            }
            return;
        }
        _nextBlink -= dt;
        if (_nextBlink > 0 || !calm) return;
        _nextBlink = BlinkEveryMin + NextUnit() * (BlinkEveryMax - BlinkEveryMin);
        _blinkLeft = BlinkSeconds;
        Blink.color = Picture.color;
    }

    // A squash at once, then a damped spring that ends exactly at rest.
    static float PunchShape(float k)
    {
        float fade = (1 - k) * (1 - k);
        return PunchSquash * fade * MathF.Cos(k * PunchWobbles * MathF.PI * 2);
    }

    static float Approach(float current, float target, float step) =>
        current < target ? MathF.Min(current + step, target) : MathF.Max(current - step, target);

    float NextUnit()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random & 0xFFFFFF) / (float)0x1000000;
    }
}
