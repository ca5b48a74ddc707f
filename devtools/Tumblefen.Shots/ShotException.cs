namespace Tumblefen.Shots;

/// <summary>A shot that could not be taken: its moment never came, or the window or a picture failed.</summary>
internal sealed class ShotException(string message) : Exception(message);
