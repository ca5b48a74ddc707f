using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;

namespace Tumblefen.Engine.Rendering;

/// <summary>A sun: light of one colour shining along its object's forward axis.</summary>
public sealed class DirectionalLight : Behaviour
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);

    public float Intensity { get; set; } = 1f;

    protected internal override void OnEnable() => Host.Render.Add(this);

    protected internal override void OnDisable() => Host.Render.Remove(this);
}
