/*
 * Keeps copies of Jitter's body and contact state in a fixed ring of snapshots, so that the steps
 * leading up to a broken value can be read afterwards. BeginStep advances the step number and has
 * to come before that step's Record calls, which stamp their snapshots with it. Record overwrites
 * the oldest slot and only returns whether it saw a value that is not finite; writing the file is
 * left to a separate Dump call. Dump walks the ring from oldest to newest and turns the structs
 * into text by reflection, then refuses further calls until DumpAtExit clears the flag.
 */
using System.Reflection;
using System.Text;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;
using Tumblefen.Engine.Core;

namespace Tumblefen.Engine.Physics;

/// <summary>
/// A flight recorder for hunting values that stop being numbers: with TUMBLEFEN_PHYSICS_WATCH set to a file path, the
/// world keeps the full Jitter state of every moving body and its contacts at a few points of each of the last steps, and
/// at the first value anywhere in them that is not finite writes all it kept to that file. Off, it costs one flag test a
/// step.
/// </summary>
internal sealed class PhysicsWatch
{
    private const int Steps = 8;
    /// <summary>
    /// Dynamic bodies past the twelfth in list order are neither kept nor checked, so a false from
    /// Record says nothing about them.
    /// </summary>
    private const int MaxBodies = 12;
    private const int MaxContacts = 12;

    internal enum Point
    {
        StepStart,
        ForcesApplied,
        AfterNarrowPhase,
        AfterSolve,
        AfterStep,
        Written,
    }

    /// <summary>
    /// Must match the number of members in Point: the ring then has 8 * 6 = 48 slots, eight steps
    /// when each point is recorded once a step. Extra records in a step shorten that history.
    /// </summary>
    private const int Points = 6;

    private struct BodyRecord
    {
        /// <summary>
        /// Held as a reference and turned into a path only when dumping, so the names written are
        /// those at dump time.
        /// </summary>
        public Transform? Transform;
        public RigidBodyData Data;
        public JVector Force;
        public JVector Torque;
        public JSymmetricMatrix InverseInertia;
        public float InverseMass;
        /// <summary>
        /// A body's contacts are one unbroken run in the snapshot's shared array: if the first body
        /// has 3 and the second 2, the second has start 3 and count 2.
        /// </summary>
        public int ContactStart;
        public int ContactCount;
    }

    private struct ContactRecord
    {
        public Transform? Other;
        public RigidBodyData OtherData;
        public ContactData Data;
    }

    /// <summary>
    /// Allocated once and reused, so entries at or beyond the two counts are leftovers from an
    /// earlier round and must not be read.
    /// </summary>
    private sealed class Snapshot
    {
        public long Frame;
        public long Step;
        public Point Point;
        public int BodyCount;
        public readonly BodyRecord[] Bodies = new BodyRecord[MaxBodies];
        public int ContactCount;
        public readonly ContactRecord[] Contacts = new ContactRecord[MaxBodies * MaxContacts];
    }

    private readonly string _path;
    private readonly Snapshot[] _ring = new Snapshot[Steps * Points];
    /// <summary>
    /// The slot written next, which is also the oldest one once the ring is full.
    /// </summary>
    private int _next;
    private int _filled;
    private long _step;
    private bool _dumped;

    private PhysicsWatch(string path)
    {
        _path = path;
        for (int i = 0; i < _ring.Length; i++) _ring[i] = new Snapshot();
    }

    /// <summary>
    /// Null when the variable is unset or empty, so callers must allow for having no watch.
    /// </summary>
    public static PhysicsWatch? FromEnvironment() =>
        Environment.GetEnvironmentVariable("TUMBLEFEN_PHYSICS_WATCH") is { Length: > 0 } path ? new PhysicsWatch(path) : null;

    public bool Dumped => _dumped;

    /// <summary>Contact directions put along frozen axes, and contact points that sat a step out because they could not be.</summary>
    public long Conditioned { get; set; }

    public long Dropped { get; set; }

    public void BeginStep() => _step++;

    /// <summary>Records every moving body at <paramref name="point"/>; true when something in it is not finite.</summary>
    public bool Record(Point point, List<PhysicsBody> bodies, long frame)
    {
        var s = _ring[_next];
        _next = (_next + 1) % _ring.Length;
        if (_filled < _ring.Length) _filled++;
        s.Frame = frame;
        s.Step = _step;
        s.Point = point;
        s.BodyCount = 0;
        s.ContactCount = 0;
        bool bad = false;
        bool withContacts = point is Point.AfterNarrowPhase or Point.AfterSolve or Point.AfterStep;
        for (int i = 0; i < bodies.Count && s.BodyCount < MaxBodies; i++)
        {
            var body = bodies[i];
            // Kinematic bodies are left out too; they and static ones appear only as the other
            // side of a dynamic body's contact.
            if (body.IsStatic || !body.IsDynamic) continue;
            var j = body.Body;
            // Taken by reference so the writes land in the array. The slot still holds old data,
            // so a field added to BodyRecord must be set here as well.
            ref var r = ref s.Bodies[s.BodyCount++];
            r.Transform = body.Transform;
            r.Data = j.Data;
            r.Force = j.Force;
            r.Torque = j.Torque;
            r.InverseInertia = j.InverseInertia;
            r.InverseMass = 1f / j.Mass;
            r.ContactStart = s.ContactCount;
            r.ContactCount = 0;
            // Recording carries on after a bad value, so the snapshot still shows the remaining
            // bodies.
            bad |= !Finite(r.Data) || !Finite(r.Force) || !Finite(r.Torque) || !Finite(r.InverseInertia) || !float.IsFinite(r.InverseMass);
            if (!withContacts) continue;
            foreach (var arbiter in j.Contacts)
            {
                if (r.ContactCount >= MaxContacts || s.ContactCount >= s.Contacts.Length) break;
                ref var c = ref s.Contacts[s.ContactCount++];
                r.ContactCount++;
                // The body can be on either side of the arbiter. A contact between two dynamic
                // bodies is recorded under each of them.
                var other = arbiter.Body1 == j ? arbiter.Body2 : arbiter.Body1;
                c.Other = (other.Tag as PhysicsBody)?.Transform;
                c.OtherData = other.Data;
                c.Data = arbiter.Handle.Data;
                bad |= !Finite(ref c.Data) || !Finite(c.OtherData);
            }
        }
        return bad;
    }

    private static bool Finite(in JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(in JQuaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static bool Finite(in JSymmetricMatrix m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M12) && float.IsFinite(m.M13) && float.IsFinite(m.M22) && float.IsFinite(m.M23) && float.IsFinite(m.M33);

    private static bool Finite(in RigidBodyData d) =>
        Finite(d.Position) && Finite(d.Velocity) && Finite(d.AngularVelocity) && Finite(d.DeltaVelocity) && Finite(d.DeltaAngularVelocity)
        && Finite(d.Orientation) && Finite(d.InverseInertiaWorld) && Finite(d.InverseMassVector);

    /// <summary>
    /// Looks only at the points marked live in the usage mask, so stale numbers in an unused slot
    /// raise no alarm: mask 0101 checks Contact0 and Contact2.
    /// </summary>
    private static bool Finite(ref ContactData d)
    {
        bool ok = true;
        if ((d.UsageMask & ContactData.MaskContact0) != 0) ok &= Finite(d.Contact0);
        if ((d.UsageMask & ContactData.MaskContact1) != 0) ok &= Finite(d.Contact1);
        if ((d.UsageMask & ContactData.MaskContact2) != 0) ok &= Finite(d.Contact2);
        if ((d.UsageMask & ContactData.MaskContact3) != 0) ok &= Finite(d.Contact3);
        return ok;
    }

    private static bool Finite(in ContactData.Contact c) =>
        Finite(c.Normal) && Finite(c.Tangent1) && Finite(c.Tangent2) && Finite(c.RelativePosition1) && Finite(c.RelativePosition2)
        && float.IsFinite(c.Impulse) && float.IsFinite(c.TangentImpulse1) && float.IsFinite(c.TangentImpulse2)
        && float.IsFinite(c.Bias) && float.IsFinite(c.PenaltyBias);

    /// <summary>At exit, what was kept goes beside the file of the first fault (a stuck run shows where it stood).</summary>
    public void DumpAtExit()
    {
        // Cleared so that the exit dump is written even after a fault was dumped; the separate
        // file name keeps the first one intact.
        _dumped = false;
        Dump("exit", null, _path + ".exit");
    }

    /// <summary>Writes everything kept, oldest first, once.</summary>
    public string? Dump(string reason, Exception? exception, string? path = null)
    {
        if (_dumped) return null;
        // Set before the write, so a write that throws is not tried again by the next call.
        _dumped = true;
        path ??= _path;
        var sb = new StringBuilder();
        sb.AppendLine($"physics watch: {reason} at {DateTime.UtcNow:O}; contact directions conditioned {Conditioned}, points dropped {Dropped}");
        if (exception is not null) sb.AppendLine(exception.ToString());
        // Index of the oldest snapshot. With 5 recorded, (5 - 5 + 48) % 48 = 0; with a full ring
        // and _next at 10, (10 - 48 + 48) % 48 = 10. Adding the length keeps the remainder from
        // going negative.
        int first = (_next - _filled + _ring.Length) % _ring.Length;
        for (int k = 0; k < _filled; k++)
        {
            var s = _ring[(first + k) % _ring.Length];
            sb.AppendLine($"== frame {s.Frame} step {s.Step} {s.Point}");
            for (int b = 0; b < s.BodyCount; b++)
            {
                ref var r = ref s.Bodies[b];
                sb.AppendLine($"  body {PathOf(r.Transform)}: force {r.Force} torque {r.Torque} invMass {r.InverseMass} invInertia {Fields(r.InverseInertia)}");
                sb.AppendLine($"    {Fields(r.Data)}");
                for (int c = r.ContactStart; c < r.ContactStart + r.ContactCount; c++)
                {
                    ref var cr = ref s.Contacts[c];
                    sb.AppendLine($"    contact with {PathOf(cr.Other)}: {Fields(cr.Data)}");
                    sb.AppendLine($"      other {Fields(cr.OtherData)}");
                }
            }
        }
        File.WriteAllText(path, sb.ToString());
        return path;
    }

    private static string PathOf(Transform? transform)
    {
        if (transform is null) return "(none)";
        var parts = new List<string>();
        // Collected from the object up to its root, then reversed to read from the root down.
        for (var t = transform; t is not null; t = t.Parent) parts.Add(t.SceneObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    private static string Fields(object value)
    {
        var sb = new StringBuilder();
        Append(sb, value, 0);
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, object? value, int depth)
    {
        if (value is null)
        {
            sb.Append("null");
            return;
        }
        var type = value.GetType();
        // These are written with their own ToString instead of field by field. Stopping at
        // reference types and below depth 3 keeps the recursion from wandering through object
        // graphs.
        if (type.IsPrimitive || type.IsEnum || depth > 3 || type.Name.StartsWith("Vector128", StringComparison.Ordinal) || value is JVector or JQuaternion || !type.IsValueType)
        {
            sb.Append(value is JHandle<RigidBodyData> ? "handle" : value.ToString());
            return;
        }
        sb.Append('{');
        // Non-public fields are needed because Jitter keeps a contact's normal and tangent rows in
        // fields it does not expose.
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            sb.Append(field.Name).Append('=');
            Append(sb, field.GetValue(value), depth + 1);
            sb.Append(' ');
        }
        sb.Append('}');
    }
}
