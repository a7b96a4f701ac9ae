/*
 * Pins down a number held as a double mantissa and a long power of ten: how it normalises,
 * converts, calculates, rounds down, compares and prints. N builds values through the normalising
 * constructor and AssertParts checks both stored fields, so the arithmetic cases demand one exact
 * result, not a close one. Tests that need fields the constructor would never leave set them with
 * an object initialiser. The text cases run under a German culture, where a decimal comma would
 * give away any formatting that follows the user's settings.
 */
using System.Globalization;

namespace Pelterfall.Engine.Tests.Numbers;

public class BigNumberTests
{
    static BigNumber N(double mantissa, long exponent) => new(mantissa, exponent);

    /// <summary>
    /// Compares the mantissa bit by bit. Ordinary equality would let -0.0 pass for 0.0, whereas
    /// here zero has to be the positive one, and a NaN has to carry the bits of double.NaN.
    /// </summary>
    static void AssertParts(double mantissa, long exponent, BigNumber actual)
    {
        Assert.Equal(BitConverter.DoubleToInt64Bits(mantissa), BitConverter.DoubleToInt64Bits(actual.mantissa));
        Assert.Equal(exponent, actual.exponent);
    }

    /// <summary>
    /// The value stays the same while the mantissa moves into 1 to 10, sign aside: 0.5 with
    /// exponent 3 is 500, stored as 5 and 2. The shift must not add a rounding error, so 45.6 has
    /// to become exactly the double 4.56. Zero drops its exponent, and its minus sign too.
    /// </summary>
    [Theory]
    [InlineData(456, 0, 4.56, 2)]
    [InlineData(45.6, 1, 4.56, 2)]
    [InlineData(0.0456, 0, 4.56, -2)]
    [InlineData(0.5, 3, 5, 2)]
    [InlineData(-1234, 0, -1.234, 3)]
    [InlineData(1000, 0, 1, 3)]
    [InlineData(10, -1, 1, 0)]
    [InlineData(0.001, 0, 1, -3)]
    [InlineData(123.45e50, 0, 1.2345, 52)]
    [InlineData(1e300, 5, 1, 305)]
    [InlineData(5e-324, 0, 5, -324)]
    [InlineData(0, 42, 0, 0)]
    [InlineData(-0.0, -3, 0, 0)]
    public void Constructor_normalises_mantissa_into_one_to_ten(double m, long e, double expectedM, long expectedE)
    {
        AssertParts(expectedM, expectedE, N(m, e));
    }

    /// <summary>
    /// Normalising can itself push the exponent out of range. 10 with long.MaxValue would need an
    /// exponent one higher and becomes infinity; 0.5 with long.MinValue would need one lower and
    /// becomes zero. All such results share exponent 0, so equal ones have equal fields.
    /// </summary>
    [Theory]
    [InlineData(double.NaN, 12, double.NaN)]
    [InlineData(double.PositiveInfinity, 7, double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity, -7, double.NegativeInfinity)]
    [InlineData(10, long.MaxValue, double.PositiveInfinity)]
    [InlineData(-10, long.MaxValue, double.NegativeInfinity)]
    [InlineData(0.5, long.MinValue, 0)]
    public void Non_finite_and_out_of_range_values_keep_exponent_zero(double m, long e, double expectedM)
    {
        AssertParts(expectedM, 0, N(m, e));
    }

    /// <summary>
    /// 1.0000000000000002 and 9.999999999999998 are the doubles next to the two ends of the range.
    /// A mantissa already in range must not be touched, even with the exponent at either limit of
    /// long.
    /// </summary>
    [Theory]
    [InlineData(4.56, 2)]
    [InlineData(1.0000000000000002, -7)]
    [InlineData(9.999999999999998, 123456789012)]
    [InlineData(-3.3, long.MaxValue)]
    [InlineData(-1, long.MinValue)]
    public void Normal_mantissa_and_exponent_read_back_unchanged(double m, long e)
    {
        var n = N(m, e);
        AssertParts(m, e, n);
        // Feeding the fields back in gives the same fields, so normalising twice changes nothing.
        AssertParts(m, e, N(n.mantissa, n.exponent));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(456)]
    [InlineData(579)]
    [InlineData(-5)]
    [InlineData(1290)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Int_converts_and_returns_exactly(int value)
    {
        BigNumber n = value;
        Assert.Equal(value, (double)n);
        // Every int is a whole number, so Floor must hand it back unchanged.
        Assert.Equal(n, BigNumber.Floor(n));
    }

    /// <summary>
    /// The float's exact value is kept, not its short decimal form: 1.1f is about 1.10000002 as a
    /// double, and that is what must come back.
    /// </summary>
    [Theory]
    [InlineData(1.1f)]
    [InlineData(1.5f)]
    [InlineData(110f)]
    [InlineData(-0.25f)]
    [InlineData(3.4e30f)]
    public void Float_converts_through_double(float value)
    {
        BigNumber n = value;
        Assert.Equal((double)value, (double)n);
    }

    [Theory]
    [InlineData(0.1)]
    [InlineData(0.30000000000000004)]
    [InlineData(123.456)]
    [InlineData(9007199254740993.0)]
    [InlineData(1e300)]
    [InlineData(-1.7976931348623157e308)]
    [InlineData(5e-324)]
    public void Double_converts_and_returns_exactly(double value)
    {
        Assert.Equal(value, (double)(BigNumber)value);
    }

    [Fact]
    public void Random_doubles_come_back_exactly_up_to_fifteen_digits_and_within_two_steps_beyond()
    {
        var random = new Random(1234);
        for (int i = 0; i < 20000; i++)
        {
            // At most fifteen digits are drawn, which a double can tell apart, so the round trip
            // must be exact. The exponents reach down to where doubles lose precision near zero.
            long digits = random.NextInt64(1, 1_000_000_000_000_000);
            double shortValue = double.Parse($"{digits}E{random.Next(-320, 290)}", CultureInfo.InvariantCulture);
            Assert.Equal(shortValue, (double)(BigNumber)shortValue);

            // Random bits reach doubles of any size. NextInt64 gives no negative number, so the
            // sign bit is clear; NaN and infinity are skipped below.
            double anyValue = BitConverter.Int64BitsToDouble(random.NextInt64());
            if (!double.IsFinite(anyValue)) continue;
            // Neighbouring doubles of one sign have bit patterns one apart, so the difference of
            // the patterns counts how many representable values the result is off.
            long steps = BitConverter.DoubleToInt64Bits((double)(BigNumber)anyValue) - BitConverter.DoubleToInt64Bits(anyValue);
            Assert.InRange(steps, -2, 2);
        }
    }

    /// <summary>
    /// A double ends near 1.8E308 and its smallest step is about 5E-324, so 1E400 has to become
    /// infinity and 1E-400 zero, with no exception.
    /// </summary>
    [Fact]
    public void Exponents_beyond_the_double_range_convert_to_infinity_or_zero()
    {
        Assert.Equal(double.PositiveInfinity, (double)N(1, 400));
        Assert.Equal(double.NegativeInfinity, (double)N(-1, 400));
        Assert.Equal(0.0, (double)N(1, -400));
    }

    /// <summary>
    /// The last case is sixteen powers apart, where the smaller term still counts: 5E-16 is about
    /// 2.25 of the steps a double makes just above 1, so the mantissa rises by two of them to
    /// 1.0000000000000004.
    /// </summary>
    [Theory]
    // whole numbers stay whole, where the mantissas alone would not add up exactly
    [InlineData(4.56, 2, 1.23, 2, 5.79, 2)]
    [InlineData(4.56, 2, 7.8, 1, 5.34, 2)]
    [InlineData(8.99, 2, 1, 0, 9, 2)]
    [InlineData(9, 15, 2, 15, 1.1, 16)]
    [InlineData(1.5, 25, 1.5, 25, 3, 25)]
    [InlineData(1.5, 20, 2.5, 19, 1.75, 20)]
    [InlineData(5, 0, -7.5, 0, -2.5, 0)]
    // twenty powers of ten apart the smaller term vanishes, whichever side it is on
    [InlineData(1, 40, 9.99, 20, 1, 40)]
    [InlineData(9.99, 20, 1, 40, 1, 40)]
    [InlineData(-1, 40, 9.99, 20, -1, 40)]
    [InlineData(1, 5, 9.99, -15, 1, 5)]
    [InlineData(1, 40, 5, 24, 1.0000000000000004, 40)]
    public void Addition(double am, long ae, double bm, long be, double expectedM, long expectedE)
    {
        AssertParts(expectedM, expectedE, N(am, ae) + N(bm, be));
    }

    /// <summary>
    /// The difference must lose its exponent as well as its mantissa, or zeros from different
    /// sources would differ in their fields. 3.3E900 lies outside the range of a double, so the
    /// subtraction cannot go by way of one.
    /// </summary>
    [Theory]
    [InlineData(4.56, 2)]
    [InlineData(1.5, 25)]
    [InlineData(1, -1)]
    [InlineData(-7, 0)]
    [InlineData(3.3, 900)]
    public void Subtracting_a_value_from_itself_gives_canonical_zero(double m, long e)
    {
        var n = N(m, e);
        AssertParts(0, 0, n - n);
        Assert.True((n - n).IsZero);
    }

    /// <summary>
    /// Two mantissas multiply to something between 1 and 100, so the result may need one more
    /// shift: 5E9 times 2E10 gives 10 with exponent 19, stored as 1 and 20. A zero factor must also
    /// clear the other's exponent.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 1.5, 0, 6, 0)]
    [InlineData(2, 200, 3, 300, 6, 500)]
    [InlineData(5, 9, 2, 10, 1, 20)]
    [InlineData(-2, 3, 5, -1, -1, 3)]
    [InlineData(1, 3, 0, 0, 0, 0)]
    public void Multiplication(double am, long ae, double bm, long be, double expectedM, long expectedE)
    {
        AssertParts(expectedM, expectedE, N(am, ae) * N(bm, be));
    }

    /// <summary>
    /// A quotient of mantissas can fall below 1 and is shifted up: 1 / 4 gives 0.25, stored as 2.5
    /// and -1. Zero divided by 4E7 keeps exponent 0, not -7.
    /// </summary>
    [Theory]
    [InlineData(1.29, 3, 1, 2, 1.29, 1)]
    [InlineData(1.2, 1, 1, 1, 1.2, 0)]
    [InlineData(1, 93, 1, 2, 1, 91)]
    [InlineData(6, 500, 2, 200, 3, 300)]
    [InlineData(1, 0, 4, 0, 2.5, -1)]
    [InlineData(0, 0, 4, 7, 0, 0)]
    public void Division(double am, long ae, double bm, long be, double expectedM, long expectedE)
    {
        AssertParts(expectedM, expectedE, N(am, ae) / N(bm, be));
    }

    // Raw field values, as a damaged save can hold them, bypassing the constructor's normalising.
    static readonly (double Mantissa, long Exponent)[] Extremes =
    [
        (5, long.MinValue), (5, long.MaxValue), (-5, long.MaxValue), (-5, long.MinValue), (0, long.MinValue),
        (0.001, long.MinValue), (12345, long.MaxValue), (1e308, long.MaxValue - 1), (-1e-308, long.MinValue + 1),
        (double.Epsilon, 0), (-0.0, 7), (double.NaN, long.MinValue), (double.PositiveInfinity, 3),
        (double.NegativeInfinity, long.MaxValue), (1.5, 3), (9.99999999999999999, -324),
    ];

    /// <summary>
    /// No result is checked here; the test fails only if something throws. Each value is also
    /// paired with itself, which brings together two exponents at the same limit of long.
    /// </summary>
    [Fact]
    public void No_pair_of_values_makes_an_operator_throw()
    {
        foreach (var (am, ae) in Extremes)
        {
            var a = new BigNumber { mantissa = am, exponent = ae };
            _ = (a.ToString(), a.ToString("F1"), a.ToDouble(), BigNumber.Floor(a), -a, a.GetHashCode());
            foreach (var (bm, be) in Extremes)
            {
                var b = new BigNumber { mantissa = bm, exponent = be };
                _ = (a + b, a - b, a * b, a / b, a < b, a >= b, a == b, a.CompareTo(b), a.Equals(b));
            }
        }
    }

    /// <summary>
    /// The exponents of the product add up to 2^64 - 4. Wrapped into a long that is -4, which would
    /// turn an enormous number into 0.0025.
    /// </summary>
    [Fact]
    public void Exponent_overflow_saturates_instead_of_wrapping()
    {
        var huge = N(5, long.MaxValue - 1);
        Assert.True((huge * huge).IsInfinity);
        Assert.True((huge * huge) > 0);
        // Here the exponent difference is -2^64 + 3, which would wrap to 3 and give 200 where the
        // true quotient is too small to hold.
        Assert.True((N(1, long.MinValue + 1) / huge).IsZero);
    }

    /// <summary>
    /// The bare 0 and 1 operands are turned into BigNumber by the implicit conversion from int, so
    /// a division by 0 here is never an integer division, which would throw.
    /// </summary>
    public static TheoryData<BigNumber, double> SpecialArithmetic => new()
    {
        { N(double.PositiveInfinity, 0) + 1, double.PositiveInfinity },
        { N(double.PositiveInfinity, 0) - N(double.PositiveInfinity, 0), double.NaN },
        { N(double.PositiveInfinity, 0) * 0, double.NaN },
        { N(double.NegativeInfinity, 0) * N(-2, 50), double.PositiveInfinity },
        { (BigNumber)1 / N(double.PositiveInfinity, 0), 0 },
        { (BigNumber)1 / 0, double.PositiveInfinity },
        { (BigNumber)(-1) / 0, double.NegativeInfinity },
        { (BigNumber)0 / 0, double.NaN },
        { N(double.NaN, 0) + 1, double.NaN },
    };

    [Theory]
    [MemberData(nameof(SpecialArithmetic))]
    public void Arithmetic_with_nan_infinity_and_zero_divisors_follows_double(BigNumber result, double expected)
    {
        AssertParts(expected, 0, result);
    }

    /// <summary>
    /// Rounds towards negative infinity, not towards zero: -5.5 gives -6, and even -3E-40 gives -1.
    /// With exponent 15 a half can still be present, as in 1000000000000000.5, and is cut off. The
    /// values at exponent 16 and 300 must return with the mantissa untouched.
    /// </summary>
    [Theory]
    [InlineData(5.5, 0, 5, 0)]
    [InlineData(1.29, 1, 1.2, 1)]
    [InlineData(-5.5, 0, -6, 0)]
    [InlineData(-1, 0, -1, 0)]
    [InlineData(3, -1, 0, 0)]
    [InlineData(-3, -1, -1, 0)]
    [InlineData(-3, -40, -1, 0)]
    [InlineData(1.0000000000000005, 15, 1, 15)]
    [InlineData(1.2345678901234567, 16, 1.2345678901234567, 16)]
    [InlineData(-1.2345678901234567, 16, -1.2345678901234567, 16)]
    [InlineData(7.77, 300, 7.77, 300)]
    [InlineData(0, 0, 0, 0)]
    public void Floor(double m, long e, double expectedM, long expectedE)
    {
        AssertParts(expectedM, expectedE, BigNumber.Floor(N(m, e)));
    }

    [Fact]
    public void Floor_keeps_nan_and_infinities()
    {
        // NaN is checked through IsNaN because the == operator is false for it, even against
        // itself.
        Assert.True(BigNumber.Floor(N(double.NaN, 0)).IsNaN);
        Assert.Equal(N(double.NegativeInfinity, 0), N(double.NegativeInfinity, 0).Floor());
    }

    /// <summary>
    /// The exponent alone does not settle the order. Below zero a larger exponent means a smaller
    /// number, zero has exponent 0 yet is less than 1E-30, and infinity, also stored with exponent
    /// 0, must still beat 9.99E1000000.
    /// </summary>
    [Theory]
    [InlineData(1, 20, 9, 19, 1)]
    [InlineData(-1, 20, -9, 19, -1)]
    [InlineData(1, -20, -1, 20, 1)]
    [InlineData(0, 0, -1, -30, 1)]
    [InlineData(0, 0, 1, -30, -1)]
    [InlineData(4.56, 2, 4.56, 2, 0)]
    [InlineData(4.56, 2, 4.57, 2, -1)]
    [InlineData(-4.56, 2, -4.57, 2, 1)]
    [InlineData(double.PositiveInfinity, 0, 9.99, 1000000, 1)]
    [InlineData(double.NegativeInfinity, 0, -9.99, 1000000, -1)]
    [InlineData(double.PositiveInfinity, 0, double.PositiveInfinity, 0, 0)]
    public void Comparison_operators_agree(double am, long ae, double bm, long be, int expectedSign)
    {
        var a = N(am, ae);
        var b = N(bm, be);
        Assert.Equal(expectedSign, Math.Sign(a.CompareTo(b)));
        // The swapped call must give the opposite sign, or sorting could depend on the order of
        // its input.
        Assert.Equal(-expectedSign, Math.Sign(b.CompareTo(a)));
        Assert.Equal(expectedSign < 0, a < b);
        Assert.Equal(expectedSign > 0, a > b);
        Assert.Equal(expectedSign <= 0, a <= b);
        Assert.Equal(expectedSign >= 0, a >= b);
        Assert.Equal(expectedSign == 0, a == b);
        Assert.Equal(expectedSign != 0, a != b);
        Assert.Equal(expectedSign == 0, a.Equals(b));
        // Equal values must hash alike, or a dictionary would miss a key that it holds.
        if (expectedSign == 0) Assert.Equal(a.GetHashCode(), b.GetHashCode());
    }

    /// <summary>
    /// The operators and Equals part ways on purpose for NaN, as they do for double: == is false,
    /// while Equals is true so that a NaN can still be found as a key.
    /// </summary>
    [Fact]
    public void Nan_is_unordered_but_equals_itself()
    {
        var nan = N(double.NaN, 0);
        BigNumber one = 1;
        Assert.False(nan < one || nan > one || nan <= one || nan >= one || nan == one);
        var otherNan = N(double.NaN, 3);
        Assert.False(nan == otherNan);
        Assert.True(nan != otherNan);
        Assert.True(nan.Equals(otherNan));
    }

    /// <summary>
    /// 456 additions of 1 must land on exactly 456. A tiny drift in the mantissa would make a
    /// wallet miss a price of the same amount, and would change its hash.
    /// </summary>
    [Fact]
    public void Values_computed_different_ways_compare_equal()
    {
        BigNumber wallet = 0;
        for (int i = 0; i < 456; i++) wallet += 1;
        Assert.True(wallet == 456);
        Assert.True(wallet >= (BigNumber)456f);
        Assert.Equal(((BigNumber)456).GetHashCode(), wallet.GetHashCode());
    }

    [Fact]
    public void Unnormalised_fields_are_compared_by_value()
    {
        // 45.6 with exponent 1 is 456 written in fields the constructor would have shifted.
        // Comparing and printing therefore cannot assume a normalised mantissa.
        var raw = new BigNumber { mantissa = 45.6, exponent = 1 };
        Assert.True(raw == 456);
        Assert.Equal((BigNumber)456, raw);
        Assert.Equal("456", raw.ToString());
    }

    /// <summary>
    /// Shows up to fifteen significant digits. Whole numbers are written out up to fifteen digits
    /// long, and 1E+15 is the first to switch to an exponent. The small forms differ, and both must
    /// stay as they are: 1E-06 pads its exponent to two digits, 2.5E-7 does not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0")]
    [InlineData(5, 0, "5")]
    [InlineData(5.5, 0, "5.5")]
    [InlineData(-5, 0, "-5")]
    [InlineData(8.99, 2, "899")]
    [InlineData(9, -1, "0.9")]
    [InlineData(1.25, -3, "0.00125")]
    [InlineData(1, -6, "1E-06")]
    [InlineData(2.5, -7, "2.5E-7")]
    [InlineData(3.3333333333333335, -1, "0.333333333333333")]
    [InlineData(1.23456789012345, 14, "123456789012345")]
    [InlineData(1, 15, "1E+15")]
    [InlineData(1.5, 20, "1.5E+20")]
    [InlineData(1, 21, "1E+21")]
    [InlineData(1.5, 25, "1.5E+25")]
    [InlineData(-1.5, 25, "-1.5E+25")]
    [InlineData(1, 1000000, "1E+1000000")]
    [InlineData(double.NaN, 0, "NaN")]
    [InlineData(double.PositiveInfinity, 0, "Infinity")]
    [InlineData(double.NegativeInfinity, 0, "-Infinity")]
    public void General_text_form(double m, long e, string expected)
    {
        Assert.Equal(expected, InGermanCulture(() => N(m, e).ToString()));
        Assert.Equal(expected, InGermanCulture(() => N(m, e).ToString("G")));
        Assert.Equal(expected, InGermanCulture(() => WrittenInPlace(N(m, e), null)));
    }

    // The form a counter label writes into its own buffer.
    static string WrittenInPlace(BigNumber n, string? format)
    {
        Span<char> into = stackalloc char[64];
        Assert.True(n.TryFormat(into, out int written, format));
        // With one character too little room the call must report false, without throwing or
        // passing off a cut text as complete.
        Assert.False(n.TryFormat(into[..(written - 1)], out _, format), "a text one character too long for the room still fitted");
        return new string(into[..written]);
    }

    /// <summary>
    /// One decimal is always shown while the number is written out, so 5 becomes 5.0. Digits are
    /// written out further than in the general form, 1E16 in full, but 1.5E25 falls back to the
    /// exponent form, without a forced decimal.
    /// </summary>
    [Theory]
    [InlineData(1.23, 1, "12.3")]
    [InlineData(9, -1, "0.9")]
    [InlineData(0, 0, "0.0")]
    [InlineData(5, 0, "5.0")]
    [InlineData(1.234, 1, "12.3")]
    [InlineData(-5.5, 0, "-5.5")]
    [InlineData(5.50000011920929, 0, "5.5")]
    [InlineData(1.2345678901234, 13, "12345678901234.0")]
    [InlineData(1, 16, "10000000000000000.0")]
    [InlineData(1.5, 25, "1.5E+25")]
    [InlineData(double.NaN, 0, "NaN")]
    [InlineData(double.NegativeInfinity, 0, "-Infinity")]
    public void Fixed_text_form_with_one_decimal(double m, long e, string expected)
    {
        Assert.Equal(expected, InGermanCulture(() => N(m, e).ToString("F1")));
        // The direct method and the "F1" format must agree, so a change to one has to be made in
        // the other.
        Assert.Equal(expected, InGermanCulture(() => N(m, e).ToStringFixed1()));
        Assert.Equal(expected, InGermanCulture(() => WrittenInPlace(N(m, e), "F1")));
    }

    [Fact]
    public void Unknown_format_is_rejected()
    {
        Assert.Throws<FormatException>(() => ((BigNumber)1).ToString("N2"));
    }

    /// <summary>
    /// German writes a decimal comma, so 5.5 would come out as 5,5 if the formatting followed the
    /// current culture. The old culture is put back even after an exception; otherwise it would
    /// carry over into whatever runs next on the thread.
    /// </summary>
    static string InGermanCulture(Func<string> format)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            return format();
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
