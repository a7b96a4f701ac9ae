using System.Diagnostics;
using System.Numerics;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Rendering;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Host;

/// <summary>
/// Plays a small throw once per process in a throwaway host of its own: a fast swept ball into a wall of
/// small boxes that turn loose and tumble, with contact notices, a trail, a particle burst, ray casts and
/// sphere queries, on one thread and on many. The runtime compiles what precompiled code cannot hold
/// (the physics engine's vector-accelerated solver, generic collections over its structures and ours)
/// here, behind the loading bar, instead of in the frame of the first real impact.
/// </summary>
public static class FirstPlayWarmUp
{
    private const float Edge = 0.095f;
    private static int done;

    /// <summary>Whether a warm-up has already run in this process.</summary>
    public static bool HasRun => Volatile.Read(ref done) != 0;

    /// <summary>Runs the warm-up unless one already has; the caller's host and its scenes are not touched.</summary>
    public static void RunOnce(GameHost caller)
    {
        foreach (var _ in RunOnceInSlices(caller)) { }
    }

    /// <summary>
    /// As <see cref="RunOnce"/>, a slice at a time, so that a loading screen can run it over its frames instead of
    /// stopping for all of it in one; yields after each slice (the last ends with the log line), with the share done.
    /// A slice holds six of the throws' quiet frames, two busy ones, or one of the heavy steps (making the throwaway host,
    /// a share of a wall, the first ball, a first frame that compiles much, the frame that wakes the loosened pieces, a
    /// share of a wall's teardown, putting the host away) alone.
    /// </summary>
    public static IEnumerable<float> RunOnceInSlices(GameHost caller)
    {
        if (Interlocked.Exchange(ref done, 1) != 0) yield break;
        PhysicsAhead.StartOnce();
        long start = Stopwatch.GetTimestamp();
        var played = new Played();
        using var slices = InSlices(PlayInSlices(caller.ContentDirectory, played)).GetEnumerator();
        int ended = 0;
        while (true)
        {
            try
            {
                if (!slices.MoveNext()) break;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Only a cost: the first impact compiles instead.
                caller.Log.Line($"warm-up skipped: {e.Message}");
                yield break;
            }
            yield return Math.Min(1f, ++ended / ExpectedSlices);
        }
        var outcome = played.Outcome;
        caller.Log.Line($"warm-up throw: {outcome.Contacts} contacts, {outcome.PiecesMoved} pieces knocked, {Stopwatch.GetElapsedTime(start).TotalMilliseconds:F0} ms");
        yield return 1f;
    }

    /// <summary>
    /// Runs <paramref name="steps"/>, each of which announces the work it is about to do before doing it, and yields the
    /// number of steps in each slice that ends before a step that would fill it past <see cref="SliceWork"/> (a slice
    /// holds at least one step). The last slice ends with the steps, when the enumeration does.
    /// </summary>
    internal static IEnumerable<int> InSlices(IEnumerable<int> steps)
    {
        int work = 0, count = 0;
        foreach (int next in steps)
        {
            if (work > 0 && work + next > SliceWork)
            {
                yield return count;
                work = 0;
                count = 0;
            }
            work += next;
            count++;
        }
    }

    // What a step announces: a slice holds SliceWork, so a heavy step goes alone, a busy frame with one more, and six
    // quiet frames together (under a millisecond each, once the pieces have settled).
    private const int SliceWork = 12;
    private const int Quiet = 2;
    private const int Busy = SliceWork / 2;
    private const int Heavy = SliceWork;
    // Only for the share reported: about what the steps below make.
    private const float ExpectedSlices = 33f;
    // A wall is built in parts of this many pieces, and torn down in smaller ones (a body's removal costs more than its
    // making): the many-thread wall's 600 at once took 10–25 ms each way, 200 at once in its teardown 10–14 ms.
    private const int PiecesAtOnce = 200;
    private const int PiecesTornDownAtOnce = 150;
    // The first frames of the first pass compile the most: a frame alone each.
    private const int CompilingFrames = 4;
    // The throw frame after which the first of the pieces' parts turns loose, the next parts a frame apart; the frame
    // after each wakes its part at once: a frame alone (300 of the many-thread wall at once took 13–17 ms).
    private const int LooseAfterFrame = 3;
    private const int LooseParts = 3;

    /// <summary>What the throws did: the ball's contacts in its poorer pass, the pieces knocked in both, and the data folder their host had.</summary>
    internal readonly record struct Outcome(int Contacts, int PiecesMoved, string DataDirectory = "");

    /// <summary>Where a run of the throws in slices leaves what they did.</summary>
    private sealed class Played
    {
        public Outcome Outcome;
    }

    private const int OnePassFrames = 40;
    private const int ManyPassFrames = 15;

    /// <summary>The throws themselves, in a host of their own whose data folder is removed afterwards.</summary>
    internal static Outcome Play(string contentDirectory)
    {
        var played = new Played();
        foreach (var _ in PlayInSlices(contentDirectory, played)) { }
        return played.Outcome;
    }

    /// <summary>The throws' steps, each announced by the work it is about to do (see <see cref="SliceWork"/>).</summary>
    private static IEnumerable<int> PlayInSlices(string contentDirectory, Played played)
    {
        yield return Heavy;
        using var scratch = new ScratchHost(seed: 1, contentDirectory);
        var one = new Played();
        foreach (int step in Pass(scratch.Host, PhysicsThreads.One, columns: 8, rows: 6, OnePassFrames, Quiet, one)) yield return step;
        // A burst's worth on the worker threads: their share of a step only runs when there is enough to share.
        var many = new Played();
        foreach (int step in Pass(scratch.Host, PhysicsThreads.Many, columns: 30, rows: 20, ManyPassFrames, Busy, many)) yield return step;
        played.Outcome = new Outcome(Math.Min(one.Outcome.Contacts, many.Outcome.Contacts), one.Outcome.PiecesMoved + many.Outcome.PiecesMoved, scratch.DataDirectory);
        // Putting the host away comes last, when the enumeration ends.
        yield return Heavy;
    }

    /// <summary>
    /// One pass of the throw, announcing each of its host's frames (a throw frame as <paramref name="frameWork"/>) before
    /// running it; what it did goes to <paramref name="played"/>.
    /// </summary>
    private static IEnumerable<int> Pass(GameHost host, PhysicsThreads threads, int columns, int rows, int frames, int frameWork, Played played)
    {
        yield return Heavy;
        host.Physics.Threads = threads;
        var floor = host.CreateObject("Warm-up floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);

        var wall = host.CreateObject("Warm-up wall");
        var pieces = new List<Rigidbody>();
        var starts = new List<Vector3>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                if (pieces.Count > 0 && pieces.Count % PiecesAtOnce == 0)
                {
                    host.Frame();
                    yield return Heavy;
                }
                var piece = host.CreateObject("Warm-up piece", wall.Transform);
                piece.Transform.Position = new Vector3((c - columns / 2f) * Edge, (r + 0.5f) * Edge, 0f);
                piece.Transform.LocalScale = new Vector3(Edge);
                var body = piece.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                piece.AddComponent<BoxCollider>();
                piece.AddComponent<MeshRenderer>().mesh = Mesh.Cube;
                piece.AddComponent<ContactCounter>();
                pieces.Add(body);
                starts.Add(piece.Transform.Position);
            }
        host.Frame();

        // The ball comes with the first throw frame; in the first pass, where both compile much, each is a step alone.
        bool firstPass = threads == PhysicsThreads.One;
        yield return firstPass ? Heavy : frameWork;
        var ball = host.CreateObject("Warm-up ball");
        ball.Transform.Position = new Vector3(0f, 3f * Edge, -2f);
        var ballBody = ball.AddComponent<Rigidbody>();
        ballBody.ContinuousCollision = true;
        ball.AddComponent<SphereCollider>().Radius = 0.1f;
        ball.AddComponent<TrailRenderer>();
        var ballContacts = ball.AddComponent<ContactCounter>();
        ball.AddComponent<ParticleBurst>().Play();
        ballBody.Velocity = new Vector3(0f, 0f, 40f);

        var found = new List<Collider>();
        for (int f = 0; f < frames; f++)
        {
            int part = f - LooseAfterFrame;
            bool waking = part >= 1 && part <= LooseParts;
            if (f > 0 || firstPass) yield return (firstPass && f < CompilingFrames) || waking ? Heavy : frameWork;
            host.Frame();
            // The pieces turn loose while the ball is on its way, as a blast frees voxels from their structure.
            if (part >= 0 && part < LooseParts) TurnLoose(pieces, pieces.Count * part / LooseParts, pieces.Count * (part + 1) / LooseParts);
            host.Physics.OverlapSphere(Vector3.Zero, 0.3f, PhysicsWorld.AllLayers, found);
            host.Physics.Raycast(new Vector3(0f, 0.2f, -1f), Vector3.UnitZ, out _);
        }

        int moved = 0;
        for (int i = 0; i < pieces.Count; i++)
            if (Vector3.Distance(pieces[i].Transform.Position, starts[i]) > Edge * 0.5f) moved++;
        played.Outcome = new Outcome(ballContacts.Contacts, moved);
        for (int first = 0; first < pieces.Count; first += PiecesTornDownAtOnce)
        {
            yield return Math.Max(Quiet, Heavy * Math.Min(PiecesTornDownAtOnce, pieces.Count - first) / PiecesTornDownAtOnce);
            for (int i = first; i < Math.Min(pieces.Count, first + PiecesTornDownAtOnce); i++) host.Destroy(pieces[i].GameObject);
            host.Frame();
        }
        yield return Quiet;
        host.Destroy(ball);
        host.Destroy(wall);
        host.Destroy(floor);
        host.Frame();
    }

    private static void TurnLoose(List<Rigidbody> pieces, int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            pieces[i].Transform.SetParent(null);
            pieces[i].IsKinematic = false;
        }
    }

    /// <summary>Hears contacts, so their delivery to components runs too.</summary>
    private sealed class ContactCounter : Component
    {
        public int Contacts;

        protected internal override void OnContactBegin(in Contact contact) => Contacts++;
    }
}
