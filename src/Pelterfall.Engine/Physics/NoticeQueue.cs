using System.Diagnostics;
using System.Numerics;
using Pelterfall.Engine.Host;
using Pelterfall.Engine.Scene;

namespace Pelterfall.Engine.Physics;

internal enum NoticeKind
{
    // The order of delivery within a step: what ended first, then what began.
    ContactEnd = 0,
    TriggerExit = 1,
    ContactBegin = 2,
    TriggerEnter = 3,
}

internal struct Notice
{
    public NoticeKind Kind;

    /// <summary>Ends and exits: the sides to tell (bit 1 side A, bit 2 side B).</summary>
    public byte Sides;

    /// <summary>Begins and enters: the link they announce (data is read from it at delivery).</summary>
    public int Link;
    public int Serial;

    public Collider A, B;
    public PhysicsBody BodyA, BodyB;
    public int GenA, GenB;
    public Vector3 Point, NormalA, RelVelA;
    public long SortA, SortB;
}

/// <summary>
/// Contact and trigger notices on their way to the components: those raised inside a step are put in a fixed
/// order (ends and exits before begins and enters, then by creation order) whatever the threads did, and go
/// behind those raised between steps; all are delivered on the calling thread.
/// </summary>
internal sealed class NoticeQueue(GameHost host)
{
    private readonly List<Notice> stepNotices = new(PhysicsWorld.RoomForBurst);
    private readonly List<Notice> pending = new(PhysicsWorld.RoomForBurst);
    private int pendingHead;

    /// <summary>While set (inside a step), new notices wait for the step's end to be put in order.</summary>
    public bool CollectingStep;

    // A cached delegate: sorting through an IComparer would allocate a delegate per call.
    private static readonly Comparison<Notice> NoticeOrder = static (x, y) =>
    {
        int c = (int)x.Kind - (int)y.Kind; // Enum.CompareTo would box
        if (c != 0) return c;
        c = x.SortA.CompareTo(y.SortA);
        return c != 0 ? c : x.SortB.CompareTo(y.SortB);
    };

    /// <summary>Notices waiting for delivery (for tests).</summary>
    public int PendingCount => pending.Count - pendingHead + stepNotices.Count;

    public void Queue(in Notice n)
    {
        if (CollectingStep) stepNotices.Add(n);
        else pending.Add(n);
    }

    /// <summary>Announces a new link: its begin or enter reads the link's data at delivery.</summary>
    public void QueueOpened(NoticeKind kind, int li, in Link l)
    {
        var n = new Notice
        {
            Kind = kind,
            Link = li,
            Serial = l.Serial,
            SortA = kind == NoticeKind.TriggerEnter ? l.ColliderA.Id : l.BodyA.Id,
            SortB = kind == NoticeKind.TriggerEnter ? l.ColliderB.Id : l.BodyB.Id,
        };
        Queue(in n);
    }

    /// <summary>The step's notices, in their fixed order, go behind those raised between steps.</summary>
    public void FlushStep()
    {
        if (stepNotices.Count == 0) return;
        if (stepNotices.Count > 1) System.Runtime.InteropServices.CollectionsMarshal.AsSpan(stepNotices).Sort(NoticeOrder);
        pending.AddRange(stepNotices);
        stepNotices.Clear();
    }

    /// <summary>Delivers every queued notice on this thread; notices raised by the callbacks follow in the same call.</summary>
    public void Deliver(LinkTable links, PhysicsProfile? p)
    {
        long t0 = p != null ? Stopwatch.GetTimestamp() : 0;
        long a0 = p != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        long engine0 = p?.EngineBytes ?? 0;
        int delivered = pendingHead;
        try
        {
            while (pendingHead < pending.Count)
            {
                var n = pending[pendingHead++];
                Deliver(links, in n);
            }
        }
        finally
        {
            delivered = pendingHead - delivered;
            if (pendingHead >= pending.Count)
            {
                pending.Clear();
                pendingHead = 0;
            }
            if (p != null)
            {
                p.NoticesDelivered += delivered;
                p.DeliverTicks += Stopwatch.GetTimestamp() - t0;
                // A callback that takes a body out of the world makes the engine remove its contacts: those bytes are the engine's.
                p.LayerBytes += GC.GetAllocatedBytesForCurrentThread() - a0 - (p.EngineBytes - engine0);
            }
        }
    }

    private static bool SideAlive(Collider c, PhysicsBody b, int generation) =>
        ReferenceEquals(c.Body, b) && b.Live && b.Generation == generation && c.PhysicsActive;

    private void Deliver(LinkTable links, in Notice n)
    {
        switch (n.Kind)
        {
            case NoticeKind.ContactBegin:
            case NoticeKind.TriggerEnter:
                DeliverBegin(links, n.Link, n.Serial, n.Kind == NoticeKind.TriggerEnter);
                break;
            default:
            {
                bool trigger = n.Kind == NoticeKind.TriggerExit;
                if ((n.Sides & 1) != 0 && SideAlive(n.A, n.BodyA, n.GenA))
                {
                    if (trigger) SendTrigger(n.A, n.BodyA, n.B, enter: false);
                    else SendContact(n.A, n.BodyA, begin: false, new Contact(n.B.GameObject, n.B, n.B.GameObject.Layer, n.BodyB.Owner, n.A, n.RelVelA, n.Point, n.NormalA));
                }
                if ((n.Sides & 2) != 0 && SideAlive(n.B, n.BodyB, n.GenB))
                {
                    if (trigger) SendTrigger(n.B, n.BodyB, n.A, enter: false);
                    else SendContact(n.B, n.BodyB, begin: false, new Contact(n.A.GameObject, n.A, n.A.GameObject.Layer, n.BodyA.Owner, n.B, -n.RelVelA, n.Point, -n.NormalA));
                }
                break;
            }
        }
    }

    private void DeliverBegin(LinkTable links, int li, int serial, bool trigger)
    {
        for (int side = 1; side <= 2; side++)
        {
            // Re-read the link for each side: the first side's callbacks may have ended it.
            ref var l = ref links[li];
            if (!l.InUse || l.Serial != serial) return;
            var self = side == 1 ? l.ColliderA : l.ColliderB;
            var selfBody = side == 1 ? l.BodyA : l.BodyB;
            var other = side == 1 ? l.ColliderB : l.ColliderA;
            var otherBody = side == 1 ? l.BodyB : l.BodyA;
            if (!ReferenceEquals(self.Body, selfBody) || !selfBody.Live || !self.PhysicsActive) continue;
            l.Delivered |= (byte)side;
            if (trigger) SendTrigger(self, selfBody, other, enter: true);
            else
            {
                var rel = side == 1 ? l.RelVelA : -l.RelVelA;
                var normal = side == 1 ? l.NormalA : -l.NormalA;
                SendContact(self, selfBody, begin: true,
                    new Contact(other.GameObject, other, other.GameObject.Layer, otherBody.Owner, self, rel, l.Point, normal));
            }
        }
    }

    // Notices go to the collider's object and, when the collider sits below its rigid body, to the body's object too.
    private void SendContact(Collider self, PhysicsBody selfBody, bool begin, in Contact contact)
    {
        var obj = self.GameObject;
        SendContactTo(obj, begin, in contact);
        var bodyObj = selfBody.Owner?.GameObject;
        if (bodyObj != null && !ReferenceEquals(bodyObj, obj)) SendContactTo(bodyObj, begin, in contact);
    }

    private void SendContactTo(GameObject obj, bool begin, in Contact contact)
    {
        if (!obj.HearsContacts) return;
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (!comp.TypeInfo.Has(Callbacks.Contacts) || !comp.Created || !comp.IsActiveAndEnabled) continue;
            try
            {
                if (begin) comp.OnContactBegin(in contact);
                else comp.OnContactEnd(in contact);
            }
            catch (Exception e) when (e is not CallbackFaultException)
            {
                host.ReportCallbackFault(comp, begin ? nameof(Component.OnContactBegin) : nameof(Component.OnContactEnd), e);
            }
        }
    }

    private void SendTrigger(Collider self, PhysicsBody selfBody, Collider other, bool enter)
    {
        var obj = self.GameObject;
        SendTriggerTo(obj, other, enter);
        var bodyObj = selfBody.Owner?.GameObject;
        if (bodyObj != null && !ReferenceEquals(bodyObj, obj)) SendTriggerTo(bodyObj, other, enter);
    }

    private void SendTriggerTo(GameObject obj, Collider other, bool enter)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (!comp.TypeInfo.Has(Callbacks.Triggers) || !comp.Created || !comp.IsActiveAndEnabled) continue;
            try
            {
                if (enter) comp.OnTriggerEnter(other);
                else comp.OnTriggerExit(other);
            }
            catch (Exception e) when (e is not CallbackFaultException)
            {
                host.ReportCallbackFault(comp, enter ? nameof(Component.OnTriggerEnter) : nameof(Component.OnTriggerExit), e);
            }
        }
    }
}
