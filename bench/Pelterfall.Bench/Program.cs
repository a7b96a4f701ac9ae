/*
 * Builds the benchmark command line, parses it and runs the chosen suite. Options are declared
 * first because each command lists the ones it accepts, and its action reads their values from the
 * parse result. The root action covers a call with no suite name, running engine and then physics.
 * Parse errors are dealt with before any action starts.
 */
using System.CommandLine;
using Pelterfall.Bench;

// Each suite prints its figures as "name: value" lines. A bad command line gets one line and exit 2.
var steps = BenchOptions.Count("--steps", "fixed steps per play", 400, max: 100_000);
var repeat = BenchOptions.Count("--repeat", "measured plays", 3, max: 1_000);
var single = new Option<bool>("--single") { Description = "step the engine on one thread" };
var frames = BenchOptions.Count("--frames", "frames measured after the blast", 120, max: 100_000);
var threads = BenchOptions.Threads();
var level = BenchOptions.Number("level", "level path number", 0, 50);

var engine = new Command("engine", "the frame loop: updating components, sequences, tweens");
engine.SetAction(_ => EngineBench.Run());
var physics = new Command("physics", "the physics layer against bare Jitter2 in lockstep") { steps, repeat, single };
// The switch is negated because Run takes a multi-threading flag: without --single the value is
// false, so physics steps on several threads.
physics.SetAction(r => PhysicsBench.Run(r.GetValue(steps), r.GetValue(repeat), !r.GetValue(single)));
var burst = new Command("burst", "one blast freeing 1,000 voxels of a 3,000- and an 8,000-voxel wall in the real game") { frames, threads };
burst.SetAction(r => BurstBench.Run(r.GetValue(frames), r.GetValue(threads)));
var rounds = BenchOptions.Count("--rounds", "batches of copies taken out again", 40, max: 10_000);
var respawn = new Command("respawn", "voxels of the heaviest level's picture back from the pool coming out again, a batch a frame") { rounds, threads };
respawn.SetAction(r => RespawnBench.Run(r.GetValue(rounds), r.GetValue(threads)));
var levelCommand = new Command("level", "plays one level of the real game headless from a fresh process") { level, threads };
levelCommand.SetAction(r => LevelBench.Run(r.GetValue(level), r.GetValue(threads)));

var root = new RootCommand("Pelterfall benchmarks; with no suite, engine then physics") { engine, physics, burst, respawn, levelCommand };
root.SetAction(_ =>
{
    EngineBench.Run();
    // The root command has no --steps or --repeat to read, so their defaults, 400 and 3, are
    // repeated here and must change together with the declarations above.
    PhysicsBench.Run(400, 3, multi: true);
});

var parsed = root.Parse(args);
// Checked before Invoke, which would otherwise answer a bad line with its own error output and
// exit code.
if (parsed.Errors.Count > 0)
{
    // One line, also when the parser lists the choices of an option on lines of their own.
    string problem = string.Join(' ', parsed.Errors[0].Message.Split((char[])['\n', '\r', '\t', ' '], StringSplitOptions.RemoveEmptyEntries));
    Console.Error.WriteLine($"bench: {problem} Try --help.");
    return 2;
}
return parsed.Invoke();
