using Tumblefen.Engine.Android;
using Tumblefen.Engine.Scenes;
using Tumblefen.Game.Audio;
using Tumblefen.Game.Game;
using Tumblefen.Game.Gameplay;

namespace Tumblefen.Game.Content.Scenes;

/// <summary>
/// The game's vibrations, as the scenes bind them: a light tick on every jump, a firmer one on a win and the strongest
/// on a loss. The controller lives in the bootloader without a rate limit: jumps come at most three to an airborne
/// stretch, and a limit would swallow the finish's tick when it follows a jump closely. On the desktop each vibration
/// shakes the view a little.
/// </summary>
public static class HapticCues
{
    public const int JumpStrength = 0;
    public const int WinStrength = 1;
    public const int LossStrength = 2;

    /// <summary>The bootloader's haptic feedback controller, with the desktop's camera shake beside it.</summary>
    public static HapticFeedbackController AddController(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var haptics = scene.CreateObject("HapticFeedback");
        var controller = haptics.AddComponent<HapticFeedbackController>();
        haptics.AddComponent<HapticCameraShake>();
        return controller;
    }

    /// <summary>Binds the level's jumps and its finish to the controller; the bindings go with the gameplay scene.</summary>
    public static void Bind(GameManager manager, PlayerController character)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(character);
        character.OnJumped += static () => Feedback(JumpStrength);
        manager.OnGameFinished += static outcome => Feedback(outcome == GameOutcome.Victory ? WinStrength : LossStrength);
    }

    // A bridge that fails is logged as the unhandled error it is, but never costs the player the jump or the finish it rode on.
    private static void Feedback(int strength)
    {
        if (HapticFeedbackController.Instance is not { } controller) return;
        try
        {
            controller.MakeHapticFeedback(strength);
        }
        catch (JavaException e)
        {
            controller.Host.ReportException(e, "haptic feedback");
        }
    }
}
