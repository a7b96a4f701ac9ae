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
    public static Option<string> LevelFile()
    {
        var level = PathOption("--level", "FILE", "the level file (content/Levels/Level N.json); it is written back only when the action succeeds", "a file");
        level.Required = true;
        return level;
    }

    /// <summary>A required folder, as a full path.</summary>
    public static Option<string> Folder(string name, string description)
    {
        var folder = PathOption(name, "DIR", description, "a folder");
        folder.Required = true;
        return folder;
    }

    /// <summary>A file or folder path, made full; an empty or malformed one is a usage error naming the option.</summary>
    public static Option<string> PathOption(string name, string helpName, string description, string what) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = result =>
        {
            string text = result.Tokens[0].Value;
            if (string.IsNullOrWhiteSpace(text))
            {
                result.AddError($"{name} needs {what}, not an empty text.");
                return "";
            }
            try
            {
                return Path.GetFullPath(text);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                result.AddError($"{name} '{text}' is not a valid path.");
                return "";
            }
        },
    };

    /// <summary>The seed of a verb's random draws.</summary>
    public static Option<int> Seed()
    {
        var seed = WholeNumber("--seed", "S", "seed of the random draws (the same seed gives the same file)");
        seed.DefaultValueFactory = _ => 1;
        return seed;
    }
}
