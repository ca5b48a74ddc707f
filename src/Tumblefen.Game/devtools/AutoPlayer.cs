using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Physics;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Gameplay;
using Tumblefen.Game.Scenes;
using Tumblefen.Game.Shop;
using Tumblefen.Game.Ui;

namespace Tumblefen.Game.Devtools;

/// <summary>
/// The built-in player. It only taps, like a person: it starts the level, and in play it reads the character's pose and
/// velocity and the course ahead (by casting rays along the arc a jump would fly) and taps when a jump would land it on a
/// surface further along. After a game it taps again to retry or go on.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    private const float Gravity = 9.81f;
    private const float ArcStep = 1f / 30f;
    private const float ArcDuration = 2.6f;
    private const float FeetOffset = 0.45f;

    /// <summary>Seconds to wait in Intro before starting, and after a finished game before tapping on.</summary>
    public float startDelay = 0.5f;

    public float continueDelay = 1.1f;

    private GameState _lastState = (GameState)(-1);
    private double _stateSince;
    private int _tapCooldownFrames;
    private int _attempt;
    private Vector3 _stillSince;
    private int _stillFrames;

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
            if (state == GameState.Intro) _attempt++;
        }
        double inState = Host.Time.RealTime - _stateSince;
        switch (state)
        {
            // Each attempt starts a little later than the last, so a retry meets the course at another point of the tumble
            // instead of replaying the same fall.
            case GameState.Intro when inState >= startDelay + (_attempt * 0.37f) % 1.1f:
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
            // Decide thirty times a second, about as often as a quick player's eyes and thumb.
            case GameState.InGame when Host.Time.FrameCount % 2 == 0:
                Play();
                break;
        }
    }

    private void Tap()
    {
        // A new tap while the last one is still held would merge into one press.
        if (_tapCooldownFrames > 0 || Host.Pointer.DeviceHeld) return;
        Host.Pointer.SimulateTap();
        _tapCooldownFrames = 3;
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
        // Wedged or pinned somewhere: a person would tap to get free.
        if (Vector3.DistanceSquared(position, _stillSince) > 0.04f)
        {
            _stillSince = position;
            _stillFrames = 0;
        }
        else if (++_stillFrames > 90)
        {
            _stillFrames = 0;
            Tap();
            return;
        }

        Vector3 velocity = body.Velocity;
        Vector3 up = player.Transform.Up;
        Vector3 jumpVelocity = velocity + up * (player.jumpForce * player.jumpModifier);
        if (jumpVelocity.LengthSquared() > 100f) jumpVelocity = Vector3.Normalize(jumpVelocity) * 10f;

        // Jumps along an up axis that points sideways or down only add speed; nobody taps then.
        if (up.Y < 0.35f) return;
        // The character's own grounded flag drops whenever any surface contact ends, even while it rolls on another one,
        // so look down as well.
        bool hasBelow = Cast(position, -Vector3.UnitY, 0.8f, out var below) && IsLandable(below);
        bool onGround = player.isGrounded || hasBelow;
        if (onGround)
        {
            // Look a body length and a half ahead: the tumble brings a good angle round about once a second, so the jump
            // over a gap is best taken on the last good angle before the edge.
            bool groundAhead = HasGround(position + new Vector3(0.95f, 0.3f, 0f)) && HasGround(position + new Vector3(1.6f, 0.3f, 0f));
            bool groundJustAhead = HasGround(position + new Vector3(0.45f, 0.3f, 0f));
            bool edgeNear = !HasGround(position + new Vector3(0.8f, 0.3f, 0f));
            // A good jump leaves upwards and forwards; flat jumps fly fast and far and are hard to land.
            bool goodAngle = up.X > 0.1f && up.Y > 0.55f;
            // A step or a wall right ahead: hop up onto it.
            bool wallAhead = Cast(position + new Vector3(0f, -0.25f, 0f), Vector3.UnitX, 1.1f, out var front) && front.Normal.X < -0.5f;
            // Every reason to jump needs a safe landing; fly the arc only when one of them could apply.
            if (!(wallAhead && up.Y > 0.5f) && !goodAngle && !(edgeNear && up.Y > 0.45f) && groundJustAhead) return;
            var (jumpIsSafe, progress, _) = JumpOutcome(position, jumpVelocity);
            if (wallAhead && jumpIsSafe && up.Y > 0.5f && progress > 0.4f)
            {
                Tap();
            }
            else if (jumpIsSafe && goodAngle && progress > 1f && (!groundAhead || progress > 2.5f))
            {
                Tap();
            }
            else if (edgeNear && jumpIsSafe && up.Y > 0.45f && progress > -3f)
            {
                // The edge is near and the up side points up now: better to go (or hop back and wait) while the angle is good.
                Tap();
            }
            else if (!groundJustAhead && jumpIsSafe && progress > -3f)
            {
                // About to tumble over the edge: a safe landing at any angle beats the fall, even one a little way back
                // (a hop back is how a player waits for a moving platform).
                Tap();
            }
            return;
        }

        var fall = PredictLanding(position, velocity);
        if (fall.Valid && IsSafeLanding(fall.Point, fall.OnMover)) return;
        var (safe, ahead, landing) = JumpOutcome(position, jumpVelocity);
        // Coming down on something anyway: an air jump must promise a safe landing further along to be worth it.
        if (fall.Valid && (!safe || landing.X < fall.Point.X)) return;
        if (safe && ahead > -0.5f) Tap();
        else if (!fall.Valid && velocity.Y < -2f && up.Y > 0.6f && up.X > -0.2f) Tap();
    }

    /// <summary>Whether a jump now lands safely, how far along the course it lands, and where.</summary>
    private (bool Safe, float Progress, Vector3 Point) JumpOutcome(Vector3 position, Vector3 jumpVelocity)
    {
        var jump = PredictLanding(position, jumpVelocity);
        return (jump.Valid && IsSafeLanding(jump.Point, jump.OnMover), jump.Point.X - position.X, jump.Point);
    }

    /// <summary>Ground on both sides of the landing point, so the character does not land on a lip and tip off.</summary>
    /// <remarks>A landing on a moving platform (already limited to short hops) only needs the platform itself around it.</remarks>
    private bool IsSafeLanding(Vector3 point, bool onMover) => onMover
        ? HasGround(point + new Vector3(0.5f, 0.6f, 0f)) && HasGround(point + new Vector3(-0.3f, 0.6f, 0f))
        : HasFirmGround(point + new Vector3(0.7f, 0.6f, 0f)) && HasFirmGround(point + new Vector3(-0.5f, 0.6f, 0f));

    /// <summary>Ground that will still be there in a moment: not a moving platform.</summary>
    private bool HasFirmGround(Vector3 from) => Cast(from, -Vector3.UnitY, 2.2f, out var hit) && IsLandable(hit) && !IsMoving(hit.Collider);

    private bool HasGround(Vector3 from) => Cast(from, -Vector3.UnitY, 2.2f, out var hit) && IsLandable(hit);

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
        hit.Normal.Y > 0.6f && (hit.Collider.CompareTag(Tags.Platform) || hit.Collider.GetComponent<PlumberHeadScript>() is not null);

    /// <summary>Flies the arc from <paramref name="position"/> with <paramref name="velocity"/> and reports where the feet first touch something.</summary>
    private (bool Valid, Vector3 Point, bool OnMover) PredictLanding(Vector3 position, Vector3 velocity)
    {
        var (valid, point, time, collider) = FlyArc(position, velocity);
        bool onMover = IsMoving(collider);
        // A moving platform will have moved by the time a long jump comes down: only short hops onto one count.
        if (valid && time > 0.6f && onMover) valid = false;
        return (valid, point, onMover);
    }

    private static bool IsMoving(Collider? collider) =>
        collider is not null && (collider.AttachedRigidBody is { IsKinematic: true } || collider.GetComponent<Shuttle>() is not null);

    private (bool Valid, Vector3 Point, float Time, Collider? Collider) FlyArc(Vector3 position, Vector3 velocity)
    {
        Vector3 p = position;
        Vector3 v = velocity;
        var feet = new Vector3(0f, -FeetOffset, 0f);
        for (float t = 0f; t < ArcDuration; t += ArcStep)
        {
            Vector3 next = p + v * ArcStep + new Vector3(0f, -0.5f * Gravity * ArcStep * ArcStep, 0f);
            v.Y -= Gravity * ArcStep;
            Vector3 segment = next - p;
            float length = segment.Length();
            if (length > 1e-4f)
            {
                Vector3 direction = segment / length;
                // The body's middle or its leading lower corner meeting a wall ends the flight as much as the feet touching ground.
                if (Cast(p, direction, length, out var body) && !IsLandable(body)) return (false, body.Point, t, body.Collider);
                var corner = new Vector3(MathF.CopySign(0.42f, v.X), -0.4f, 0f);
                if (Cast(p + corner, direction, length, out var edge) && !IsLandable(edge)) return (false, edge.Point, t, edge.Collider);
                if (Cast(p + feet, direction, length, out var hit)) return (IsLandable(hit), hit.Point, t, hit.Collider);
            }
            p = next;
            if (p.Y < GameplayFloor) return (false, p, t, null);
        }
        return (false, p, ArcDuration, null);
    }

    /// <summary>Below this height nothing can be landed on.</summary>
    private const float GameplayFloor = -14f;
}
