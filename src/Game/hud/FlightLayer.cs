using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Coins and sparks that fly across the screen into the HUD, drawn above everything but the adverts: coins
/// from a payout (a claimed award, the welcome reward, the tripled reward) into the gold counter, which
/// counts up as each one lands with its share, and experience sparks from a cat to the level star. The
/// pictures are a fixed set of images made with the scene, so a flight neither builds nor destroys objects.
/// </summary>
public sealed class FlightLayer : Component
{
    public const int CoinsPerPayout = 8;
    public const int SparksPerFlight = 4;
    /// <summary>Seconds from the payout to the last coin's landing.</summary>
    public const float CoinSeconds = CoinStagger * (CoinsPerPayout - 1) + BurstSeconds + CoinTravelSeconds;
    const float CoinStagger = 0.035f, BurstSeconds = 0.16f, CoinTravelSeconds = 0.5f;
    const float SparkStagger = 0.05f, SparkBurstSeconds = 0.08f;
    const float CoinSpread = 70f, SparkSpread = 26f;
    const float CoinSize = 1f, SparkSize = 0.8f;

    enum Kind { Coin, Spark }

    struct Flight
    {
        public Kind Kind;
        public bool Live, Landed;
        public Vector2 From, Burst, Bend;
        public float Delay, Age, BurstTime, Travel, Size;
        public BigInteger Share;
    }


    /// <summary>The flying pictures, hidden until used; set up with the scene.</summary>
    public Image[] Slots = [];
    public Sprite? CoinSprite, SparkSprite;
    /// <summary>Where coins land: the gold counter's coin. Set up with the scene.</summary>
    public RectTransform? CoinTarget;
    /// <summary>Where sparks land: the level star. Set up with the scene.</summary>
    public RectTransform? SparkTarget;
    public GoldCounter? Counter;

    Flight[] _flights = [];
    Canvas? _canvas;
    int _next;

    /// <summary>The scene's one FlightLayer (it registers itself as it wakes).</summary>
    public static FlightLayer? Current => Services.Find<FlightLayer>();

    public int LiveCount
    {
        get
        {
            int n = 0;
            foreach (var f in _flights) if (f.Live) n++;
            return n;
        }
    }

    public int LiveCoins
    {
        get
        {
            int n = 0;
            foreach (var f in _flights) if (f.Live && !f.Landed && f.Kind == Kind.Coin) n++;
            return n;
        }
    }

    protected override void Awake()
    {
        Services.Add(this);
        _canvas = GetComponent<Canvas>();
        _flights = new Flight[Slots.Length];
        foreach (var slot in Slots) slot.enabled = false;
    }


    /// <summary>
    /// Sends a payout's coins from a screen point into the gold counter. The gold is the record's already;
    /// the counter holds it back and counts up as the coins land.
    /// </summary>
    public void LaunchCoins(Vector2 fromScreen, BigInteger amount)
    {
        if (amount <= 0 || Counter == null || CoinTarget == null) return;
        Counter.Reserve(amount);
        var share = amount / CoinsPerPayout;
        for (int i = 0; i < CoinsPerPayout; i++)
        {
            // The last coin carries what the even shares leave over, so the coins add up to the payout.
            var carried = i == CoinsPerPayout - 1 ? amount - share * (CoinsPerPayout - 1) : share;
            float angle = i * 2.39996323f;
            float reach = CoinSpread * (i % 2 == 0 ? 1f : 0.6f);
            var burst = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach;
            if (!Launch(Kind.Coin, fromScreen, burst, i * CoinStagger, BurstSeconds, CoinTravelSeconds, CoinSize, carried))
                Counter.Arrive(carried);
        }
    }

    /// <summary>Sends experience sparks from a screen point to the level star, all landing within the given seconds.</summary>
    public void LaunchSparks(Vector2 fromScreen, float seconds)
    {
        if (SparkTarget == null) return;
        for (int i = 0; i < SparksPerFlight; i++)
        {
            float delay = i * SparkStagger;
            float angle = 0.9f + i * 2.39996323f;
            var burst = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * SparkSpread;
            Launch(Kind.Spark, fromScreen, burst, delay, SparkBurstSeconds, MathF.Max(0.1f, seconds - delay - SparkBurstSeconds),
                SparkSize * (i == 0 ? 1f : 0.7f), BigInteger.Zero);
        }
    }

    bool Launch(Kind kind, Vector2 from, Vector2 burst, float delay, float burstTime, float travel, float size, BigInteger share)
    {
        int slot = FreeSlot();
        if (slot < 0) return false;
        ref var f = ref _flights[slot];
        f.Kind = kind;
        f.Live = true;
        f.Landed = false;
        f.From = from;
        f.Burst = burst * Scale;
        // Each flight bends to its own side, so a stream of them reads as a spray rather than a line.
        f.Bend = new Vector2(-burst.Y, burst.X) * 1.6f * Scale;
        f.Delay = delay;
        f.Age = 0;
        f.BurstTime = burstTime;
        f.Travel = travel;
        f.Size = size;
        f.Share = share;
        var image = Slots[slot];
        image.sprite = kind == Kind.Coin ? CoinSprite : SparkSprite;
        image.enabled = false;
        return true;
    }

    int FreeSlot()
    {
        for (int n = 0; n < _flights.Length; n++)
        {
            int i = (_next + n) % _flights.Length;
            if (_flights[i].Live) continue;
            _next = (i + 1) % _flights.Length;
            return i;
        }
        return -1;
    }

    float Scale => _canvas != null && _canvas.scaleFactor > 0 ? _canvas.scaleFactor : 1f;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < _flights.Length; i++)
        {
            ref var f = ref _flights[i];
            if (!f.Live) continue;
            f.Age += dt;
            var image = Slots[i];
            float t = f.Age - f.Delay;
            if (t < 0) continue;
            var target = f.Kind == Kind.Coin ? CoinTarget : SparkTarget;
            if (f.Landed || target == null)
            {
                Free(ref f, image);
                continue;
            }
            if (t >= f.BurstTime + f.Travel)
            {
                // One frame on the target itself as it lands, then it goes.
                Place(image, target.ScreenRect.center, f.Size * 0.7f);
                Land(ref f);
                continue;
            }
            Vector2 at;
            float size;
            if (t < f.BurstTime)
            {
                // Out of the source in a little spray, growing into view.
                float k = t / f.BurstTime;
                float eased = 1 - (1 - k) * (1 - k);
                at = f.From + f.Burst * eased;
                size = f.Size * (0.4f + 0.6f * eased);
            }
            else
            {
                // Then along a bend into the target, speeding up and shrinking a little as it lands.
                float k = (t - f.BurstTime) / f.Travel;
                float eased = k * k;
                var start = f.From + f.Burst;
                var end = target.ScreenRect.center;
                var control = (start + end) / 2 + f.Bend;
                float u = 1 - eased;
                at = u * u * start + 2 * u * eased * control + eased * eased * end;
                size = f.Size * (1 - 0.3f * eased);
            }
            Place(image, at, size);
        }
    }

    void Land(ref Flight f)
    {
        f.Landed = true;
        if (f.Kind == Kind.Coin) Counter?.Arrive(f.Share);
        f.Share = BigInteger.Zero;
    }

    void Free(ref Flight f, Image image)
    {
        if (!f.Landed) Land(ref f);
        f.Live = false;
        image.enabled = false;
    }

    void Place(Image image, Vector2 screen, float size)
    {
        float k = Scale;
        var rt = image.rectTransform;
        // The slots hang from the canvas root, which is centred on the screen.
        rt.anchoredPosition = new Vector2((screen.X - Screen.width / 2f) / k, (screen.Y - Screen.height / 2f) / k);
        rt.localScale = new Vector3(size, size, 1);
        image.enabled = true;
    }
}
