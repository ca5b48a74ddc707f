using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tumblefen.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A contact direction whose effective-mass denominator is above zero but below this is one the bodies can hardly move
    /// along at all. Jitter inverts any denominator above zero: this one to an effective mass above 1e30, and one below about
    /// 3e-39 (a subnormal float) to infinity.
    /// </summary>
    private const float DegenerateMassDenominator = 1e-30f;

    // A body with frozen axes (the character moves in x and y and turns about z only) cannot move along a direction that lies
    // along a frozen axis, and Jitter gives such a direction no effective mass: its denominator is exactly zero and the
    // solver skips it. A direction that is a frozen axis but for other components far below any rounding of a unit vector is
    // different: a contact normal tilted out of the plane by narrow-phase rounding (8.95e-8 in z) leaves the contact's
    // tangent off the plane by the product of two roundings (3e-22), and from then on the other tangent lies along z with
    // in-plane parts near 1e-22. Their squares are below the smallest normal float, their sum is a tiny positive
    // denominator, its inverse is infinity, and the first time the velocity along that tangent is exactly zero the solver
    // multiplies infinity by zero: the character's velocity, pose and the contact's impulses all become NaN.
    // Such a direction is put exactly along the frozen axes here, after the narrow phase and before the solver, so that it
    // gets the zero effective mass it should have. A direction with any real motion along it is left as it is.
    private void ConditionLockedContacts()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.Owner is not { IsKinematic: false, Constraints: not RigidbodyConstraints.None }) continue;
            foreach (var arbiter in body.Body.Contacts)
            {
                var outcome = ConditionContacts(ref arbiter.Handle.Data);
                if (_watch is not null && outcome != default)
                {
                    _watch.Conditioned += outcome.Conditioned;
                    _watch.Dropped += outcome.Dropped;
                }
            }
        }
    }

    /// <summary>Puts every degenerate direction of the pair's live contact points exactly along its frozen axes; says how many
    /// directions were put so, and how many points sat the step out.</summary>
    private static (int Conditioned, int Dropped) ConditionContacts(ref ContactData data)
    {
        int conditioned = 0, dropped = 0;
        for (int slot = 0; slot < 4; slot++)
        {
            uint bit = 1u << slot;
            if ((data.UsageMask & bit) == 0) continue;
            // A point that cannot be mended (frozen axes of another kind) sits this step out; the narrow phase finds it anew.
            if (ConditionPoint(ref data, ref ContactSlot(ref data, slot), ref conditioned)) continue;
            data.UsageMask &= ~bit;
            dropped++;
        }
        return (conditioned, dropped);
    }

    private static bool ConditionPoint(ref ContactData data, ref ContactData.Contact contact, ref int conditioned)
    {
        for (int row = 0; row < 3; row++)
        {
            var mend = ConditionDirection(ref data, ref contact, row);
            if (mend == Mend.Impossible) return false;
            if (mend == Mend.Mended) conditioned++;
        }
        return true;
    }

    private enum Mend
    {
        Sound,
        Mended,
        Impossible,
    }

    private static ref ContactData.Contact ContactSlot(ref ContactData data, int slot)
    {
        switch (slot)
        {
            case 0:
                return ref data.Contact0;
            case 1:
                return ref data.Contact1;
            case 2:
                return ref data.Contact2;
            default:
                return ref data.Contact3;
        }
    }

    /// <summary>Mends row <paramref name="row"/> (the normal, the first or the second tangent) of a contact point if it is degenerate.</summary>
    private static Mend ConditionDirection(ref ContactData data, ref ContactData.Contact contact, int row)
    {
        ref var xs = ref NormalTangentX(ref contact);
        ref var ys = ref NormalTangentY(ref contact);
        ref var zs = ref NormalTangentZ(ref contact);
        var direction = new JVector(xs.GetElement(row), ys.GetElement(row), zs.GetElement(row));
        float denominator = MassDenominator(ref data, ref contact, direction, out var inverseMass);
        if (!(denominator > 0f && denominator < DegenerateMassDenominator)) return Mend.Sound;
        // Keep only the parts along axes that neither body can move along.
        if (inverseMass.X > 0f) direction.X = 0f;
        if (inverseMass.Y > 0f) direction.Y = 0f;
        if (inverseMass.Z > 0f) direction.Z = 0f;
        denominator = MassDenominator(ref data, ref contact, direction, out _);
        if (direction == JVector.Zero || (denominator > 0f && denominator < DegenerateMassDenominator)) return Mend.Impossible;
        xs = xs.WithElement(row, direction.X);
        ys = ys.WithElement(row, direction.Y);
        zs = zs.WithElement(row, direction.Z);
        return Mend.Mended;
    }

    /// <summary>The denominator Jitter's solver inverts for an impulse along <paramref name="d"/> at this contact point.</summary>
    private static float MassDenominator(ref ContactData data, ref ContactData.Contact contact, JVector d, out JVector inverseMass)
    {
        ref var first = ref data.Body1.Data;
        ref var second = ref data.Body2.Data;
        var mode = data.Mode;
        inverseMass = JVector.Zero;
        if ((mode & ContactData.SolveMode.LinearBody1) != 0) inverseMass += first.InverseMassVector;
        if ((mode & ContactData.SolveMode.LinearBody2) != 0) inverseMass += second.InverseMassVector;
        float denominator = d.X * d.X * inverseMass.X + d.Y * d.Y * inverseMass.Y + d.Z * d.Z * inverseMass.Z;
        if ((mode & ContactData.SolveMode.AngularBody1) != 0) denominator += AngularTerm(contact.RelativePosition1, d, first.InverseInertiaWorld);
        if ((mode & ContactData.SolveMode.AngularBody2) != 0) denominator += AngularTerm(contact.RelativePosition2, d, second.InverseInertiaWorld);
        return denominator;
    }

    private static float AngularTerm(JVector arm, JVector d, in JSymmetricMatrix inverseInertia)
    {
        var torque = JVector.Cross(arm, d);
        return JVector.Dot(torque, JVector.Transform(torque, inverseInertia));
    }

    // The contact's normal and tangents are kept as three rows of x, y and z components, which Jitter does not expose for
    // writing.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "NormalTangentX")]
    private static extern ref Vector128<float> NormalTangentX(ref ContactData.Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "NormalTangentY")]
    private static extern ref Vector128<float> NormalTangentY(ref ContactData.Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "NormalTangentZ")]
    private static extern ref Vector128<float> NormalTangentZ(ref ContactData.Contact contact);
}
