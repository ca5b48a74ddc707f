using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;

namespace Tumblefen.Survey;

/// <summary>Rides on the character: reports every collider it starts touching and keeps the ones it touches now.</summary>
internal sealed class ContactProbe : Behaviour
{
    public Action<Collider>? Touched;

    public List<Collider> Touching { get; } = new();

    protected override void OnContactBegin(Collider other)
    {
        Touching.Add(other);
        Touched?.Invoke(other);
    }

    protected override void OnContactEnd(Collider other) => Touching.Remove(other);

    public string Describe() => string.Join(",", Touching.Select(c => c.SceneObject.Name));
}
