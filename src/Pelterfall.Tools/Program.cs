using Pelterfall.Tools;

// Design-time actions, one command each.
var commands = new Dictionary<string, Func<string[], TextWriter, TextWriter, int>>(StringComparer.Ordinal)
{
    ["autoplay"] = AutoplayCommand.Run,
};

if (args.Length == 0 || !commands.TryGetValue(args[0], out var command))
{
    Console.Error.WriteLine(args.Length == 0 ? "Pelterfall.Tools: no command given." : $"Pelterfall.Tools: unknown command '{args[0]}'.");
    Console.Error.WriteLine($"Commands: {string.Join(", ", commands.Keys)}.");
    Console.Error.Write(AutoplayCommand.Usage);
    return 2;
}
return command(args[1..], Console.Out, Console.Error);
