/*
 * Builds and steps small physics scenes without a display and records the notices their objects
 * receive. PhysicsKit owns a test host, creates boxes and balls in it, and advances it one fixed
 * step at a time. A Recorder placed on an object stores each notice with the host's step count,
 * and a test reads it back through Rec after stepping. Each kit has a host of its own, which is
 * released when the kit is disposed.
 */
using System.Numerics;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Tests.Physics;

/// <summary>Records every physics notice its object receives, with the step it came in.</summary>
internal sealed class Recorder : Component
{
    public readonly List<(long Step, Contact Contact)> Begins = new();
    public readonly List<(long Step, Contact Contact)> Ends = new();
    public readonly List<(long Step, Collider Other)> Enters = new();
    public readonly List<(long Step, Collider Other)> Exits = new();
    /// <summary>
    /// Holds all four kinds of notice in one sequence, so a test can check their order across
    /// kinds, which the separate lists can't show. A line reads like "begin floor&lt;-ball",
    /// receiver first.
    /// </summary>
    public readonly List<string> Log = new();
    public Action<Contact>? BeginAction { get; set; }

    private long StepNow => Host.Physics.StepCount;

    protected internal override void OnContactBegin(in Contact contact)
    {
        Begins.Add((StepNow, contact));
        Log.Add($"begin {GameObject.Name}<-{contact.Other.Name}");
        // Runs after the notice is stored, so the action already finds it in Begins and Log.
        BeginAction?.Invoke(contact);
    }

    protected internal override void OnContactEnd(in Contact contact)
    {
        Ends.Add((StepNow, contact));
        Log.Add($"end {GameObject.Name}<-{contact.Other.Name}");
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Enters.Add((StepNow, other));
        Log.Add($"enter {GameObject.Name}<-{other.GameObject.Name}");
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        Exits.Add((StepNow, other));
        Log.Add($"exit {GameObject.Name}<-{other.GameObject.Name}");
    }

    /// <summary>
    /// Empties the records between phases of a test but leaves BeginAction in place.
    /// </summary>
    public void Clear()
    {
        Begins.Clear();
        Ends.Clear();
        Enters.Clear();
        Exits.Clear();
        Log.Clear();
    }
}

/// <summary>A headless host with helpers to build small physics scenes.</summary>
internal sealed class PhysicsKit : IDisposable
{
    private readonly TestHost test = new();

    public GameHost Host => test.Host;

    public PhysicsWorld World => Host.Physics;

    /// <summary>One frame of exactly one fixed step.</summary>
    public void Step(int count = 1)
    {
        for (int i = 0; i < count; i++) Host.Frame(0.02f);
    }

    /// <summary>
    /// Has no Rigidbody, so the box is static unless the caller adds one. The position is its
    /// centre: y = -0.5 with a height of 1 puts the top at 0.
    /// </summary>
    public GameObject Box(string name, Vector3 position, Vector3 size, int layer = 0, bool record = false, bool trigger = false)
    {
        var obj = Host.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (record) obj.AddComponent<Recorder>();
        return obj;
    }

    public Rigidbody DynamicBox(string name, Vector3 position, float edge, int layer = 0, bool record = false, bool gravity = true)
    {
        var obj = Host.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var rb = obj.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        // Without angular drag, spin is changed only by contacts and by what the test itself sets.
        rb.AngularDrag = 0f;
        obj.AddComponent<BoxCollider>().Size = new Vector3(edge);
        if (record) obj.AddComponent<Recorder>();
        return rb;
    }

    /// <summary>
    /// Records by default, unlike the two box helpers, so pass record: false when another component
    /// is to listen instead.
    /// </summary>
    public Rigidbody Ball(string name, Vector3 position, float radius, int layer = 0, bool record = true, bool gravity = true)
    {
        var obj = Host.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var rb = obj.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        rb.AngularDrag = 0f;
        obj.AddComponent<SphereCollider>().Radius = radius;
        if (record) obj.AddComponent<Recorder>();
        return rb;
    }

    /// <summary>
    /// Expects an object built with a recorder; without one the result is null despite the return
    /// type, and the test fails where it first uses it.
    /// </summary>
    public static Recorder Rec(GameObject obj) => obj.GetComponent<Recorder>()!;

    public static Recorder Rec(Component c) => c.GameObject.GetComponent<Recorder>()!;

    public void Dispose() => test.Dispose();
}
