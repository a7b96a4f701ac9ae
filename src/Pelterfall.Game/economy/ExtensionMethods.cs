using Pelterfall.Engine.Audio;

/// <summary>Coin labels with magnitude suffixes, shared by every counter and price label, and the varied sound effect.</summary>
public static class ExtensionMethods
{
    public const string dollarS = "$";

    /// <summary>"", k, M, B, T, then aa to az and ba to bz: one suffix per factor of a thousand.</summary>
    public static readonly string[] ScoreNames = BuildScoreNames();

    static readonly BigNumber Threshold = 900;
    static readonly BigNumber Hundred = 100;
    static readonly BigNumber Ten = 10;

    /// <summary>
    /// 1290 → "1.2k$": divides by a thousand while the value is 900 or more, keeping one decimal
    /// digit cut off rather than rounded. From 9 × 10^170 the suffixes run out; the label then
    /// stays on "bz" with the larger number in front ("1000bz$", "1E+32bz$").
    /// </summary>
    public static string ScoreShow(this BigNumber Score)
    {
        Span<char> text = stackalloc char[ScoreShowLength];
        return new string(text[..Score.ScoreShow(text)]);
    }

    /// <summary>Room for any <see cref="ScoreShow(BigNumber)"/> label.</summary>
    public const int ScoreShowLength = 64;

    /// <summary>The label of <see cref="ScoreShow(BigNumber)"/> written into <paramref name="into"/> (at least <see cref="ScoreShowLength"/> long); its length.</summary>
    public static int ScoreShow(this BigNumber Score, Span<char> into)
    {
        int i = 0;
        // An infinite amount would never drop below 900; no suffix tells it better.
        if (!Score.IsInfinity)
            while (i < ScoreNames.Length - 1 && Score >= Threshold)
            {
                Score = BigNumber.Floor(Score / Hundred) / Ten;
                i++;
            }

        bool whole = Score.IsInfinity || Score == BigNumber.Floor(Score);
        if (!Score.TryFormat(into, out int length, whole ? null : "F1"))
            throw new ArgumentException($"A coin label needs room for {ScoreShowLength} characters.", nameof(into));
        ScoreNames[i].AsSpan().CopyTo(into[length..]);
        length += ScoreNames[i].Length;
        into[length++] = dollarS[0];
        return length;
    }

    /// <summary>Plays the sound at a random pitch in [0.8, 1.3]; a sound still playing is left alone.</summary>
    public static void randomPitchPlay(this AudioSource aud)
    {
        if (aud.isPlaying) return;
        aud.pitch = aud.Host.Random.Range(0.8f, 1.3f);
        aud.Play();
    }

    static string[] BuildScoreNames()
    {
        var names = new List<string> { "", "k", "M", "B", "T" };
        foreach (char first in "ab")
            for (char second = 'a'; second <= 'z'; second++)
                names.Add(string.Concat(first, second));
        return [.. names];
    }
}
