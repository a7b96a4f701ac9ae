using System.Globalization;

/// <summary>
/// A number of arbitrary magnitude: mantissa × 10^exponent, with the mantissa's magnitude in [1, 10).
/// Zero is (0, 0); NaN and the infinities sit in the mantissa with exponent 0.
/// </summary>
/// <remarks>
/// The save file stores the two fields by name, in this order, so they must stay exactly as they are.
/// The value stands for the shortest decimal text of the mantissa times the power of ten, which keeps
/// whole coin amounts whole: 456 is (4.56, 2) and converts back to exactly 456.
/// </remarks>
[Serializable]
public struct BigNumber : IEquatable<BigNumber>, IComparable<BigNumber>
{
    public double mantissa;
    public long exponent;

    // Up to this exponent the arithmetic is done in plain doubles, where whole numbers stay exact.
    const long DoubleDomainMax = 15;
    const long DoubleDomainMin = -150;
    // Adding something this many powers of ten smaller cannot change a mantissa in [1, 10).
    const long NegligibleGap = 17;

    static readonly double[] Pow10 =
    [
        1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11,
        1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22,
    ];

    public static readonly BigNumber Zero = default;
    public static readonly BigNumber One = new(1, 0);

    public BigNumber(double mantissa, long exponent)
    {
        if (!double.IsFinite(mantissa))
        {
            this.mantissa = mantissa;
            this.exponent = 0;
            return;
        }
        if (mantissa == 0)
        {
            this.mantissa = 0;
            this.exponent = 0;
            return;
        }

        double abs = Math.Abs(mantissa);
        if (abs >= 1 && abs < 10)
        {
            // Already normal: keep the bits, a loaded save must read back unchanged.
            this.mantissa = mantissa;
            this.exponent = exponent;
            return;
        }

        var (m, shift) = SplitDecimal(mantissa, abs);

        if (shift > 0 && exponent > long.MaxValue - shift)
        {
            this.mantissa = mantissa > 0 ? double.PositiveInfinity : double.NegativeInfinity;
            this.exponent = 0;
        }
        else if (shift < 0 && exponent < long.MinValue - shift)
        {
            this.mantissa = 0;
            this.exponent = 0;
        }
        else
        {
            this.mantissa = m;
            this.exponent = exponent + shift;
        }
    }

    public readonly bool IsNaN => double.IsNaN(mantissa);
    public readonly bool IsInfinity => double.IsInfinity(mantissa);
    public readonly bool IsZero => mantissa == 0;

    public static BigNumber FromDouble(double value) => new(value, 0);

    public static implicit operator BigNumber(int value) => new(value, 0);
    public static implicit operator BigNumber(float value) => new((double)value, 0);
    public static explicit operator BigNumber(double value) => new(value, 0);
    public static explicit operator double(BigNumber value) => value.ToDouble();

    /// <summary>The nearest double to the value; ±infinity or zero beyond the double range.</summary>
    public readonly double ToDouble()
    {
        var n = Canonical(this);
        if (n.mantissa == 0 || !double.IsFinite(n.mantissa)) return n.mantissa;
        if (n.exponent > 310) return n.mantissa > 0 ? double.PositiveInfinity : double.NegativeInfinity;
        if (n.exponent < -345) return n.mantissa > 0 ? 0.0 : -0.0;

        if (n.exponent >= 0 && n.exponent <= 14)
        {
            // Whole numbers below 10^15 come back exactly when they divide back to the same mantissa.
            double whole = Math.Round(n.mantissa * Pow10[n.exponent]);
            if (whole / Pow10[n.exponent] == n.mantissa) return whole;
        }

        // Parsing the decimal text rounds once; multiplying by 10^e would round the inexact mantissa again.
        Span<char> text = stackalloc char[64];
        n.mantissa.TryFormat(text, out int length, "R", CultureInfo.InvariantCulture);
        text[length++] = 'E';
        n.exponent.TryFormat(text[length..], out int expLength, default, CultureInfo.InvariantCulture);
        length += expLength;
        // Seventeen-digit doubles may come back one or two steps off: the mantissa has less room.
        return double.Parse(text[..length], NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    public static BigNumber operator -(BigNumber value)
    {
        var n = Canonical(value);
        return n.mantissa == 0 ? n : new BigNumber { mantissa = -n.mantissa, exponent = n.exponent };
    }

    public static BigNumber operator +(BigNumber left, BigNumber right)
    {
        var a = Canonical(left);
        var b = Canonical(right);
        if (!double.IsFinite(a.mantissa) || !double.IsFinite(b.mantissa))
            return new BigNumber(SpecialPart(a) + SpecialPart(b), 0);
        if (a.mantissa == 0) return b;
        if (b.mantissa == 0) return a;

        if (InDoubleDomain(a.exponent) && InDoubleDomain(b.exponent))
            return FromDouble(a.ToDouble() + b.ToDouble());

        if (a.exponent < b.exponent) (a, b) = (b, a);
        // Wide enough for exponents at both ends of the long range.
        Int128 gap = (Int128)a.exponent - b.exponent;
        if (gap >= NegligibleGap) return a;
        return new BigNumber(a.mantissa + b.mantissa / Pow10[(int)gap], a.exponent);
    }

    public static BigNumber operator -(BigNumber left, BigNumber right) => left + -right;

    public static BigNumber operator *(BigNumber left, BigNumber right)
    {
        var a = Canonical(left);
        var b = Canonical(right);
        if (!double.IsFinite(a.mantissa) || !double.IsFinite(b.mantissa))
            return new BigNumber(SignPart(a) * SignPart(b), 0);
        if (a.mantissa == 0 || b.mantissa == 0) return Zero;

        Int128 sum = (Int128)a.exponent + b.exponent;
        if (InDoubleDomain(a.exponent) && InDoubleDomain(b.exponent) && InDoubleDomain(sum))
            return FromDouble(a.ToDouble() * b.ToDouble());

        return Combine(a.mantissa * b.mantissa, sum);
    }

    public static BigNumber operator /(BigNumber left, BigNumber right)
    {
        var a = Canonical(left);
        var b = Canonical(right);
        if (b.mantissa == 0 || !double.IsFinite(a.mantissa) || !double.IsFinite(b.mantissa))
            return new BigNumber(SignPart(a) / SignPart(b), 0);
        if (a.mantissa == 0) return Zero;

        if (InDoubleDomain(a.exponent) && InDoubleDomain(b.exponent)
            && InDoubleDomain((Int128)a.exponent - b.exponent))
            return FromDouble(a.ToDouble() / b.ToDouble());

        return Combine(a.mantissa / b.mantissa, (Int128)a.exponent - b.exponent);
    }

    /// <summary>The largest whole number not above the value.</summary>
    public static BigNumber Floor(BigNumber value)
    {
        var n = Canonical(value);
        if (n.mantissa == 0 || !double.IsFinite(n.mantissa)) return n;
        // Seventeen significant digits at most: from 10^16 on the value has no fraction.
        if (n.exponent >= 16) return n;
        if (n.exponent < 0) return n.mantissa > 0 ? Zero : new BigNumber(-1, 0);

        double d = n.ToDouble();
        double floor = Math.Floor(d);
        return floor == d ? n : FromDouble(floor);
    }

    public readonly BigNumber Floor() => Floor(this);

    public readonly int CompareTo(BigNumber other)
    {
        var a = Canonical(this);
        var b = Canonical(other);
        if (double.IsNaN(a.mantissa) || double.IsNaN(b.mantissa))
            return a.mantissa.CompareTo(b.mantissa);   // NaN first, as with double

        int signA = Math.Sign(a.mantissa);
        int signB = Math.Sign(b.mantissa);
        if (signA != signB) return signA.CompareTo(signB);
        if (signA == 0) return 0;
        if (!double.IsFinite(a.mantissa) || !double.IsFinite(b.mantissa) || a.exponent == b.exponent)
            return a.mantissa.CompareTo(b.mantissa);

        int byExponent = a.exponent.CompareTo(b.exponent);
        return signA > 0 ? byExponent : -byExponent;
    }

    static bool Unordered(BigNumber a, BigNumber b) => double.IsNaN(a.mantissa) || double.IsNaN(b.mantissa);

    public static bool operator <(BigNumber left, BigNumber right) => !Unordered(left, right) && left.CompareTo(right) < 0;
    public static bool operator >(BigNumber left, BigNumber right) => !Unordered(left, right) && left.CompareTo(right) > 0;
    public static bool operator <=(BigNumber left, BigNumber right) => !Unordered(left, right) && left.CompareTo(right) <= 0;
    public static bool operator >=(BigNumber left, BigNumber right) => !Unordered(left, right) && left.CompareTo(right) >= 0;
    public static bool operator ==(BigNumber left, BigNumber right) => !Unordered(left, right) && left.CompareTo(right) == 0;
    public static bool operator !=(BigNumber left, BigNumber right) => !(left == right);

    // Like double.Equals: NaN equals NaN, so the type behaves as a dictionary key.
    public readonly bool Equals(BigNumber other)
    {
        var a = Canonical(this);
        var b = Canonical(other);
        return a.mantissa.Equals(b.mantissa) && a.exponent == b.exponent;
    }

    public override readonly bool Equals(object? obj) => obj is BigNumber other && Equals(other);

    public override readonly int GetHashCode()
    {
        var n = Canonical(this);
        return HashCode.Combine(n.mantissa, n.exponent);
    }

    /// <summary>The general text form, invariant culture: "0", "1234.5", "1E+15", "1.5E+25".</summary>
    public override readonly string ToString()
    {
        var n = Canonical(this);
        if (n.mantissa == 0) return "0";
        if (!double.IsFinite(n.mantissa)) return n.mantissa.ToString(CultureInfo.InvariantCulture);
        if (n.exponent >= -6 && n.exponent <= 20)
            return n.ToDouble().ToString("G15", CultureInfo.InvariantCulture);
        return n.mantissa.ToString("G15", CultureInfo.InvariantCulture)
            + (n.exponent >= 0 ? "E+" : "E")
            + n.exponent.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// "G" (or null) for the general text form, "F" with a digit count for the fixed form ("F1": "12.3").
    /// The fixed form only fits values below 10^17; larger ones fall back to the general form.
    /// </summary>
    public readonly string ToString(string? format)
    {
        if (string.IsNullOrEmpty(format) || format is "G" or "g") return ToString();
        if ((format[0] == 'F' || format[0] == 'f')
            && (format.Length == 1 || int.TryParse(format.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out _)))
        {
            var n = Canonical(this);
            if (double.IsFinite(n.mantissa) && n.exponent >= 17) return n.ToString();
            return n.ToDouble().ToString(format, CultureInfo.InvariantCulture);
        }
        throw new FormatException($"Unsupported BigNumber format '{format}'.");
    }

    /// <summary>
    /// Writes what <see cref="ToString(string?)"/> gives into <paramref name="destination"/> without making a
    /// string; false when it does not fit.
    /// </summary>
    public readonly bool TryFormat(Span<char> destination, out int written, string? format = null)
    {
        written = 0;
        var n = Canonical(this);
        bool fixedForm = !string.IsNullOrEmpty(format) && format is not ("G" or "g");
        if (fixedForm && !((format![0] == 'F' || format[0] == 'f')
            && (format.Length == 1 || int.TryParse(format.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out _))))
            throw new FormatException($"Unsupported BigNumber format '{format}'.");
        if (fixedForm && !(double.IsFinite(n.mantissa) && n.exponent >= 17))
            return n.ToDouble().TryFormat(destination, out written, format, CultureInfo.InvariantCulture);
        if (n.mantissa == 0) return Put(destination, "0", ref written);
        if (!double.IsFinite(n.mantissa)) return n.mantissa.TryFormat(destination, out written, default, CultureInfo.InvariantCulture);
        if (n.exponent >= -6 && n.exponent <= 20)
            return n.ToDouble().TryFormat(destination, out written, "G15", CultureInfo.InvariantCulture);
        if (!n.mantissa.TryFormat(destination, out written, "G15", CultureInfo.InvariantCulture)) return false;
        if (!Put(destination, n.exponent >= 0 ? "E+" : "E", ref written)) return false;
        if (!n.exponent.TryFormat(destination[written..], out int exponentLength, default, CultureInfo.InvariantCulture)) return false;
        written += exponentLength;
        return true;
    }

    private static bool Put(Span<char> destination, string text, ref int written)
    {
        if (!text.AsSpan().TryCopyTo(destination[written..])) return false;
        written += text.Length;
        return true;
    }

    /// <summary>The fixed text form with one decimal, invariant culture.</summary>
    public readonly string ToStringFixed1() => ToString("F1");

    static bool InDoubleDomain(Int128 exponent) => exponent >= DoubleDomainMin && exponent <= DoubleDomainMax;

    // A finite value counts as nothing next to an infinity in a sum...
    static double SpecialPart(BigNumber n) => double.IsFinite(n.mantissa) ? 0 : n.mantissa;

    // ...and as its sign in a product or quotient.
    static double SignPart(BigNumber n) => double.IsFinite(n.mantissa) ? Math.Sign(n.mantissa) : n.mantissa;

    static BigNumber Combine(double mantissa, Int128 exponent)
    {
        // Saturate instead of wrapping when the exponent leaves the long range.
        if (exponent > long.MaxValue / 2)
            return new BigNumber(mantissa > 0 ? double.PositiveInfinity : double.NegativeInfinity, 0);
        if (exponent < long.MinValue / 2) return Zero;
        return new BigNumber(mantissa, (long)exponent);
    }

    // Splits a double into a mantissa in [1, 10) and a power of ten, following its shortest decimal
    // text, so 45.6 becomes 4.56 and not the neighbouring double that 45.6 / 10 rounds to.
    static (double Mantissa, long Shift) SplitDecimal(double value, double abs)
    {
        if (abs < 9007199254740992 && Math.Floor(abs) == abs)
        {
            // Whole numbers: dividing by an exact power of ten already rounds just once.
            long digits = 0;
            while (digits < Pow10.Length - 1 && Pow10[digits + 1] <= abs) digits++;
            return Fix(value / Pow10[digits], digits);
        }

        Span<char> text = stackalloc char[40];
        value.TryFormat(text, out int length, "R", CultureInfo.InvariantCulture);
        text = text[..length];

        Span<char> mantissaText = stackalloc char[40];
        int written = 0;
        int at = 0;
        if (text[0] == '-') { mantissaText[written++] = '-'; at = 1; }

        long shift = -1;          // digits seen before the point, less one, once the first non-zero came
        long leadingZeros = 0;    // zeros after the point before the first non-zero digit
        bool afterPoint = false;
        bool started = false;
        for (; at < text.Length && text[at] != 'E'; at++)
        {
            char c = text[at];
            if (c == '.') { afterPoint = true; continue; }
            if (!started)
            {
                if (c == '0') { if (afterPoint) leadingZeros++; continue; }
                started = true;
                mantissaText[written++] = c;
                mantissaText[written++] = '.';
                shift = afterPoint ? -(leadingZeros + 1) : 0;
                continue;
            }
            mantissaText[written++] = c;
            if (!afterPoint) shift++;
        }
        if (at < text.Length)
            shift += long.Parse(text[(at + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

        double m = double.Parse(mantissaText[..written], NumberStyles.Float, CultureInfo.InvariantCulture);
        return Fix(m, shift);

        // Seventeen nines can still round up to 10.
        static (double, long) Fix(double m, long shift) => Math.Abs(m) >= 10 ? (m / 10, shift + 1) : (m, shift);
    }

    static BigNumber Canonical(BigNumber n)
    {
        double abs = Math.Abs(n.mantissa);
        if (abs >= 1 && abs < 10) return n;
        if (BitConverter.DoubleToInt64Bits(n.mantissa) == 0 && n.exponent == 0) return n;
        return new BigNumber(n.mantissa, n.exponent);
    }
}
