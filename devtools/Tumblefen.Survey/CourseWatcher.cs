using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Physics;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Gameplay;

namespace Tumblefen.Survey;

/// <summary>
/// Watches every try from the persistent scene: where the character got to, how long it sat still (wedged), jumps whose
/// velocity vanished at once (pinned), moving riders pressing it into fixed slabs, and being carried behind the back wall.
/// After a lost try it decides whether the level is tried again or skipped.
/// </summary>
internal sealed class CourseWatcher : Behaviour
{
    /// <summary>A still spell this long or longer is a wedge, in seconds.</summary>
    public const float WedgeSeconds = 1f;

    /// <summary>Depth inside a fixed collider that counts as being pushed in, in metres (resting contact is a centimetre or two).</summary>
    public const float PushDepth = 0.08f;

    /// <summary>Depth that lasts at least this long counts, in seconds: two physics steps.</summary>
    public const float PushSeconds = 0.039f;

    private const float StillDistance = 0.12f;
    private static readonly float StillCosine = MathF.Cos(15f * MathF.PI / 180f);

    /// <summary>Tries allowed per level; after the last one the watcher moves the game on to the next level.</summary>
    public int triesPerLevel = 10;

    /// <summary>A try still running after this many seconds is ended as lost (and counted as a timeout).</summary>
    public float timeoutSeconds = 60f;

    public List<AttemptRecord> Attempts { get; } = new();

    private readonly Dictionary<int, int> _tries = new();
    private readonly List<Collider> _near = new();
    private GameManager? _manager;
    private GameState _state = (GameState)(-1);
    private AttemptRecord? _current;
    private LevelGenerator? _generator;
    private PlayerController? _player;
    private CapsuleCollider? _capsule;
    private ContactProbe? _probe;
    private double _startedAt;
    private bool _timedOut;

    private Vector3 _anchor;
    private Vector3 _anchorUp;
    private double _anchorTime;
    private int _vanishedInStill;

    private float _lastModifier = 1f;
    private float _jumpSize;
    private bool _checkJump;
    private Vector3 _jumpVelocity;

    private Span _riderPush;
    private Span _otherPush;
    private Span _behindWall;

    private double Now => Host.Time.FixedTime;

    /// <summary>Print the steps before every swallowed jump.</summary>
    public bool trace;

    private bool Trace => trace;

    /// <summary>Adds a line to the trace of the try under way.</summary>
    public void Note(string line)
    {
        if (trace && _current is not null) _path.Add(line);
    }
    private readonly Queue<string> _trace = new();
    private readonly List<string> _path = new();
    private double _inGameAt;

    protected override void Update()
    {
        var manager = DependencyManager.GetGameManagerInstance;
        if (!manager.IsAlive()) return;
        if (manager != _manager)
        {
            _manager = manager;
            _state = (GameState)(-1);
        }
        var state = manager.CurrentGameState;
        if (state != _state)
        {
            var previous = _state;
            _state = state;
            if (state == GameState.InGame && previous != GameState.Pause) Begin();
            else if (state == GameState.GameOver) Finish(manager);
        }
        if (state == GameState.InGame && _current is not null && Host.Time.Elapsed - _startedAt > timeoutSeconds && !_timedOut)
        {
            _timedOut = true;
            manager.LoseGame();
        }
    }

    private void Begin()
    {
        int level = AppData.CurrentLevelIndex;
        int attempt = _tries.GetValueOrDefault(level) + 1;
        _tries[level] = attempt;
        _generator = DependencyManager.GetDependency<LevelGenerator>();
        _player = DependencyManager.GetDependency<PlayerController>();
        _capsule = _player?.GetComponent<CapsuleCollider>();
        var pieces = new List<string>();
        if (_generator is not null)
        {
            foreach (var piece in _generator.generatedPlatformList) pieces.Add(piece.SceneObject.Name);
        }
        _current = new AttemptRecord { Level = level, Try = attempt, Pieces = pieces.ToArray() };
        Attempts.Add(_current);
        _startedAt = Host.Time.Elapsed;
        _inGameAt = Now;
        _path.Clear();
        _timedOut = false;
        if (_player is not null)
        {
            _probe = _player.SceneObject.AddComponent<ContactProbe>();
            _probe.Touched = OnTouched;
            _anchor = _player.Transform.Position;
            _anchorUp = _player.Transform.Up;
        }
        _anchorTime = Now;
        _vanishedInStill = 0;
        _lastModifier = 1f;
        _checkJump = false;
        _riderPush = _otherPush = _behindWall = default;
        _moverPositions.Clear();
    }

    private void Finish(GameManager manager)
    {
        if (_current is not { } record) return;
        record.Seconds = Host.Time.Elapsed - _startedAt;
        record.Outcome = _timedOut ? "timeout" : manager.CurrentGameOutcome == GameOutcome.Victory ? "win" : "loss";
        if (record.Won) record.FurthestPiece = record.LastPiece = record.Pieces.Length - 1;
        EndStill();
        Close(ref _riderPush, record.RiderPushes);
        Close(ref _otherPush, record.OtherPushes);
        Close(ref _behindWall, record.BehindWall);
        if (_player.IsAlive() && PieceStart(record.LastPiece) is { } start) record.LastLocalX = _player.Transform.Position.X - start;
        if (trace && !record.Won)
        {
            Console.WriteLine($"lost: level {record.Level} try {record.Try} ({string.Join(" ", record.Pieces)}), last on {record.LastPart}");
            Console.WriteLine("  " + string.Join(" | ", _path));
        }
        _path.Clear();
        _current = null;
        // Out of tries: the next restart loads the next level.
        if (!record.Won && record.Try >= triesPerLevel && AppData.CurrentLevelIndex == record.Level) AppData.CurrentLevelIndex = record.Level + 1;
    }

    private void OnTouched(Collider other)
    {
        if (_current is null) return;
        _current.Touched.Add(other.SceneObject.Name);
        if (!other.CompareTag("Platform")) return;
        int piece = PieceOf(other);
        if (piece == int.MinValue) return;
        _current.LastPart = PartOf(other);
        _current.LastPiece = piece;
        _current.FurthestPiece = Math.Max(_current.FurthestPiece, piece);
    }

    protected override void PhysicsStep()
    {
        if (_current is null || _state != GameState.InGame || !_player.IsAlive() || _player.rb is not { } body) return;
        Vector3 position = body.Position;
        Vector3 up = _player.Transform.Up;
        if (Trace) _trace.Enqueue($"  frame {Host.Time.FrameCount} step {Host.Time.PhysicsStepCount}: p ({position.X:0.00}, {position.Y:0.00}) v ({body.Velocity.X:0.00}, {body.Velocity.Y:0.00}) w {body.AngularVelocity.Z:0.00} up ({up.X:0.00}, {up.Y:0.00}) mod {_player.jumpModifier} count {_player.jumpCount} grounded {_player.isGrounded} touching {_probe?.Describe()}");
        while (_trace.Count > 12) _trace.Dequeue();
        if (trace && Host.Time.PhysicsStepCount % 5 == 0)
        {
            var (piece, x, y) = Where(position);
            _path.Add($"{Now - _inGameAt:0.0}s {_current.PieceName(piece)} ({x:0.0},{y:0.0}) a{MathF.Atan2(up.X, up.Y) * 180f / MathF.PI:0} v({body.Velocity.X:0.0},{body.Velocity.Y:0.0}){(_player.isGrounded ? " G" : "")}");
        }
        WatchStill(position, up);
        WatchJumps(body);
        WatchPushes(position, up);
        WatchBackWall(position);
    }

    private void WatchStill(Vector3 position, Vector3 up)
    {
        if (Vector3.Distance(position, _anchor) <= StillDistance && Vector3.Dot(up, _anchorUp) >= StillCosine) return;
        EndStill();
        _anchor = position;
        _anchorUp = up;
        _anchorTime = Now;
        _vanishedInStill = 0;
    }

    private void EndStill()
    {
        if (_current is null) return;
        float still = (float)(Now - _anchorTime);
        _current.LongestWedge = MathF.Max(_current.LongestWedge, still);
        var (piece, x, y) = Where(_anchor);
        if (still >= WedgeSeconds) _current.Wedges.Add(new Episode(piece, x, y, still, 0f, $"up ({_anchorUp.X:0.00}, {_anchorUp.Y:0.00})"));
        if (_vanishedInStill >= 2) _current.Pins.Add(new Episode(piece, x, y, still, _vanishedInStill, "jumps that vanished"));
    }

    // A jump adds its velocity in the frame. When the next step leaves hardly any of a real upward jump's velocity, something
    // swallowed the jump: the character is pinned. Jumps along an up axis that points down, or that only cancel a fall, are not.
    private void WatchJumps(RigidBody body)
    {
        float modifier = _player!.jumpModifier;
        if (_checkJump)
        {
            _checkJump = false;
            if (body.Velocity.Length() < 0.25f * _jumpVelocity.Length())
            {
                if (Trace)
                {
                    Console.WriteLine($"vanished jump, level {_current!.Level} try {_current.Try}:");
                    foreach (var line in _trace) Console.WriteLine(line);
                }
                _current!.VanishedJumps++;
                _vanishedInStill++;
                var (piece, x, y) = Where(body.Position);
                var up = _player.Transform.Up;
                _current.Vanished.Add(new Episode(piece, x, y, 0f, _jumpSize, string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "up ({0:0.00}, {1:0.00}), velocity ({2:0.00}, {3:0.00}) -> ({4:0.00}, {5:0.00}), grounded {6}, touching {7}, parent {8}",
                    up.X, up.Y, _jumpVelocity.X, _jumpVelocity.Y, body.Velocity.X, body.Velocity.Y, _player.isGrounded, _probe?.Describe(), _player.Transform.Parent?.SceneObject.Name)));
            }
        }
        if (modifier < _lastModifier - 1e-3f && trace)
        {
            var upNow = _player.Transform.Up;
            _path.Add($"  JUMP x{_lastModifier:0.0} at a{MathF.Atan2(upNow.X, upNow.Y) * 180f / MathF.PI:0} frame {Host.Time.FrameCount}");
        }
        if (modifier < _lastModifier - 1e-3f && _lastModifier > 0.2f)
        {
            _jumpSize = _player.jumpForce * _lastModifier;
            _jumpVelocity = body.Velocity;
            // A jump straight into a surface the character touches (a ceiling, a mover's underside) is swallowed by it: no pin.
            var up = _player.Transform.Up;
            bool intoSurface = JumpsIntoSurface(body.Position, up);
            _checkJump = up.Y > 0.3f && _jumpVelocity.Length() > 0.5f * _jumpSize && !intoSurface;
        }
        _lastModifier = modifier;
    }

    /// <summary>Whether the character's body, moved along <paramref name="up"/>, meets something at once: its middle or its sides.</summary>
    private bool JumpsIntoSurface(Vector3 position, Vector3 up)
    {
        float radius = _capsule?.Radius ?? 0.46f;
        float reach = (_capsule?.Height ?? 1f) / 2f + 0.15f;
        var side = new Vector3(-up.Y, up.X, 0f) * (radius * 0.8f);
        for (int i = -1; i <= 1; i++)
        {
            float along = i == 0 ? reach : reach - radius * 0.4f;
            if (Host.Physics.Raycast(position + side * i, up, along, out var hit) && !hit.Collider.CompareTag("Player")) return true;
        }
        return false;
    }

    private void WatchPushes(Vector3 position, Vector3 up)
    {
        if (_capsule is null) return;
        float radius = _capsule.Radius;
        float half = MathF.Max(_capsule.Height - 2f * radius, 0f) / 2f;
        Vector3 a = position - up * half, b = position + up * half;
        Host.Physics.OverlapSphere(position, 1.4f, _near);
        float fixedDepth = float.NegativeInfinity, moverDepth = float.NegativeInfinity;
        for (int i = 0; i < _near.Count; i++)
        {
            var collider = _near[i];
            if (collider.IsTrigger || collider.CompareTag("Player")) continue;
            float depth = CapsuleProbe.Depth(a, b, radius, collider);
            // A mover counts while it moves: a lowered bridge or a lift at rest is just ground.
            if (IsMover(collider) && Moved(collider)) moverDepth = MathF.Max(moverDepth, depth);
            else if (collider.GetComponent<BackWallController>() is null) fixedDepth = MathF.Max(fixedDepth, depth);
        }
        bool pushed = fixedDepth > PushDepth;
        bool byRider = pushed && moverDepth > -0.05f;
        Track(ref _riderPush, byRider, fixedDepth, position, _current!.RiderPushes, "rider");
        Track(ref _otherPush, pushed && !byRider, fixedDepth, position, _current.OtherPushes, "no mover touching");
    }

    private void WatchBackWall(Vector3 position)
    {
        var wall = _player!.backWallController;
        if (!wall.IsAlive()) return;
        // Only beside the wall counts: a character falling past its foot after a loss is not carried through it.
        Vector3 at = wall.Transform.Position;
        float halfHeight = (wall.GetComponent<BoxCollider>()?.Size.Y ?? 0f) / 2f;
        float behind = at.X - position.X;
        bool beside = MathF.Abs(position.Y - at.Y) < halfHeight;
        Track(ref _behindWall, behind > 0f && beside, behind, position, _current!.BehindWall, "behind the back wall");
    }

    private void Track(ref Span span, bool on, float depth, Vector3 position, List<Episode> into, string what)
    {
        if (on)
        {
            if (!span.Open) span = new Span(true, Now, depth, position, what);
            else if (depth > span.Depth) span = span with { Depth = depth };
        }
        else
        {
            Close(ref span, into);
        }
    }

    private void Close(ref Span span, List<Episode> into)
    {
        if (!span.Open) return;
        float seconds = (float)(Now - span.Since);
        var (piece, x, y) = Where(span.Position);
        // A landing digs in for a single step, a mover about or not; a push lasts.
        if (seconds >= PushSeconds) into.Add(new Episode(piece, x, y, seconds, span.Depth, span.What));
        span = default;
    }

    private readonly Dictionary<Collider, (long Step, Vector3 Position)> _moverPositions = new();

    /// <summary>Whether the collider moved since the last physics step the watcher saw it in.</summary>
    private bool Moved(Collider collider)
    {
        Vector3 now = collider.Transform.Position;
        long step = Host.Time.PhysicsStepCount;
        bool moved = !_moverPositions.TryGetValue(collider, out var last) || last.Step < step - 1 || Vector3.DistanceSquared(last.Position, now) > 1e-6f;
        _moverPositions[collider] = (step, now);
        return moved;
    }

    private static bool IsMover(Collider collider)
    {
        if (collider.AttachedRigidBody is { IsKinematic: true }) return true;
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Shuttle>() is not null) return true;
        }
        return false;
    }

    /// <summary>The generated piece the collider belongs to (-1 the start piece), or int.MinValue for none.</summary>
    private int PieceOf(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var platform = t.SceneObject.GetComponent<Platform>();
            if (platform is null) continue;
            if (_generator is null) return int.MinValue;
            if (platform == _generator.startPlatform) return -1;
            int index = _generator.generatedPlatformList.IndexOf(platform);
            if (index >= 0) return index;
        }
        return int.MinValue;
    }

    /// <summary>The name of the nearest piece the collider belongs to, inside a piece made of pieces too.</summary>
    private static string PartOf(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Platform>() is not null) return t.SceneObject.Name;
        }
        return "?";
    }

    private float? PieceStart(int piece)
    {
        if (_generator is null) return null;
        var platform = piece < 0 ? _generator.startPlatform : piece < _generator.generatedPlatformList.Count ? _generator.generatedPlatformList[piece] : null;
        return platform is not null && platform.startPoint.IsAlive() ? platform.startPoint.Position.X : null;
    }

    /// <summary>The piece a point lies over (by its start points) and the point relative to that piece's start.</summary>
    private (int Piece, float X, float Y) Where(Vector3 point)
    {
        if (_generator is null) return (-1, point.X, point.Y);
        int found = -1;
        var list = _generator.generatedPlatformList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].startPoint is { } pieceStart && pieceStart.IsAlive() && pieceStart.Position.X <= point.X) found = i;
        }
        var from = found < 0 ? _generator.startPlatform?.startPoint : list[found].startPoint;
        return from is { } start && start.IsAlive() ? (found, point.X - start.Position.X, point.Y - start.Position.Y) : (found, point.X, point.Y);
    }

    private readonly record struct Span(bool Open, double Since, float Depth, Vector3 Position, string What);
}
