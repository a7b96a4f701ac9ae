using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Pelterfall.Engine.Physics;

/// <summary>Collects the engine tree's answers to a box query into a reused list.</summary>
internal readonly struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
{
    public void Add(in IDynamicTreeProxy item) => list.Add(item);
}
