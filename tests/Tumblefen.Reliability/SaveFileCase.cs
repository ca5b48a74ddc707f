namespace Tumblefen.Reliability;

/// <summary>One bad (or, as a control, good) save: how to put it in place, and what a start with it must come to.</summary>
/// <param name="Kind">The family of damage, for the figures.</param>
/// <param name="Name">What exactly was done, for a failure message.</param>
/// <param name="Place">Puts the save at the given path (its folder exists).</param>
/// <param name="Expected">The state the start must reach.</param>
/// <param name="Frames">How long the run lasts; the built-in player plays when above the start-up's few frames.</param>
internal sealed record SaveFileCase(string Kind, string Name, Action<string> Place, SaveExpectation Expected, int Frames = 40);
