using System.Globalization;
using System.Numerics;

namespace CapsuleCats;

/// <summary>
/// A gold count that takes earnings in place. A big number is immutable, so every earning added to one past
/// 2^31 made a new array, on every cat's every earning; here an amount of zero or more is held as its own
/// 32-bit digits and an earning is added into them, making nothing once the digits have room. The count as a
/// big number (<see cref="Value"/>) is made only when someone reads it after a change, and the save and the
/// short gold text read the digits themselves. A negative amount (only a record's own odd value, which its
/// check repairs) is kept as the big number alone and counted with big-number arithmetic.
/// </summary>
public sealed class GoldTally
{
    // Larger amounts (past 2^8192) go through the big number instead of buffers on the stack.
    internal const int StackLimbs = 256;

    uint[] _limbs = new uint[4]; // least significant first
    int _used;                   // limbs in use: the highest is not 0
    bool _negative;
    BigInteger _value;
    bool _valueKnown = true;

    /// <summary>The count as a big number: made again only after a change.</summary>
    public BigInteger Value
    {
        get
        {
            if (_valueKnown) return _value;
            Span<byte> bytes = _used <= StackLimbs ? stackalloc byte[StackLimbs * 4] : new byte[_used * 4];
            int length = WriteBytes(bytes);
            _value = new BigInteger(bytes[..length], isUnsigned: true);
            _valueKnown = true;
            return _value;
        }
    }

    /// <summary>Holds the digits for amounts of zero or more (the big-number path is for negative ones).</summary>
    internal bool HasDigits => !_negative;

    /// <summary>The amount's 32-bit digits, least significant first (none for 0); only while <see cref="HasDigits"/>.</summary>
    internal ReadOnlySpan<uint> Limbs => _limbs.AsSpan(0, _used);

    public void Set(BigInteger amount)
    {
        _value = amount;
        _valueKnown = true;
        _negative = amount.Sign < 0;
        _used = 0;
        if (_negative) return;
        int bytes = amount.GetByteCount(isUnsigned: true);
        if (bytes > StackLimbs * 4)
        {
            var big = amount.ToByteArray(isUnsigned: true);
            LoadBytes(big);
            return;
        }
        Span<byte> span = stackalloc byte[StackLimbs * 4];
        amount.TryWriteBytes(span, out int written, isUnsigned: true);
        LoadBytes(span[..written]);
    }

    /// <summary>Adds an amount: in place when both are zero or more and the amount is of a size the stack holds.</summary>
    public void Add(BigInteger amount)
    {
        if (amount.IsZero) return;
        if (_negative || amount.Sign < 0 || amount.GetByteCount(isUnsigned: true) > StackLimbs * 4)
        {
            Set(Value + amount);
            return;
        }
        Span<byte> bytes = stackalloc byte[StackLimbs * 4];
        amount.TryWriteBytes(bytes, out int written, isUnsigned: true);
        int count = (written + 3) / 4;
        EnsureRoom(Math.Max(_used, count) + 1);
        ulong carry = 0;
        int i = 0;
        for (; i < count; i++)
        {
            ulong sum = (ulong)(i < _used ? _limbs[i] : 0) + LimbOf(bytes[..written], i) + carry;
            _limbs[i] = (uint)sum;
            carry = sum >> 32;
        }
        for (; carry != 0 && i < _used; i++)
        {
            ulong sum = _limbs[i] + carry;
            _limbs[i] = (uint)sum;
            carry = sum >> 32;
        }
        if (carry != 0) _limbs[i++] = (uint)carry;
        _used = Math.Max(_used, i);
        _valueKnown = false;
    }

    /// <summary>Becomes the same count as <paramref name="other"/>, in place.</summary>
    public void CopyFrom(GoldTally other)
    {
        if (ReferenceEquals(this, other)) return;
        _negative = other._negative;
        _value = other._value;
        _valueKnown = other._valueKnown;
        EnsureRoom(other._used);
        other._limbs.AsSpan(0, other._used).CopyTo(_limbs);
        _used = other._used;
    }

    /// <summary>True when both hold the same amount.</summary>
    public bool SameAs(GoldTally other)
    {
        if (_negative || other._negative) return _negative == other._negative && Value == other.Value;
        return Limbs.SequenceEqual(other.Limbs);
    }

    /// <summary>The amount as plain decimal digits (a minus sign first for a negative one), as the save holds gold.</summary>
    public bool TryFormat(Span<char> into, out int written)
    {
        written = 0;
        if (_valueKnown || _negative || _used > StackLimbs) return Value.TryFormat(into, out written, default, CultureInfo.InvariantCulture);
        if (_used == 0)
        {
            if (into.IsEmpty) return false;
            into[0] = '0';
            written = 1;
            return true;
        }
        Span<uint> work = stackalloc uint[_used];
        Limbs.CopyTo(work);
        int n = _used;
        int at = into.Length;
        // Nine digits at a time from the bottom, each group a remainder of a division by 10^9 in place.
        while (n > 0)
        {
            uint group = DivideInPlace(work[..n], 1_000_000_000);
            n = UsedLength(work[..n]);
            int digits = n > 0 ? 9 : DigitCount(group);
            if (at < digits) return false;
            for (int d = 0; d < digits; d++)
            {
                into[--at] = (char)('0' + group % 10);
                group /= 10;
            }
        }
        written = into.Length - at;
        into[at..].CopyTo(into);
        return true;
    }

    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Divides the number in place and returns the remainder.</summary>
    internal static uint DivideInPlace(Span<uint> limbs, uint divisor)
    {
        ulong rest = 0;
        for (int i = limbs.Length - 1; i >= 0; i--)
        {
            ulong part = (rest << 32) | limbs[i];
            limbs[i] = (uint)(part / divisor);
            rest = part % divisor;
        }
        return (uint)rest;
    }

    /// <summary>An amount of zero or more as 32-bit digits into a span with room for them; returns how many.</summary>
    internal static int WriteLimbs(BigInteger amount, Span<uint> into)
    {
        Span<byte> bytes = stackalloc byte[into.Length * 4];
        amount.TryWriteBytes(bytes, out int written, isUnsigned: true);
        int count = (written + 3) / 4;
        for (int i = 0; i < count; i++) into[i] = LimbOf(bytes[..written], i);
        return count;
    }

    /// <summary>How many of the digits count: those up to the highest one that is not zero.</summary>
    internal static int UsedLength(ReadOnlySpan<uint> limbs)
    {
        int used = limbs.Length;
        while (used > 0 && limbs[used - 1] == 0) used--;
        return used;
    }

    static int DigitCount(uint value)
    {
        int digits = 1;
        while (value >= 10)
        {
            value /= 10;
            digits++;
        }
        return digits;
    }

    static uint LimbOf(ReadOnlySpan<byte> bytes, int index)
    {
        uint limb = 0;
        for (int b = 3; b >= 0; b--)
        {
            int at = index * 4 + b;
            limb = (limb << 8) | (at < bytes.Length ? bytes[at] : 0u);
        }
        return limb;
    }

    void LoadBytes(ReadOnlySpan<byte> bytes)
    {
        int count = (bytes.Length + 3) / 4;
        EnsureRoom(count);
        for (int i = 0; i < count; i++) _limbs[i] = LimbOf(bytes, i);
        _used = UsedLength(_limbs.AsSpan(0, count));
    }

    int WriteBytes(Span<byte> into)
    {
        for (int i = 0; i < _used; i++)
            for (int b = 0; b < 4; b++)
                into[i * 4 + b] = (byte)(_limbs[i] >> (8 * b));
        return _used * 4;
    }

    void EnsureRoom(int limbs)
    {
        if (limbs > _limbs.Length) Array.Resize(ref _limbs, Math.Max(limbs, _limbs.Length * 2));
    }
}
