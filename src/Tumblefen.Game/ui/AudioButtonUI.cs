using Tumblefen.Engine.Core;
using Tumblefen.Game.Audio;
using Tumblefen.Game.Game;

namespace Tumblefen.Game.Ui;

/// <summary>
/// Shows the audio on or off icon, and starts the main theme when audio is on. It does not follow the switch by itself: the
/// audio button calls <see cref="UpdateIconState"/> after toggling.
/// </summary>
public sealed class AudioButtonUI : Behaviour
{
    public SceneObject? activeIcon;

    public SceneObject? disabledIcon;

    protected override void Start() => UpdateIconState();

    public void UpdateIconState()
    {
        float sound = AppData.Sound;
        bool on = sound != 0f;
        // A theme already playing starts again from the beginning.
        if (on && SoundController.Instance?.MainThemeAudioSourse is { } theme && theme.IsAlive()) theme.Play();
        activeIcon?.SetActive(on);
        disabledIcon?.SetActive(!on);
    }
}
