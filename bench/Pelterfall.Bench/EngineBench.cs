namespace Pelterfall.Bench;

internal static class EngineBench
{
    public static void Run(string[] args) => Console.WriteLine("engine: not measured yet");
}
