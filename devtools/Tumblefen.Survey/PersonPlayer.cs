using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Input;
using Tumblefen.Engine.Physics;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Gameplay;
using Tumblefen.Game.Scenes;

namespace Tumblefen.Survey;

/// <summary>
/// Plays like a person who watches the screen: it sees the character, which way its arrow points and how fast it turns,
/// and the surfaces and movers in view, but it models no physics. It follows a few rules a person forms: jump about 10°
/// past straight up on the last turn before a gap and tap again 0.3 s later, hop straight up onto a close rise, hop back
/// and wait while a mover is not there, and tap when falling into nothing. Every decision is made on what it sees a
/// reaction time before the tap lands (0.22 s, varying by 0.05 s), and every tap lands with that timing error; its aim
/// also carries a bias of its own. The perfect variant has no error and no bias, but the same rules and the same delay
/// (which it allows for exactly).
/// </summary>
internal sealed class PersonPlayer : Behaviour
{
    private const float ReactionSeconds = 0.22f;
    private const float ReactionSpread = 0.05f;
    private const float AimBiasSpreadDegrees = 4f;
    private const float GapAngleDegrees = 10f;
    private const float HopAngleDegrees = 0f;
    private const float BackAngleDegrees = -25f;
    private const float SecondTapSeconds = 0.3f;
    /// <summary>How far ahead a person reads the course, in metres (about what the portrait view shows ahead).</summary>
    private const float ViewAhead = 8f;
    private const float ScanStep = 0.1f;
    /// <summary>Gaps narrower than this are rolled over.</summary>
    private const float RollableGap = 0.45f;

    public int seed;
    public bool perfect;

    /// <summary>Where decisions are told, for traces.</summary>
    public Action<string>? Note;

    private string _why = "";
    /// <summary>The arrow's angle foreseen in the last frame, in radians.</summary>
    private float _previousAngle = float.NaN;

    private Random _random = new(1);
    private float _biasDegrees;
    private readonly List<double> _taps = new();
    private GameState _lastState = (GameState)(-1);
    private double _stateSince;
    private double _busyUntil;
    private float _startWait;
    private int _tapCooldownFrames;
    private readonly List<Collider> _scratch = new();

    protected override void Start()
    {
        _random = new Random(seed);
        _biasDegrees = perfect ? 0f : Gaussian() * AimBiasSpreadDegrees;
    }

    private double Now => Host.Time.Elapsed;

    protected override void Update()
    {
        if (_tapCooldownFrames > 0) _tapCooldownFrames--;
        var manager = DependencyManager.GetGameManagerInstance;
        if (!manager.IsAlive() || (SceneHandler.GetInstance?.IsLoading ?? false)) return;
        var state = manager.CurrentGameState;
        if (state != _lastState)
        {
            _lastState = state;
            _stateSince = Now;
            _taps.Clear();
            _busyUntil = 0;
            _previousAngle = float.NaN;
            if (state == GameState.Intro) _startWait = perfect ? 1f : 0.6f + (float)_random.NextDouble() * 1.2f;
        }
        double inState = Now - _stateSince;
        switch (state)
        {
            case GameState.Intro when inState >= _startWait:
                PressNow();
                break;
            case GameState.GameOver when inState >= 1.3:
                PressEnter();
                break;
            case GameState.InGame:
                Play();
                break;
        }
    }

    private void PressNow()
    {
        if (_tapCooldownFrames > 0 || Host.Pointer.Held) return;
        Host.Pointer.SimulateTap();
        _tapCooldownFrames = 3;
    }

    // After a game a person presses the panel's button (next level or try again) once it shows, never the shop's cards:
    // Enter presses it, and nothing else.
    private void PressEnter()
    {
        if (_tapCooldownFrames > 0) return;
        Host.Keyboard.SimulatePress(Key.Enter);
        _tapCooldownFrames = EnterCooldownFrames;
    }

    // Long enough that a press never reaches the next level's start control.
    private const int EnterCooldownFrames = 30;

    private void Play()
    {
        // Taps decided earlier land now.
        for (int i = _taps.Count - 1; i >= 0; i--)
        {
            if (_taps[i] > Now) continue;
            _taps.RemoveAt(i);
            Note?.Invoke("  TAP");
            PressNow();
        }
        var player = DependencyManager.GetDependency<PlayerController>();
        if (!player.IsAlive() || player.rb is not { } body) return;
        Decide(player, body);
    }

    /// <summary>A tap decided now lands one reaction time later.</summary>
    private void Commit(double busyFor, float? secondTapAfter = null)
    {
        double at = Now + Reaction();
        Note?.Invoke($"  commit {_why}");
        _taps.Add(at);
        if (secondTapAfter is { } later) _taps.Add(at + later + (perfect ? 0f : Gaussian() * ReactionSpread));
        _busyUntil = at + busyFor;
    }

    private float Reaction() => perfect ? ReactionSeconds : MathF.Max(0.12f, ReactionSeconds + Gaussian() * ReactionSpread);

    private float Gaussian()
    {
        double u1 = 1.0 - _random.NextDouble(), u2 = _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }

    private void Decide(PlayerController player, RigidBody body)
    {
        Vector3 p = body.Position;
        Vector3 v = body.Velocity;
        Vector3 up = player.Transform.Up;
        // The arrow's angle from straight up, positive toward the course ahead, and how fast it turns that way.
        float angle = MathF.Atan2(up.X, up.Y);
        float spin = MathF.Max(-body.AngularVelocity.Z, 0.5f);
        // Where the arrow will be when a tap decided now lands, judged from its angle and how fast it turns.
        float foreseen = angle + spin * ReactionSeconds;
        float previous = float.IsNaN(_previousAngle) ? foreseen : _previousAngle;
        _previousAngle = foreseen;
        if (Now < _busyUntil) return;
        bool canJump = player.isGrounded || player.jumpCount < player.jumpMaxAmount;
        if (!canJump) return;

        // Whether the arrow, where it will be when a tap decided now lands, has just come round to the target. The pose and
        // the spin change in physics steps, not every frame, so the test is between what the last frame foresaw and this.
        bool Passes(float targetDegrees)
        {
            float target = (targetDegrees + _biasDegrees) * MathF.PI / 180f;
            float a0 = Wrap(previous - target);
            float a1 = Wrap(foreseen - target);
            return a0 < 0f && a1 >= 0f && a1 - a0 < 1f;
        }

        float period = 2f * MathF.PI / spin;
        var ground = Surface(p.X, p.Y + 0.2f, 1.2f);
        bool onGround = ground.Hit && p.Y - ground.Y < 0.75f;
        if (!onGround)
        {
            // Falling into nothing: tap to save it, if the arrow points anywhere but down.
            _why = "falling into nothing";
            if (v.Y < -1.5f && !LandsOnSomething(p, v) && MathF.Abs(angle) < 1.3f) Commit(0.4f);
            return;
        }

        float y0 = ground.Y;
        bool onMover = ground.Mover;
        float speed = MathF.Max(v.X, 0.4f);
        float xAtTap = p.X + v.X * ReactionSeconds;
        float xNextPass = xAtTap + speed * period;
        var ahead = ReadAhead(p.X, y0, onMover ? ground.Collider : null);
        // On a mover, a rise too high to hop is waited out: the mover is on its way up.
        _why = $"{ahead.Kind} at {ahead.X - p.X:0.0} m, {ahead.Width:0.0} wide, {ahead.Height:0.0} high{(ahead.NextIsMover ? ahead.MoverReady ? ", mover ready" : ", mover away" : "")}{(onMover ? ", aboard" : "")}";
        if (Passes(GapAngleDegrees)) Note?.Invoke($"  pass: {_why}, next pass at {xNextPass - p.X:0.0} m, period {period:0.00}");
        bool waitAboard = onMover && ((ahead.Kind == AheadKind.Rise && ahead.Height >= 1.2f) || (ahead.Kind == AheadKind.Gap && ahead.Width > 1.5f && !ahead.NextIsMover));

        // Riding: more of the same moving floor ahead (the next rider of an escalator) is ridden, not hopped onto.
        if (onMover && ahead.NextIsMover && ahead.Kind == AheadKind.Rise) return;
        switch (ahead.Kind)
        {
            case AheadKind.Rise when ahead.Height < 1.2f:
                // Hop onto a close rise on the last turn before reaching its face.
                if (xNextPass > ahead.X - 0.6f && Passes(HopAngleDegrees)) Commit(0.6f);
                return;
            case AheadKind.Rise:
            case AheadKind.Gap:
                if (ahead.NextIsMover && !ahead.MoverReady)
                {
                    // Wait for the mover: hop back while the edge is near.
                    if (xAtTap + speed * 0.8f > ahead.X - 0.5f && Passes(BackAngleDegrees)) Commit(0.5f);
                    return;
                }
                if (waitAboard)
                {
                    // Riding: stay aboard until it brings the character close to the far side.
                    if (xAtTap + speed * 0.8f > ahead.X - 0.5f && Passes(BackAngleDegrees)) Commit(0.5f);
                    return;
                }
                // The last turn before the edge: jump about 10° past straight up, and again 0.3 s later.
                if (xNextPass > ahead.X - 0.1f && Passes(GapAngleDegrees)) Commit(0.9f, SecondTapSeconds);
                return;
        }
    }

    private static float Wrap(float a)
    {
        while (a > MathF.PI) a -= 2f * MathF.PI;
        while (a <= -MathF.PI) a += 2f * MathF.PI;
        return a;
    }

    private enum AheadKind
    {
        Flat,
        Rise,
        Gap,
    }

    private readonly record struct Ahead(AheadKind Kind, float X, float Width, float Height, bool NextIsMover, bool MoverReady);

    /// <summary>
    /// Reads the course ahead at the surface height <paramref name="y0"/>: the first rise, or the first gap and what lies beyond
    /// it. A mover seen in the gap (a raised bridge, a ferry away from its quay) makes the gap one to wait at.
    /// </summary>
    private Ahead ReadAhead(float x0, float y0, Collider? standingOn)
    {
        float edge = float.NaN;
        bool moverInGap = false;
        bool springOnTheWay = false;
        bool moverOnTheWay = false;
        for (float x = x0 + ScanStep; x < x0 + ViewAhead; x += ScanStep)
        {
            var s = Surface(x, y0 + 2.6f, 6f);
            bool same = s.Hit && MathF.Abs(s.Y - y0) <= 0.3f;
            if (float.IsNaN(edge))
            {
                springOnTheWay |= s.Spring;
                moverOnTheWay |= same && s.Mover;
                if (same) continue;
                // A spring in the way is there to be rolled onto, not jumped over, and a mover to be ridden.
                if (springOnTheWay || moverOnTheWay) return new Ahead(AheadKind.Flat, x, 0f, 0f, moverOnTheWay, true);
                if (s.Hit && s.Y > y0 + 0.3f) return new Ahead(AheadKind.Rise, x, 0f, s.Y - y0, s.Mover, MoverReady(s, y0, 0f));
                edge = x;
                moverInGap |= s.SteepMover;
                continue;
            }
            moverInGap |= s.SteepMover;
            if (!s.Hit || s.Y < y0 - 3f) continue;
            float width = x - edge;
            if (width < RollableGap && s.Y <= y0 + 0.3f)
            {
                // A crack or a step down: roll on and read again from there.
                return new Ahead(AheadKind.Flat, x, width, s.Y - y0, s.Mover, true);
            }
            bool mover = s.Mover || moverInGap;
            return new Ahead(AheadKind.Gap, edge, width, s.Y - y0, mover, !moverInGap && MoverReady(s, y0, width));
        }
        if (float.IsNaN(edge)) return new Ahead(AheadKind.Flat, x0 + ViewAhead, 0f, 0f, false, true);
        return new Ahead(AheadKind.Gap, edge, ViewAhead, -10f, moverInGap, !moverInGap);
    }

    /// <summary>A mover is ready when its surface is at hand: next to the edge, about level with it or a little below.</summary>
    private static bool MoverReady(in SurfaceHit s, float y0, float gap) => !s.Mover || (gap < 0.7f && s.Y <= y0 + 0.35f && s.Y >= y0 - 1.2f);

    private bool LandsOnSomething(Vector3 p, Vector3 v)
    {
        for (float t = 0.05f; t < 1.6f; t += 0.05f)
        {
            float x = p.X + v.X * t;
            float y = p.Y + v.Y * t - 4.9f * t * t;
            var s = Surface(x, y + 0.6f, 0.6f);
            if (s.Hit) return true;
        }
        return false;
    }

    private readonly record struct SurfaceHit(bool Hit, float Y, bool Mover, Collider? Collider, bool SteepMover = false, bool Spring = false);

    /// <summary>The first upward-facing surface below (x, fromY) within <paramref name="depth"/>, in the character's lane.</summary>
    private SurfaceHit Surface(float x, float fromY, float depth)
    {
        var origin = new Vector3(x, fromY, 0f);
        bool steepMover = false;
        for (int i = 0; i < 4 && depth > 0f; i++)
        {
            if (!Host.Physics.Raycast(origin, -Vector3.UnitY, depth, out var hit)) break;
            bool player = hit.Collider.CompareTag("Player");
            if (hit.Normal.Y > 0.6f && !player)
            {
                return new SurfaceHit(true, hit.Point.Y, IsMoving(hit.Collider), hit.Collider, steepMover, hit.Collider.GetComponent<PlumberHeadScript>() is not null);
            }
            if (!player) steepMover |= IsMoving(hit.Collider);
            float skip = hit.Distance + 0.05f;
            origin.Y -= skip;
            depth -= skip;
        }
        return new SurfaceHit(false, 0f, false, null, steepMover);
    }

    private static bool IsMoving(Collider collider)
    {
        if (collider.AttachedRigidBody is { IsKinematic: true }) return true;
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Shuttle>() is not null) return true;
        }
        return false;
    }
}
