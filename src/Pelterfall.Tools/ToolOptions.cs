using System.CommandLine;
using System.Globalization;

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
}
