using System.Globalization;
using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The bigger entrance of a new cat, on top of the new-cat panel's own opening: wide rays turning behind the
/// whole panel, the cat shown first as a dark silhouette that a flash of light turns into its colours, and
/// the collection's count ("12 / 30" kinds found) ticking up to take the new kind in. It only adds to the
/// picture: the panel's fades, pops, sound and the half second before its close button are its own.
/// </summary>
public sealed class NewCatReveal : Component
{
    public const float SilhouetteUntil = 0.18f, RevealSeconds = 0.28f;
    public const float TickAt = 0.55f;
    const float FlashPeak = 0.95f, FlashSeconds = 0.42f, FlashGrowth = 0.6f;
    const float RaysAlpha = 0.45f, RaysTurn = 12f;
    const float TickPop = 0.25f, TickSeconds = 0.25f;

    public Image CatImage = null!;
    /// <summary>The light over the cat at the reveal.</summary>
    public Image Flash = null!;
    /// <summary>The wide rays behind the panel.</summary>
    public Image Rays = null!;
    /// <summary>The panel's body group: the rays follow its fade.</summary>
    public CanvasGroup BodyGroup = null!;
    /// <summary>The count of kinds found, "n / total".</summary>
    public Text Count = null!;
    public Transform CountPill = null!;

    float _age;
    int _found, _total;
    bool _ticked;
    string? _before, _after;
    int _textFound = -1, _textTotal = -1;

    /// <summary>The count the panel shows for a highest cat level and the number of kinds.</summary>
    public static string CountText(int found, int total) =>
        string.Format(CultureInfo.InvariantCulture, "{0} / {1}", found, total);

    protected override void OnEnable()
    {
        _age = 0;
        _ticked = false;
        // Every kind below the highest level has been on the board: cats only rise by merging, and the shop
        // and the mystery capsule give lower levels.
        _found = Math.Max(1, DataBox.GameData.MaxCatLevel);
        _total = Math.Max(_found, CatInfoManager.Current.KindOfCat());
        if (_textFound != _found || _textTotal != _total)
        {
            _before = CountText(_found - 1, _total);
            _after = CountText(_found, _total);
            _textFound = _found;
            _textTotal = _total;
        }
        Count.text = _found > 1 ? _before! : _after!;
        CountPill.localScale = Vector3.One;
        Flash.color = Flash.color.WithAlpha(0);
        Rays.color = Rays.color.WithAlpha(0);
        Rays.transform.localRotationZ = 0;
        Tint(0);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _age += dt;

        Rays.transform.localRotationZ += RaysTurn * dt;
        Rays.color = Rays.color.WithAlpha(RaysAlpha * BodyGroup.alpha);

        float reveal = Math.Clamp((_age - SilhouetteUntil) / RevealSeconds, 0, 1);
        if (reveal < 1 || _age < SilhouetteUntil + RevealSeconds + dt) Tint(reveal * reveal * (3 - 2 * reveal));

        float f = (_age - SilhouetteUntil) / FlashSeconds;
        if (f is >= 0 and <= 1)
        {
            Flash.color = Flash.color.WithAlpha(FlashPeak * MathF.Sin(MathF.PI * MathF.Sqrt(f)));
            float s = 1 + FlashGrowth * f;
            Flash.transform.localScale = new Vector3(s, s, 1);
        }
        else if (f > 1) Flash.color = Flash.color.WithAlpha(0);

        if (!_ticked && _age >= TickAt)
        {
            _ticked = true;
            Count.text = _after!;
        }
        float p = (_age - TickAt) / TickSeconds;
        float pop = p is >= 0 and <= 1 ? 1 + TickPop * MathF.Sin(MathF.PI * p) : 1;
        CountPill.localScale = new Vector3(pop, pop, 1);
    }

    // The picture's colours from black (0) to its own (1); its fade is the panel's and is left alone.
    void Tint(float k)
    {
        var c = CatImage.color;
        CatImage.color = new Color(k, k, k, c.a);
    }
}
