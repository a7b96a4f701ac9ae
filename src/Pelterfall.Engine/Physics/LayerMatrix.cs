using Jitter2.Collision;

namespace Pelterfall.Engine.Physics;

/// <summary>Which of the 32 layers meet: a symmetric bit matrix, also the engine's broad-phase filter.</summary>
internal sealed class LayerMatrix : IBroadPhaseFilter
{
    private readonly uint[] masks = new uint[32];

    public LayerMatrix() => Array.Fill(masks, uint.MaxValue);

    /// <summary>Whether every layer meets every other (the filter is then not needed).</summary>
    public bool AllMeet { get; private set; } = true;

    public bool Get(int a, int b)
    {
        Check(a);
        Check(b);
        return Meet(a, b);
    }

    public void Set(int a, int b, bool collide)
    {
        Check(a);
        Check(b);
        if (collide)
        {
            masks[a] |= 1u << b;
            masks[b] |= 1u << a;
        }
        else
        {
            masks[a] &= ~(1u << b);
            masks[b] &= ~(1u << a);
        }
        bool all = true;
        foreach (uint m in masks) all &= m == uint.MaxValue;
        AllMeet = all;
    }

    public bool Meet(int a, int b) => (masks[a] & (1u << b)) != 0;

    private static void Check(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layers run from 0 to 31.");
    }

    // Runs on worker threads: it only reads state that changes between steps. Trigger shapes are never in the
    // broad phase (triggers are tested by queries after the step), so the filter only looks at layers.
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
        return Meet(sa.Collider.Layer, sb.Collider.Layer);
    }
}
