using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Physics;
using Tumblefen.Game.Gameplay;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Scenes;
using Tumblefen.Game.Shop;
using Tumblefen.Game.Ui;

namespace Tumblefen.Game.Devtools;

/// <summary>
/// The built-in player. It only taps, like a person: it starts the level, and in play it reads the character's pose and
/// velocity and the course ahead and taps when a jump would land it on a surface further along. It flies a jump's arc with
/// the character's own model (its jump rule, speed cap and drag, and the world's gravity) and casts rays along it to find
/// where it comes down. After a game it taps again to retry or go on.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    /// <summary>Seconds to wait in Intro before starting, and after a finished game before tapping on.</summary>
    public float startDelay = 0.5f;

    public float continueDelay = 1.1f;

    // Pace: decide thirty times a second, about as often as a quick player's eyes and thumb; a tap is held this many frames.
    private const int FramesPerDecision = 2;
    private const int TapFrames = 3;

    // A retry that plays exactly like the last try loses exactly like it: every new try holds back a little longer after
    // the start before its first decision, so it meets the course at another point of the tumble.
    private const float RetryHoldBack = 0.23f;
    private const float MaxHoldBack = 1f;

    // Stuck: a character that has not moved this far for this long gets a tap, as a person would tap it free.
    private const float StuckDistance = 0.2f;
    private const float StuckSeconds = 1.5f;

    // The arc of a jump is flown for this long at most, and a ray is cast along it every so many physics steps.
    private const float ArcSeconds = 2.6f;
    private const int StepsPerRay = 2;

    /// <summary>Below this height nothing can be landed on (the death floor is further down).</summary>
    private const float LowestGround = -14f;

    // Angles, as the parts of the character's up axis along the course (x) and upwards (y). A jump whose up axis points
    // sideways or down only adds speed; a good jump leaves upwards and forwards.
    private const float MinUpForJump = 0.35f;
    private const float GoodJumpForward = 0.1f;
    private const float GoodJumpUp = 0.55f;
    private const float HopUp = 0.5f;
    private const float EdgeJumpUp = 0.45f;

    // How far ahead of the character's middle the course is read, in metres.
    private const float LookJustAhead = 0.45f;
    private const float LookEdge = 0.8f;
    private const float LookAhead = 0.95f;
    private const float LookFarAhead = 1.6f;
    private const float LookWall = 1.1f;
    private const float LookDown = 0.8f;
    private const float GroundProbeHeight = 0.3f;
    private const float GroundProbeDepth = 2.2f;

    // Progress a jump must make along the course to be worth it, in metres: a flat jump over open ground has to go far;
    // a jump at an edge may even land a little way back (a hop back is how a player waits for a moving platform).
    private const float WallHopProgress = 0.4f;
    private const float GoodJumpProgress = 1f;
    private const float OpenGroundProgress = 2.5f;
    private const float EdgeJumpProgress = -3f;
    private const float AirJumpProgress = -0.5f;

    // A safe landing has ground on both sides of the landing point, so the character does not land on a lip and tip off;
    // a moving platform, already limited to short hops, needs only itself around the landing.
    private const float LandingAhead = 0.7f;
    private const float LandingBehind = 0.5f;
    private const float LandingOnMoverAhead = 0.5f;
    private const float LandingOnMoverBehind = 0.3f;
    private const float LandingProbeHeight = 0.6f;
    /// <summary>A landing faster than the tumble rolls runs on for about this long before the tumble takes over again, in seconds.</summary>
    private const float RunOutSeconds = 0.4f;
    /// <summary>A moving platform will have moved by the time a longer jump comes down: only hops shorter than this count.</summary>
    private const float MoverHopSeconds = 0.6f;

    // Falling with nothing below and the up side pointing up and not back: an air jump is the only chance.
    private const float HopelessFallSpeed = -2f;
    private const float LastChanceUp = 0.6f;
    private const float LastChanceBack = -0.2f;

    /// <summary>Surfaces flatter than this (the part of their normal pointing up) can be stood on.</summary>
    private const float LandableNormalUp = 0.6f;

    private GameState _lastState = (GameState)(-1);
    private double _stateSince;
    private int _tapCooldownFrames;
    private int _level = -1;
    private int _retries;
    private Vector3 _stillSince;
    private float _rollSpeed;
    private double _stillAt;

    protected override void Update()
    {
        if (_tapCooldownFrames > 0) _tapCooldownFrames--;
        var manager = DependencyManager.GetGameManagerInstance;
        if (!manager.IsAlive() || (SceneHandler.GetInstance?.IsLoading ?? false)) return;
        var state = manager.CurrentGameState;
        if (state != _lastState)
        {
            _lastState = state;
            _stateSince = Host.Time.RealTime;
            if (state == GameState.Intro) CountTry();
        }
        double inState = Host.Time.RealTime - _stateSince;
        switch (state)
        {
            case GameState.Intro when inState >= startDelay:
                // The start control covers the play area: a tap in the middle starts, as a person's would.
                Tap(IntroTapPoint);
                break;
            // A person looks at the shop first: the cheapest card it can pay for is the first one that can be pressed.
            case GameState.GameOver when inState >= continueDelay && FindAffordableCard() is { } card:
                Tap(card);
                break;
            case GameState.GameOver when inState >= continueDelay && FindContinueButton() is { } button:
                Tap(button);
                break;
            case GameState.InGame when inState >= _retries * RetryHoldBack % MaxHoldBack && Host.Time.FrameCount % FramesPerDecision == 0:
                Play();
                break;
        }
    }

    private void CountTry()
    {
        int level = AppData.CurrentLevelIndex;
        _retries = level == _level ? _retries + 1 : 0;
        _level = level;
    }

    private void Tap()
    {
        // A new tap while the last one is still held would merge into one press.
        if (_tapCooldownFrames > 0 || Host.Pointer.DeviceHeld) return;
        Host.Pointer.SimulateTap();
        _tapCooldownFrames = TapFrames;
    }

    /// <summary>Presses the interface at <paramref name="canvasPoint"/> through the pointer, like a person's finger.</summary>
    private void Tap(Vector2 canvasPoint)
    {
        if (_tapCooldownFrames > 0 || Host.Pointer.DeviceHeld) return;
        Host.Pointer.SimulateTap(canvasPoint);
        _tapCooldownFrames = 3;
    }

    /// <summary>Where the built-in player presses to start a level: the middle of the play area.</summary>
    private static Vector2 IntroTapPoint => new(540f, 1100f);

    private static Vector2? FindAffordableCard()
    {
        var shop = DependencyManager.GetDependency<UiManager>()?.finishUiHolder?.GetComponentInChildren<UiShopController>();
        if (shop is null || !shop.SceneObject.ActiveInHierarchy) return null;
        foreach (var card in shop.shopCards)
        {
            if (card.button is not { IsClickable: true } || card.assignedSkin is null || card.GetComponent<RectTransform>() is not { } rect) continue;
            var (min, size) = rect.CanvasRect;
            return min + size / 2f;
        }
        return null;
    }

    // The way on after a game, once its button shows: the next level after a win, another try after a loss.
    private static Vector2? FindContinueButton()
    {
        var ui = DependencyManager.GetDependency<UiManager>();
        if (ui is null) return null;
        foreach (var candidate in (ReadOnlySpan<SceneObject?>)[ui.nextLevelButton, ui.retryLevelButton])
        {
            if (candidate is null || !candidate.ActiveInHierarchy || candidate.GetComponent<RectTransform>() is not { } rect) continue;
            var (min, size) = rect.CanvasRect;
            return min + size / 2f;
        }
        return null;
    }

    private void Play()
    {
        var player = DependencyManager.GetDependency<PlayerController>();
        if (!player.IsAlive() || player.rb is not { } body || _tapCooldownFrames > 0) return;
        bool canJump = player.isGrounded || player.jumpCount < player.jumpMaxAmount;
        if (!canJump) return;

        Vector3 position = body.Position;
        if (Vector3.DistanceSquared(position, _stillSince) > StuckDistance * StuckDistance)
        {
            _stillSince = position;
            _stillAt = Host.Time.Elapsed;
        }
        else if (Host.Time.Elapsed - _stillAt > StuckSeconds)
        {
            _stillAt = Host.Time.Elapsed;
            Tap();
            return;
        }

        var model = FlightModel.Of(player, Host.Physics);
        float feet = Feet(player);
        // The tumble on flat ground rolls the character along at its top spin times its radius.
        _rollSpeed = player.maxRotationSpeed * feet;
        Vector3 velocity = body.Velocity;
        Vector3 up = player.Transform.Up;
        // A tap made now is read in the next frame, after that frame's physics steps: judge the jump from where the
        // character will be then, turned on by its spin.
        int stepsBeforeJump = (int)((Host.Time.PhysicsInterpolation * model.Step + Host.Time.FrameDeltaTime) / model.Step + 1e-4f);
        float lead = stepsBeforeJump * model.Step;
        Vector3 jumpFrom = position + velocity * lead;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, body.AngularVelocity.Z * lead);
        Vector3 jumpUp = Vector3.Transform(up, turn);
        Vector3 jumpVelocity = velocity + FlightModel.JumpKick(player, jumpUp);

        if (jumpUp.Y < MinUpForJump) return;
        // The character's own grounded flag drops whenever any surface contact ends, even while it rolls on another one,
        // so look down as well.
        bool hasBelow = Cast(position, -Vector3.UnitY, LookDown, out var below) && IsLandable(below);
        if (player.isGrounded || hasBelow) PlayOnGround(model, feet, jumpFrom, jumpUp, jumpVelocity);
        else PlayInTheAir(model, feet, position, velocity, jumpFrom, jumpUp, jumpVelocity);
    }

    private void PlayOnGround(in FlightModel model, float feet, Vector3 position, Vector3 up, Vector3 jumpVelocity)
    {
        bool groundAhead = HasGround(position + Ahead(LookAhead)) && HasGround(position + Ahead(LookFarAhead));
        bool groundJustAhead = HasGround(position + Ahead(LookJustAhead));
        bool edgeNear = !HasGround(position + Ahead(LookEdge));
        bool goodAngle = up.X > GoodJumpForward && up.Y > GoodJumpUp;
        // A step or a wall right ahead: hop up onto it.
        bool wallAhead = Cast(position + new Vector3(0f, -feet / 2f, 0f), Vector3.UnitX, LookWall, out var front) && front.Normal.X < -0.5f;
        // Every reason to jump needs a safe landing; fly the arc only when one of them could apply.
        if (!(wallAhead && up.Y > HopUp) && !goodAngle && !(edgeNear && up.Y > EdgeJumpUp) && groundJustAhead) return;

        var (safe, progress, _) = JumpOutcome(model, feet, position, jumpVelocity);
        if (!safe) return;
        if ((wallAhead && up.Y > HopUp && progress > WallHopProgress)
            || (goodAngle && progress > GoodJumpProgress && (!groundAhead || progress > OpenGroundProgress))
            // The edge is near and the up side points up now: better to go (or hop back and wait) while the angle is good.
            || (edgeNear && up.Y > EdgeJumpUp && progress > EdgeJumpProgress)
            // About to tumble over the edge: a safe landing at any angle beats the fall, even one a little way back.
            || (!groundJustAhead && progress > EdgeJumpProgress))
        {
            Tap();
        }
    }

    private void PlayInTheAir(in FlightModel model, float feet, Vector3 position, Vector3 velocity, Vector3 jumpFrom, Vector3 up, Vector3 jumpVelocity)
    {
        var fall = PredictLanding(model, feet, position, velocity);
        if (fall.Valid && IsSafeLanding(fall)) return;
        var (safe, ahead, landing) = JumpOutcome(model, feet, jumpFrom, jumpVelocity);
        // Coming down on something anyway: an air jump must promise a safe landing further along to be worth it.
        if (fall.Valid && (!safe || landing.X < fall.Point.X)) return;
        if (safe && ahead > AirJumpProgress) Tap();
        else if (!fall.Valid && velocity.Y < HopelessFallSpeed && up.Y > LastChanceUp && up.X > LastChanceBack) Tap();
    }

    private static Vector3 Ahead(float distance) => new(distance, GroundProbeHeight, 0f);

    /// <summary>How far the character's lowest point lies below its middle, from its own collider.</summary>
    private static float Feet(PlayerController player) => player.GetComponent<CapsuleCollider>() is { } capsule
        ? capsule.Radius * MathF.Max(player.Transform.LossyScale.X, player.Transform.LossyScale.Z)
        : 0.5f;

    /// <summary>Whether a jump now lands safely, how far along the course it lands, and where.</summary>
    private (bool Safe, float Progress, Vector3 Point) JumpOutcome(in FlightModel model, float feet, Vector3 position, Vector3 jumpVelocity)
    {
        var jump = PredictLanding(model, feet, position, jumpVelocity);
        return (jump.Valid && IsSafeLanding(jump), jump.Point.X - position.X, jump.Point);
    }

    private bool IsSafeLanding(in Landing landing)
    {
        Vector3 point = landing.Point;
        if (landing.OnMover)
        {
            return HasGround(point + new Vector3(LandingOnMoverAhead, LandingProbeHeight, 0f)) && HasGround(point + new Vector3(-LandingOnMoverBehind, LandingProbeHeight, 0f));
        }
        // A fast landing runs on: the ground must reach as far as it will carry the character before the tumble takes over.
        float runOut = MathF.Max(0f, landing.Velocity.X - _rollSpeed) * RunOutSeconds;
        return HasFirmGround(point + new Vector3(LandingAhead + runOut, LandingProbeHeight, 0f))
            && (runOut <= 0f || HasFirmGround(point + new Vector3(LandingAhead + runOut / 2f, LandingProbeHeight, 0f)))
            && HasFirmGround(point + new Vector3(-LandingBehind, LandingProbeHeight, 0f));
    }

    /// <summary>Ground that will still be there in a moment: not a moving platform.</summary>
    private bool HasFirmGround(Vector3 from) => Cast(from, -Vector3.UnitY, GroundProbeDepth, out var hit) && IsLandable(hit) && !IsMoving(hit.Collider);

    private bool HasGround(Vector3 from) => Cast(from, -Vector3.UnitY, GroundProbeDepth, out var hit) && IsLandable(hit);

    /// <summary>A ray that passes through the character itself: what it sees must be the course.</summary>
    private bool Cast(Vector3 origin, Vector3 direction, float distance, out RaycastHit hit)
    {
        for (int i = 0; i < 3; i++)
        {
            if (!Host.Physics.Raycast(origin, direction, distance, out hit)) return false;
            if (!hit.Collider.CompareTag(Tags.Player)) return true;
            float skip = hit.Distance + 0.05f;
            origin += direction * skip;
            distance -= skip;
            if (distance <= 0f) return false;
        }
        hit = default;
        return false;
    }

    private static bool IsLandable(in RaycastHit hit) =>
        hit.Normal.Y > LandableNormalUp && (hit.Collider.CompareTag(Tags.Platform) || hit.Collider.GetComponent<PlumberHeadScript>() is not null);

    /// <summary>Flies the arc from <paramref name="position"/> with <paramref name="velocity"/> and reports where the feet first touch something.</summary>
    private Landing PredictLanding(in FlightModel model, float feet, Vector3 position, Vector3 velocity)
    {
        var (valid, point, time, collider, arrival) = FlyArc(model, feet, position, velocity);
        bool onMover = IsMoving(collider);
        if (valid && time > MoverHopSeconds && onMover) valid = false;
        return new Landing(valid, point, onMover, arrival);
    }

    /// <summary>Where a flight comes down, whether on something that moves, and how fast it arrives.</summary>
    private readonly record struct Landing(bool Valid, Vector3 Point, bool OnMover, Vector3 Velocity);

    /// <summary>A kinematic body, or anything a shuttle carries.</summary>
    private static bool IsMoving(Collider? collider)
    {
        if (collider is null) return false;
        if (collider.AttachedRigidBody is { IsKinematic: true }) return true;
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Shuttle>() is not null) return true;
        }
        return false;
    }

    private (bool Valid, Vector3 Point, float Time, Collider? Collider, Vector3 Velocity) FlyArc(in FlightModel model, float feet, Vector3 position, Vector3 velocity)
    {
        Vector3 p = position;
        Vector3 v = velocity;
        var toFeet = new Vector3(0f, -feet, 0f);
        int steps = (int)(ArcSeconds / model.Step);
        for (int step = 0; step < steps; step += StepsPerRay)
        {
            Vector3 next = p;
            for (int i = 0; i < StepsPerRay; i++) model.Advance(ref next, ref v);
            float t = (step + StepsPerRay) * model.Step;
            Vector3 segment = next - p;
            float length = segment.Length();
            if (length > 1e-4f)
            {
                Vector3 direction = segment / length;
                // The body's middle or its leading lower corner meeting a wall ends the flight as much as the feet touching ground.
                if (Cast(p, direction, length, out var body) && !IsLandable(body)) return (false, body.Point, t, body.Collider, v);
                var corner = new Vector3(MathF.CopySign(feet * 0.92f, v.X), -feet * 0.87f, 0f);
                if (Cast(p + corner, direction, length, out var edge) && !IsLandable(edge)) return (false, edge.Point, t, edge.Collider, v);
                if (Cast(p + toFeet, direction, length, out var hit)) return (IsLandable(hit), hit.Point, t, hit.Collider, v);
            }
            p = next;
            if (p.Y < LowestGround) return (false, p, t, null, v);
        }
        return (false, p, ArcSeconds, null, v);
    }
}
