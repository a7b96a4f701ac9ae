/*
 * Replays the growth of a map that starts empty and gains one entry at a time, so the result
 * depends on the count alone. HashSizeFor starts at the smallest prime and calls ExpandPrime until
 * the count fits. ExpandPrime doubles the size and GetPrime rounds it up, from the table or,
 * beyond it, by search.
 */
namespace Pelterfall.Engine.Serialization;

/// <summary>
/// The bucket count a <see cref="Dictionary{TKey, TValue}"/> reaches when filled by inserts alone;
/// it is written into the stream as the map's HashSize.
/// </summary>
internal static class MapSizing
{
    const int HashPrime = 101;
    const int MaxPrimeArrayLength = 0x7FFFFFC3;

    // The runtime's table of bucket sizes.
    static ReadOnlySpan<int> Primes =>
    [
        3, 7, 11, 17, 23, 29, 37, 47, 59, 71, 89, 107, 131, 163, 197, 239, 293, 353, 431, 521, 631, 761, 919,
        1103, 1327, 1597, 1931, 2333, 2801, 3371, 4049, 4861, 5839, 7013, 8419, 10103, 12143, 14591,
        17519, 21023, 25229, 30293, 36353, 43627, 52361, 62851, 75431, 90523, 108631, 130363, 156437,
        187751, 225307, 270371, 324449, 389357, 467237, 560689, 672827, 807403, 968897, 1162687, 1395263,
        1674319, 2009191, 2411033, 2893249, 3471899, 4166287, 4999559, 5999471, 7199369,
    ];

    public static int HashSizeFor(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count == 0)
            return 0;
        int size = GetPrime(0);
        // A count of 8 goes 3, 7, 17: 7 doubled is 14, and the next table prime is 17.
        while (size < count)
            size = ExpandPrime(size);
        return size;
    }

    static int ExpandPrime(int oldSize)
    {
        int newSize = 2 * oldSize;
        // A doubling that wraps negative becomes a large uint, so it is capped too.
        if ((uint)newSize > MaxPrimeArrayLength && MaxPrimeArrayLength > oldSize)
            return MaxPrimeArrayLength;
        return GetPrime(newSize);
    }

    static int GetPrime(int min)
    {
        foreach (int prime in Primes)
        {
            if (prime >= min)
                return prime;
        }
        // Setting the low bit makes the start odd, so steps of 2 skip even numbers.
        for (int i = min | 1; i < int.MaxValue; i += 2)
        {
            if (IsPrime(i) && (i - 1) % HashPrime != 0)
                return i;
        }
        return min;
    }

    static bool IsPrime(int candidate)
    {
        if ((candidate & 1) == 0)
            return candidate == 2;
        // A composite number has a divisor no larger than its square root.
        int limit = (int)Math.Sqrt(candidate);
        for (int divisor = 3; divisor <= limit; divisor += 2)
        {
            if (candidate % divisor == 0)
                return false;
        }
        return true;
    }
}
