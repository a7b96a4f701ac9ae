using System.CommandLine;
using System.Globalization;
using System.Numerics;

namespace Pelterfall.Tools;

/// <summary>Options that several verbs share the shape of.</summary>
public static class ToolOptions
{
    /// <summary>A whole number of at least <paramref name="minimum"/>; anything else is a usage error naming the option.</summary>
    public static Option<int> WholeNumber(string name, string helpName, string description, int minimum = int.MinValue) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = result =>
        {
            string text = result.Tokens[0].Value;
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= minimum) return value;
            result.AddError(minimum == int.MinValue
                ? $"{name} takes a whole number; '{text}' is not one."
                : $"{name} takes a whole number of at least {minimum}; '{text}' is not one.");
            return 0;
        },
    };

    /// <summary>A positive finite number; anything else is a usage error naming the option.</summary>
    public static Option<float> PositiveNumber(string name, string helpName, string description) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = result =>
        {
            string text = result.Tokens[0].Value;
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value) && value > 0f) return value;
            result.AddError($"{name} takes a positive number; '{text}' is not one.");
            return 0f;
        },
    };

    /// <summary>A point written "X,Y,Z" (invariant numbers); anything else is a usage error naming the option.</summary>
    public static Option<Vector3> Point(string name, string description) => new(name)
    {
        Description = description,
        HelpName = "X,Y,Z",
        CustomParser = result =>
        {
            string text = result.Tokens[0].Value;
            var parts = text.Split(',');
            var numbers = new float[3];
            if (parts.Length == 3 && parts.Select((p, i) => float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i]) && float.IsFinite(numbers[i])).All(ok => ok))
                return new Vector3(numbers[0], numbers[1], numbers[2]);
            result.AddError($"{name} takes three numbers as X,Y,Z; '{text}' is not that.");
            return default;
        },
    };

    /// <summary>The level file a verb works on, required.</summary>
    public static Option<FileInfo> LevelFile() => new("--level")
    {
        Description = "the level file (content/Levels/Level N.json); it is written back only when the action succeeds",
        HelpName = "FILE",
        Required = true,
    };

    /// <summary>The seed of a verb's random draws.</summary>
    public static Option<int> Seed()
    {
        var seed = WholeNumber("--seed", "S", "seed of the random draws (the same seed gives the same file)");
        seed.DefaultValueFactory = _ => 1;
        return seed;
    }
}
