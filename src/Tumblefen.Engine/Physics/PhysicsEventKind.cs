/*
 * Tells DeliverTo which contact or trigger handler a queued event calls.
 */
namespace Tumblefen.Engine.Physics;

internal enum PhysicsEventKind
{
    ContactBegin = 0,
    ContactEnd = 1,
    TriggerEnter = 2,
    TriggerStay = 3,
    TriggerExit = 4,
}
