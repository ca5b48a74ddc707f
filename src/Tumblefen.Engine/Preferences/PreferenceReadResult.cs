namespace Tumblefen.Engine.Preferences;

/// <summary>What reading a preferences file came to: clean, mended (some entries left out or repaired), or unusable.</summary>
internal readonly struct PreferenceReadResult
{
    private PreferenceReadResult(PreferenceReadOutcome outcome, string? problem)
    {
        Outcome = outcome;
        Problem = problem;
    }

    public static PreferenceReadResult Clean => default;

    public PreferenceReadOutcome Outcome { get; }

    /// <summary>What was wrong: for an unusable file worded to follow "The preferences file ...", for a mended one a list of what was left out.</summary>
    public string? Problem { get; }

    public static PreferenceReadResult Mended(string problems) => new(PreferenceReadOutcome.Mended, problems);

    public static PreferenceReadResult Unusable(string problem) => new(PreferenceReadOutcome.Unusable, problem);
}
