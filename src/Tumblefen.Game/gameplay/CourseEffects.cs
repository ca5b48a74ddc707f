using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Rendering;
using Tumblefen.Engine.Tweens;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;

namespace Tumblefen.Game.Gameplay;

/// <summary>
/// The little celebrations of a level, made ahead and reused so that none allocates in play: sparkles where a coin leaves
/// the course, a puff of dust where the character lands, confetti and a short push of the camera on a win, a soft poof on
/// a loss. One per gameplay scene, reached through <see cref="Instance"/>; it follows its level's game manager.
/// </summary>
public sealed class CourseEffects : DependencyBehaviour
{
    private static readonly HostSlot<CourseEffects> Slot = new("course effects");

    public ParticleSystem? sparkle;

    public ParticleSystem? dust;

    /// <summary>Confetti bursts, one per colour.</summary>
    public List<ParticleSystem> confetti = new();

    public ParticleSystem? poof;

    /// <summary>The character the win and loss effects play at.</summary>
    public Transform? character;

    /// <summary>How many degrees the camera's view narrows at the top of the win's push.</summary>
    public float winPushDegrees = 6f;

    /// <summary>Seconds of each half of the push.</summary>
    public float winPushSeconds = 0.22f;

    private readonly Action<GameOutcome> _onFinished;
    private readonly Func<float> _fieldOfView;
    private readonly Action<float> _setFieldOfView;
    private Camera? _camera;
    private GameManager? _manager;

    public CourseEffects()
    {
        _onFinished = OnFinished;
        _fieldOfView = () => _camera?.FieldOfView ?? 0f;
        _setFieldOfView = v =>
        {
            if (_camera is not null) _camera.FieldOfView = v;
        };
    }

    /// <summary>The effects of the current level, while it lives.</summary>
    public static CourseEffects? Instance => Slot.Value;

    /// <summary>Sparkles at <paramref name="position"/>.</summary>
    public void Sparkle(Vector3 position) => Burst(sparkle, position);

    /// <summary>A puff of dust at <paramref name="position"/> (a landing's contact).</summary>
    public void Dust(Vector3 position) => Burst(dust, position);

    protected override void OnCreate() => Slot.Set(Host, this);

    protected override void OnReassignedGameManager()
    {
        if (_manager is not null) _manager.OnGameFinished -= _onFinished;
        _manager = dGameManager;
        if (_manager is not null) _manager.OnGameFinished += _onFinished;
    }

    protected override void OnDestroy()
    {
        if (_manager is not null) _manager.OnGameFinished -= _onFinished;
        _manager = null;
    }

    private void OnFinished(GameOutcome outcome)
    {
        if (character is null) return;
        var at = character.Position;
        if (outcome == GameOutcome.Victory)
        {
            for (int i = 0; i < confetti.Count; i++) Burst(confetti[i], at + new Vector3(0f, 0.6f, 0f));
            PushCamera();
        }
        else
        {
            Burst(poof, at);
        }
    }

    // The view narrows a little and comes back: a small "hooray" of the camera.
    private void PushCamera()
    {
        _camera = Host.Render.MainCamera;
        if (_camera is null) return;
        float rest = _camera.FieldOfView;
        Host.Tweens.To(_fieldOfView, _setFieldOfView, rest - winPushDegrees, winPushSeconds)
            .SetEase(Ease.OutQuad)
            .SetLoops(2, LoopType.Yoyo)
            .SetTarget(_camera);
    }

    private static void Burst(ParticleSystem? system, Vector3 position)
    {
        if (system is null || !system.IsActiveAndEnabled) return;
        system.Transform.Position = position;
        system.Play();
    }
}
