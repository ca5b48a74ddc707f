using Tumblefen.Engine.Core;

namespace Tumblefen.Engine.Rendering;

/// <summary>A perspective camera looking along its object's forward (+z) axis with its up (+y) axis up.</summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view, in degrees.</summary>
    public float FieldOfView { get; set; } = 55f;

    /// <summary>Near clip distance, in world units.</summary>
    public float NearClip { get; set; } = 0.1f;

    /// <summary>Far clip distance, in world units.</summary>
    public float FarClip { get; set; } = 500f;

    protected internal override void OnEnable() => Host.Render.Add(this);

    protected internal override void OnDisable() => Host.Render.Remove(this);
}
