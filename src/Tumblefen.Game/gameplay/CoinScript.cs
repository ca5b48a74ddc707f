using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Engine.Tweens;
using Tumblefen.Game.Audio;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Ui;

namespace Tumblefen.Game.Gameplay;

/// <summary>
/// A coin on the course. It spins about its own z axis; when the character touches it, it plays the coin sound, leaves
/// the course for the main camera and flies in one second to where the interface shows its coin icon, shrinking to
/// nothing, and only then removes itself and credits one coin through the character. A touch during the flight starts
/// the flight again towards the icon's place at that moment.
/// </summary>
public sealed class CoinScript : Behaviour
{
    /// <summary>Degrees per second about the coin's own z axis.</summary>
    public float spinningSpeed;

    /// <summary>The scene's main camera, taken on the coin's first frame.</summary>
    public Camera? cam;

    /// <summary>Seconds of the flight to the counter.</summary>
    private const float FlightSeconds = 1f;

    /// <summary>How far in front of the camera the coin ends its flight, in world units.</summary>
    private const float FlightDepth = 20f;

    private PlayerController? _collector;
    private readonly Func<Vector3> _localPosition;
    private readonly Action<Vector3> _setLocalPosition;
    private readonly Action _arrived;

    public CoinScript()
    {
        // Made with the coin, when the course is built, so that neither the start of play nor a collection allocates.
        _localPosition = () => Transform.LocalPosition;
        _setLocalPosition = p => Transform.LocalPosition = p;
        _arrived = Arrive;
    }

    // Coins in flight at once, at most: each flies as a child of the camera, whose list of children has room for them all
    // from the start, so a collection allocates nothing.
    private const int CoinsInFlight = 16;

    protected override void Start()
    {
        cam = Host.Render.MainCamera;
        cam?.Transform.ReserveChildren(CoinsInFlight);
    }

    protected override void PhysicsStep()
    {
        if (spinningSpeed == 0f) return;
        Transform.Rotate(Vector3.UnitZ, spinningSpeed * Host.Time.DeltaTime, Space.Self);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        _collector = other.SceneObject.GetComponent<PlayerController>();
        SoundController.Instance?.PlaySoundUnrestricted(SoundController.Instance.coinSound, 0.2f);
        if (!cam.IsAlive()) return;
        Transform.SetParent(cam.Transform, keepWorldPose: true);
        var end = GetEndPos();
        Host.Tweens.To(_localPosition, _setLocalPosition, end, FlightSeconds).SetTarget(Transform);
        Transform.TweenScale(Vector3.Zero, FlightSeconds).OnComplete(_arrived);
    }

    // The end of the flight: the coin goes, and only now is it credited, to the character that touched it last.
    private void Arrive()
    {
        Host.Destroy(SceneObject);
        _collector?.AddCoins();
    }

    // The icon lives on a screen overlay, where an element's world position is its place in the window in pixels; the
    // point 20 units in front of the camera at that pixel, in the camera's own space, is where the coin is drawn over it.
    private Vector3 GetEndPos()
    {
        var icon = DependencyManager.GetDependency<UiManager>()?.coinsPictureUI?.Rect;
        if (icon is null || !cam.IsAlive()) return Transform.LocalPosition;
        var p = icon.Position;
        var world = cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, FlightDepth));
        return cam.Transform.InverseTransformPoint(world);
    }
}
