using System.Reflection;
using System.Runtime.CompilerServices;

namespace Pelterfall.Engine.Physics;

/// <summary>
/// What the physics library makes at its first use, made at launch instead of in a loading frame. Its worker threads,
/// which its first step on many threads starts (11 ms). And its code that precompiled code cannot hold, compiled at its
/// first call: its contact solver and tree search ask to be compiled fully optimized at once (3–6 ms each), and its
/// vector code is left out of the precompiled image, all of it in the frames of the first wall and the first contact.
/// A worker thread prepares every method of the library, those marked for full optimization first; a method that is
/// precompiled costs only a look-up, and a thread that calls one while it is being compiled waits for that method
/// alone, so the order of the two never changes what runs.
/// </summary>
public static class PhysicsAhead
{
    private static int started;

    /// <summary>
    /// Unless this has run before in this process: starts the library's worker threads on the calling thread (the
    /// library makes them on first use, and no step may be making them at the same time), then its compiling on a worker.
    /// </summary>
    public static void StartOnce()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        _ = Jitter2.Parallelization.ThreadPool.Instance;
        Task.Run(() =>
        {
            foreach (var method in Methods()) Compile(method);
        });
    }

    /// <summary>The physics library's methods that can be compiled ahead of a call, those marked for full optimization first.</summary>
    internal static IEnumerable<MethodBase> Methods()
    {
        const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var methods = new List<MethodBase>();
        foreach (var type in typeof(Jitter2.World).Assembly.GetTypes())
        {
            // A generic type's code is made for each use of it, so it cannot be compiled ahead of one.
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
                if (!method.IsAbstract && !method.ContainsGenericParameters && HasBody(method)) methods.Add(method);
        }
        return methods.OrderByDescending(FullyOptimized);
    }

    internal static bool FullyOptimized(MethodBase method) => method.MethodImplementationFlags.HasFlag(MethodImplAttributes.AggressiveOptimization);

    private static bool HasBody(MethodBase method) =>
        (method.Attributes & MethodAttributes.PinvokeImpl) == 0 && (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0;

    private static void Compile(MethodBase method)
    {
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        // Only a cost: the method is compiled at its first call instead.
        catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or InvalidProgramException) { }
    }
}
