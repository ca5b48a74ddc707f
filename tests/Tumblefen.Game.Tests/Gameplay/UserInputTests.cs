/*
 * Simulates one tap and checks which pointer events UserInput raises in each of the next three
 * frames, and in what order.
 */
using Tumblefen.Game.Gameplay;

namespace Tumblefen.Game.Tests.Gameplay;

public sealed class UserInputTests
{
    [Fact]
    public void Tap_RaisesDownThenStayInItsFrame_AndUpInTheNext()
    {
        UserInput input = null!;
        using var level = new GameplayFixture(scene => input = scene.CreateObject("Input").AddComponent<UserInput>());
        var frames = new List<string>();
        var current = new List<string>();
        input.OnPointerDown += () => current.Add("Down");
        input.OnPointerStay += () => current.Add("Stay");
        input.OnPointerUp += () => current.Add("Up");

        level.Host.Pointer.SimulateTap();
        for (int i = 0; i < 3; i++)
        {
            level.Steps(1);
            frames.Add(string.Join('+', current));
            // Emptied after each step so that an entry holds one frame's events; the third frame
            // shows that the release is not repeated.
            current.Clear();
        }

        Assert.Equal(["Down+Stay", "Up", ""], frames);
    }
}
