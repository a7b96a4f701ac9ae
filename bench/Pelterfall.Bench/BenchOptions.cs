/*
 * Builds command-line options and arguments whose values are checked while the command line is
 * parsed. Count and Number pass their bounds to Whole, while Threads matches its token against the
 * PhysicsThreads names. A bad value is recorded with AddError instead of thrown, so whatever is
 * returned beside an error is only a filler.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Pelterfall.Engine.Physics;

namespace Pelterfall.Bench;

internal static class BenchOptions
{
    /// <summary>A whole-number option from 1 to <paramref name="max"/>.</summary>
    public static Option<int> Count(string name, string description, int fallback, int max) =>
        new(name)
        {
            Description = $"{description} (1 to {max}, default {fallback})",
            DefaultValueFactory = _ => fallback,
            CustomParser = r => Whole(r, name, 1, max),
        };

    /// <summary>A whole-number argument from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Argument<int> Number(string name, string description, int min, int max) =>
        new(name)
        {
            Description = $"{description} ({min} to {max})",
            CustomParser = r => Whole(r, name, min, max),
        };

    /// <summary>How the physics steps: by the number of awake bodies unless told otherwise.</summary>
    public static Option<PhysicsThreads> Threads() =>
        new("--threads")
        {
            Description = "physics threads: ByBodyCount (default), One or Many",
            DefaultValueFactory = _ => PhysicsThreads.ByBodyCount,
            CustomParser = r =>
            {
                string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                // TryParse also accepts digits, so "99" would parse to a value the enum doesn't
                // have; IsDefined turns it away.
                if (Enum.TryParse(text, ignoreCase: true, out PhysicsThreads threads) && Enum.IsDefined(threads)) return threads;
                r.AddError($"--threads is one of {string.Join(", ", Enum.GetNames<PhysicsThreads>())}, not '{text}'.");
                return PhysicsThreads.ByBodyCount;
            },
        };

    private static int Whole(ArgumentResult result, string name, int min, int max)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // Only digits with an optional leading sign pass: "1,000", "2.5" and the overflowing
        // "5000000000" all fail here, get the first message and leave value at 0.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            result.AddError($"{name} needs a whole number from {min} to {max}, not '{text}'.");
        else if (value < min || value > max)
            result.AddError($"{name} must be from {min} to {max}, not {value}.");
        return value;
    }
}
