namespace Pelterfall.Bench;

internal static class PhysicsBench
{
    public static void Run(string[] args) => Console.WriteLine("physics: not measured yet");
}
