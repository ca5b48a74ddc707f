using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Rendering;

namespace Tumblefen.Game.Gameplay;

/// <summary>
/// Calls attention to something that acts when touched, until it is: a ring round it swells and fades over and over, and
/// its own glowing look holds. The first collider to enter its trigger (the same entries a pressure button reacts to) ends
/// the call: the ring goes and the renderer takes its pressed look. Only looks; allocates nothing per frame.
/// </summary>
public sealed class TouchPing : Behaviour
{
    /// <summary>The ring, scaled in x and z from its own scale.</summary>
    public MeshRenderer? ring;

    /// <summary>The renderer that shows the pressed look once touched.</summary>
    public MeshRenderer? face;

    /// <summary>The material <see cref="face"/> takes once touched; none keeps its own.</summary>
    public Material? pressedMaterial;

    /// <summary>Seconds of one ping, from the ring's smallest to gone.</summary>
    public float period = 1.2f;

    /// <summary>How far the ring swells, as a multiple of its own size.</summary>
    public float swell = 2f;

    /// <summary>The ring's opacity as a ping begins.</summary>
    public float opacity = 0.9f;

    private Vector3 _ringScale = Vector3.One;
    private float _elapsed;

    /// <summary>True once anything has entered the trigger.</summary>
    public bool Pressed { get; private set; }

    protected override void Start()
    {
        if (ring.IsAlive()) _ringScale = ring.Transform.LocalScale;
        Show();
    }

    protected override void Update()
    {
        if (Pressed) return;
        _elapsed += Host.Time.DeltaTime;
        Show();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Pressed) return;
        Pressed = true;
        if (ring.IsAlive()) ring.SceneObject.SetActive(false);
        if (face.IsAlive() && pressedMaterial is not null) face.Material = pressedMaterial;
    }

    private void Show()
    {
        if (!ring.IsAlive() || period <= 0f) return;
        float phase = _elapsed % period / period;
        // Quick out, slow to fade, like a ripple.
        float grow = 1f - (1f - phase) * (1f - phase);
        float size = 1f + (swell - 1f) * grow;
        ring.Transform.LocalScale = new Vector3(_ringScale.X * size, _ringScale.Y, _ringScale.Z * size);
        float fade = 1f - phase;
        ring.Tint = new Color(1f, 1f, 1f, opacity * fade * fade);
    }
}
