namespace Tumblefen.Game.Game;

public enum GameState
{
    /// <summary>The level is built and waits for the start control.</summary>
    Intro = 0,
    InGame = 1,
    GameOver = 2,

    /// <summary>Handled by the gameplay components; the game manager never enters it.</summary>
    Pause = 3,
}
