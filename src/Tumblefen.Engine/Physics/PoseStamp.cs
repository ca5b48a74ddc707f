using Tumblefen.Engine.Core;

namespace Tumblefen.Engine.Physics;

/// <summary>
/// A number that changes whenever a transform or any of its ancestors changes its local pose or parent, so the physics
/// layer can tell "someone moved this" without computing world poses of bodies nobody touched.
/// </summary>
internal static class PoseStamp
{
    public static long Of(Transform transform)
    {
        long stamp = 0;
        unchecked
        {
            for (var t = transform; t is not null; t = t.Parent) stamp = stamp * 1_000_003L + t.Version + 1;
        }
        return stamp;
    }
}
