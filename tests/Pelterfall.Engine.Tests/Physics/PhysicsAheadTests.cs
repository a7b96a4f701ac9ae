using Pelterfall.Engine.Physics;

namespace Pelterfall.Engine.Tests.Physics;

public class PhysicsAheadTests
{
    [Fact]
    public void The_methods_marked_for_full_optimization_come_first_among_them_the_contact_solvers()
    {
        var methods = PhysicsAhead.Methods().ToList();

        var marked = methods.TakeWhile(PhysicsAhead.FullyOptimized).Select(m => m.Name).ToHashSet();
        Assert.DoesNotContain(methods.Skip(marked.Count), PhysicsAhead.FullyOptimized);
        // The first contact's costliest compiles: if the library renames or unmarks them, the order no longer helps it.
        Assert.Superset(new HashSet<string> { "Initialize", "PrepareForIterationAccelerated", "IterateAccelerated", "FindBestGreedy" }, marked);
        Assert.True(methods.Count > 10 * marked.Count, $"only {methods.Count} methods of the library found");
    }
}
