using Tumblefen.Engine.Core;
using Tumblefen.Engine.Input;
using Tumblefen.Engine.Interface;
using Tumblefen.Game.Audio;
using Tumblefen.Game.Game;

namespace Tumblefen.Game.Ui;

/// <summary>
/// The player's pause: Esc, P or a gamepad's Start pause the host (its game clock, physics, routines and sounds stop) and
/// show the overlay; Esc, P, Start, Enter or its Resume button go on. Losing the window's focus pauses too. The overlay
/// switches the sound, goes fullscreen and back, and quits. This is not the game manager's own pause state: the course
/// simply stands still.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public SceneObject? overlay;

    public Label? soundLabel;

    public Label? fullscreenLabel;

    /// <summary>The intro's sound switch, told when the sound was switched during the pause.</summary>
    public AudioButtonUI? soundIcons;

    private bool _hadFocus;
    private bool _soundSwitched;

    public override bool RunsWhilePaused => true;

    protected override void Start()
    {
        _hadFocus = Host.Platform.HasFocus;
        overlay?.SetActive(false);
    }

    protected override void Update()
    {
        var keys = Host.Keyboard;
        bool toggle = keys.WentDown(Key.Escape) || keys.WentDown(Key.P) || keys.WentDown(Key.GamepadStart);
        bool focus = Host.Platform.HasFocus;
        bool lostFocus = _hadFocus && !focus;
        _hadFocus = focus;

        if (IsPausing)
        {
            if (toggle || keys.WentDown(Key.Enter)) Resume();
            else RefreshLabels();
        }
        else if (toggle || lostFocus)
        {
            Pause();
        }
    }

    /// <summary>True from the moment a pause is asked for until the resume.</summary>
    public bool IsPausing { get; private set; }

    public void Pause()
    {
        if (IsPausing) return;
        IsPausing = true;
        _soundSwitched = false;
        Host.Pause();
        overlay?.SetActive(true);
        RefreshLabels();
    }

    public void Resume()
    {
        if (!IsPausing) return;
        IsPausing = false;
        Host.Resume();
        overlay?.SetActive(false);
        // Switched on during the pause: the theme starts again, as the intro's switch would start it.
        if (_soundSwitched && soundIcons.IsAlive()) soundIcons.UpdateIconState();
    }

    public void ToggleSound()
    {
        SoundController.Instance?.ToggleAudio();
        _soundSwitched = true;
        RefreshLabels();
    }

    public void ToggleFullscreen()
    {
        Host.Platform.SetFullscreen(!Host.Platform.IsFullscreen);
        RefreshLabels();
    }

    public void Quit() => Host.Quit();

    private void RefreshLabels()
    {
        soundLabel?.SetChars(AppData.Sound != 0f ? "SOUND: ON" : "SOUND: OFF");
        fullscreenLabel?.SetChars(Host.Platform.IsFullscreen ? "WINDOW" : "FULLSCREEN");
    }
}
