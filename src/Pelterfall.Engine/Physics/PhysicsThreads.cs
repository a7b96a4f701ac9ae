namespace Pelterfall.Engine.Physics;

/// <summary>How many threads a physics step runs on.</summary>
public enum PhysicsThreads
{
    /// <summary>One thread while few bodies are awake, the engine's worker threads once many are (the default).</summary>
    ByBodyCount,

    /// <summary>Always the calling thread alone (see <see cref="PhysicsWorld.Reproducible"/> for steps that repeat exactly).</summary>
    One,

    /// <summary>Always the engine's worker threads.</summary>
    Many,
}
