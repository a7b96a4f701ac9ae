using Pelterfall.Bench;

// Each suite prints its figures as "name: value" lines.
var suites = new Dictionary<string, Action<string[]>>(StringComparer.OrdinalIgnoreCase)
{
    ["engine"] = EngineBench.Run,
    ["physics"] = PhysicsBench.Run,
};

var chosen = args.Length == 0 ? suites.Keys.ToArray() : new[] { args[0] };
foreach (var name in chosen)
{
    if (!suites.TryGetValue(name, out var run))
    {
        Console.Error.WriteLine($"unknown suite '{name}'; known: {string.Join(", ", suites.Keys)}");
        return 2;
    }
    run(args.Skip(1).ToArray());
}
return 0;
