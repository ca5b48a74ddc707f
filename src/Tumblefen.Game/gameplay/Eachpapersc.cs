using System.Globalization;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;

namespace Tumblefen.Game.Gameplay;

/// <summary>A debugging aid on a finish-wall block: when the character's body touches it, it logs <see cref="Playerscore"/> × <see cref="index"/>.</summary>
public sealed class Eachpapersc : Behaviour
{
    public int Playerscore;

    public int index;

    protected override void OnContactBegin(Collider other)
    {
        if (other.AttachedRigidBody is { } body && body.CompareTag(Tags.Player))
        {
            Host.Log.Info(unchecked(Playerscore * index).ToString(CultureInfo.InvariantCulture), this);
        }
    }
}
