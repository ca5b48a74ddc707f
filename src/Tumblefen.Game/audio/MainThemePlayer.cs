using Tumblefen.Engine.Core;
using Tumblefen.Game.Game;

namespace Tumblefen.Game.Audio;

/// <summary>Starts the main theme on the sound controller's theme source when the interface comes up, if sound is on.</summary>
public sealed class MainThemePlayer : Behaviour
{
    protected override void Start()
    {
        var sound = SoundController.Instance;
        if (!sound.IsAlive() || !sound.canSound || AppData.Sound == 0f) return;
        var theme = sound.MainThemeAudioSourse;
        if (theme.IsAlive() && !theme.IsPlaying) theme.Play();
    }
}
