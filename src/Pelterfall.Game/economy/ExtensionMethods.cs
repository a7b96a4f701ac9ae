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
        // An infinite amount would never drop below 900; no suffix tells it better.
        if (Score.IsInfinity) return Score.ToString() + dollarS;

        int i = 0;
        while (i < ScoreNames.Length - 1 && Score >= Threshold)
        {
            Score = BigNumber.Floor(Score / Hundred) / Ten;
            i++;
        }

        string text = Score == BigNumber.Floor(Score) ? Score.ToString() : Score.ToString("F1");
        return text + ScoreNames[i] + dollarS;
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
