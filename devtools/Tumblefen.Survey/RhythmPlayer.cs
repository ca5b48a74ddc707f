using Tumblefen.Engine.Core;
using Tumblefen.Engine.Input;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Scenes;

namespace Tumblefen.Survey;

/// <summary>
/// Plays by a counted rhythm and looks at nothing: it starts after a wait a person would take (0.6 to 1.8 s), then taps
/// at <see cref="first"/> seconds after the start and every <see cref="beat"/> seconds after that, each tap off the count by
/// a person's timing error.
/// </summary>
internal sealed class RhythmPlayer : Behaviour
{
    private const float TimingSpread = 0.03f;

    public float first = 1f;

    public float beat = 1.9f;

    public int seed;

    private Random _random = new(1);
    private GameState _lastState = (GameState)(-1);
    private double _since;
    private double _startWait;
    private double _nextTap;
    private int _cooldown;

    protected override void Start() => _random = new Random(seed);

    protected override void Update()
    {
        if (_cooldown > 0) _cooldown--;
        var manager = DependencyManager.GetGameManagerInstance;
        if (!manager.IsAlive() || (SceneHandler.GetInstance?.IsLoading ?? false)) return;
        var state = manager.CurrentGameState;
        double now = Host.Time.Elapsed;
        if (state != _lastState)
        {
            _lastState = state;
            _since = now;
            _startWait = 0.6 + _random.NextDouble() * 1.2;
            _nextTap = first + Jitter();
        }
        double inState = now - _since;
        if (state == GameState.Intro && inState >= _startWait)
        {
            Press();
        }
        else if (state == GameState.GameOver && inState >= 1.3 && _cooldown == 0)
        {
            // The panel's button, as a person presses it once it shows; Enter never reaches the shop's cards.
            Host.Keyboard.SimulatePress(Key.Enter);
            _cooldown = 30;
        }
        else if (state == GameState.InGame && inState >= _nextTap)
        {
            Press();
            _nextTap += beat + Jitter();
        }
    }

    private double Jitter()
    {
        double u1 = 1.0 - _random.NextDouble(), u2 = _random.NextDouble();
        return Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2) * TimingSpread;
    }

    private void Press()
    {
        if (_cooldown > 0 || Host.Pointer.Held) return;
        Host.Pointer.SimulateTap();
        _cooldown = 3;
    }
}
