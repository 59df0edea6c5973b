using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The HUD's gold text as a counter: it shows the record's gold, less what is still flying in as coins,
/// and counts up to each new value as a coin lands instead of jumping. Display only: the record's gold
/// changes at once as always, any other change (an earning, a purchase) shows at once as before, and
/// once the last coin has landed and the count has run out the text is exactly the record's gold.
/// </summary>
public sealed class GoldCounter : Component
{
    /// <summary>How long the count runs to a new value.</summary>
    public const float CountSeconds = 0.35f;
    const float PulseSeconds = 0.18f, PulseGrowth = 0.25f;
    const int Steps = 4096;

    public Text Label = null!;
    /// <summary>The coin beside the number; it pulses as a coin lands. Set up with the scene.</summary>
    public Transform? Icon;

    BigInteger _shown, _from, _to;
    // While a count runs between two amounts below 2^64, each frame's value stays a plain number (a big
    // number made each frame would be garbage): _shown is then made only when someone asks for it.
    ulong _shownSmall;
    bool _shownIsSmall;
    // Nothing in flight, no count running: the text shows the record's gold, read in place, and this copy of
    // it (made in place too) stands for _shown, _from and _to until someone asks for them.
    readonly GoldTally _shownRecord = new();
    bool _shownIsRecord;
    bool _hasShown;
    float _t = 1, _pulse;

    /// <summary>Gold that is the record's already and is still flying in.</summary>
    public BigInteger Pending { get; private set; }
    /// <summary>The value the text shows.</summary>
    public BigInteger Shown
    {
        get
        {
            if (_shownIsSmall)
            {
                _shown = _shownSmall;
                _shownIsSmall = false;
            }
            else if (_shownIsRecord)
            {
                _shown = _from = _to = _shownRecord.Value;
                _shownIsRecord = false;
            }
            return _shown;
        }
    }
    /// <summary>True while coins are in flight or the count runs.</summary>
    public bool IsCounting => _t < 1 || Pending > 0;

    BigInteger Target
    {
        get
        {
            // Nothing in flight (nearly always): the record's gold itself, without an arithmetic copy of it.
            var gold = DataBox.GameData.Gold;
            if (Pending.IsZero) return gold;
            var target = gold - Pending;
            return target < 0 ? BigInteger.Zero : target;
        }
    }

    /// <summary>The record's gold changed: shown at once, or, while coins fly in, counted up to.</summary>
    public void Refresh()
    {
        if (_hasShown && !IsCounting)
        {
            ShowRecord();
            return;
        }
        // Coins in flight, amounts below 2^64: as below, with plain numbers.
        if (_hasShown && TrySmallTarget(out ulong small) && TrySmallShown(out ulong shown) && TrySmallTo(out ulong to))
        {
            if (small < shown)
            {
                _fromSmall = _toSmall = small;
                _endsSmall = true;
                ShowSmall(small);
            }
            else if (small != to)
            {
                _fromSmall = shown;
                _toSmall = small;
                _endsSmall = true;
                _t = 0;
            }
            return;
        }
        var target = Target;
        if (!_hasShown || target < Shown || !IsCounting)
        {
            // Spending never counts down, and a change with nothing in flight shows as it always did.
            _t = IsCounting ? _t : 1;
            _from = _to = target;
            _endsSmall = false;
            Show(target);
            return;
        }
        EndsAsBigNumbers();
        if (target != _to) CountTo(target);
    }

    /// <summary>A payout is about to fly in: the counter holds it back until its coins land.</summary>
    public void Reserve(BigInteger amount)
    {
        if (amount <= 0) return;
        Pending += amount;
        Refresh();
    }

    /// <summary>A coin landed with its share: the counter counts up to take it in.</summary>
    public void Arrive(BigInteger share)
    {
        Pending = share >= Pending ? BigInteger.Zero : Pending - share;
        _pulse = 1;
        if (TrySmallTarget(out ulong small) && TrySmallShown(out ulong shown))
        {
            if (small > shown)
            {
                _fromSmall = shown;
                _toSmall = small;
                _endsSmall = true;
                _t = 0;
            }
            else if (!IsCounting) ShowRecord();
            return;
        }
        var target = Target;
        if (target > Shown) CountTo(target);
        else if (!IsCounting) Show(DataBox.GameData.Gold);
    }

    void CountTo(BigInteger target)
    {
        _from = Shown;
        _to = target;
        _endsSmall = false;
        _t = 0;
    }

    // The ends of a count between amounts below 2^64 (a late game's gold aside, always), as plain numbers: a coin
    // landing then makes no big number for the count it starts.
    ulong _fromSmall, _toSmall;
    bool _endsSmall;

    void EndsAsBigNumbers()
    {
        if (!_endsSmall) return;
        _from = _fromSmall;
        _to = _toSmall;
        _endsSmall = false;
    }

    bool TrySmallTarget(out ulong target)
    {
        target = 0;
        var gold = DataBox.GameData.GoldTally;
        if (!gold.HasDigits || gold.Limbs.Length > 2 || Pending.Sign < 0 || Pending > s_ulongMax) return false;
        ulong record = Small(gold.Limbs), pending = (ulong)Pending;
        target = record >= pending ? record - pending : 0;
        return true;
    }

    bool TrySmallTo(out ulong to)
    {
        to = _endsSmall ? _toSmall : 0;
        if (_endsSmall) return true;
        if (_to.Sign < 0 || _to > s_ulongMax) return false;
        to = (ulong)_to;
        return true;
    }

    bool TrySmallShown(out ulong shown)
    {
        shown = 0;
        if (!_hasShown) return false;
        if (_shownIsSmall) shown = _shownSmall;
        else if (_shownIsRecord)
        {
            if (!_shownRecord.HasDigits || _shownRecord.Limbs.Length > 2) return false;
            shown = Small(_shownRecord.Limbs);
        }
        else if (_shown.Sign >= 0 && _shown <= s_ulongMax) shown = (ulong)_shown;
        else return false;
        return true;
    }

    static ulong Small(ReadOnlySpan<uint> limbs) => limbs.Length switch
    {
        0 => 0,
        1 => limbs[0],
        _ => ((ulong)limbs[1] << 32) | limbs[0],
    };

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (_pulse > 0)
        {
            _pulse = MathF.Max(0, _pulse - dt / PulseSeconds);
            if (Icon != null)
            {
                float s = 1 + PulseGrowth * MathF.Sin(MathF.PI * _pulse);
                Icon.localScale = new Vector3(s, s, 1);
            }
        }
        if (_t >= 1) return;
        _t = MathF.Min(1, _t + dt / CountSeconds);
        float eased = 1 - (1 - _t) * (1 - _t);
        int step = (int)(eased * Steps);
        if (_endsSmall) ShowSmall(_t >= 1 ? _toSmall : Between(_fromSmall, _toSmall, step));
        else if (_t >= 1) Show(_to);
        else if (_from.Sign >= 0 && _from <= _to && _to <= s_ulongMax) ShowSmall(Between((ulong)_from, (ulong)_to, step));
        else Show(_from + (_to - _from) * step / Steps);
        // The count is over and nothing is in flight: the text is the record's gold itself.
        if (_t >= 1 && Pending == 0) ShowRecord();
    }

    void ShowRecord()
    {
        var gold = DataBox.GameData.GoldTally;
        if (_shownIsRecord && _shownRecord.SameAs(gold)) return;
        _shownRecord.CopyFrom(gold);
        _shownIsRecord = true;
        _shownIsSmall = false;
        Util.ShowShortNumber(Label, gold, true);
    }

    void Show(BigInteger value)
    {
        if (_hasShown && !_shownIsSmall && !_shownIsRecord && value == _shown) return;
        _hasShown = true;
        _shown = value;
        _shownIsSmall = false;
        _shownIsRecord = false;
        Util.ShowShortNumber(Label, value, true);
    }

    void ShowSmall(ulong value)
    {
        if (_hasShown && _shownIsSmall && value == _shownSmall) return;
        _hasShown = true;
        _shownSmall = value;
        _shownIsSmall = true;
        _shownIsRecord = false;
        Util.ShowShortNumber(Label, value, true);
    }

    // from + (to - from) * step / Steps, as the big numbers would make it (to >= from, step in 0..Steps).
    static ulong Between(ulong from, ulong to, int step) => from + (ulong)((UInt128)(to - from) * (uint)step / Steps);

    static readonly BigInteger s_ulongMax = ulong.MaxValue;
}
