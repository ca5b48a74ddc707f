namespace Tumblefen.Reliability;

/// <summary>The cases of one campaign: how many were tried, and what went wrong with those that did not survive.</summary>
internal sealed class CampaignResult(string name)
{
    private readonly List<string> _failures = new();
    private int _tried;

    public string Name { get; } = name;

    public int Tried => _tried;

    public int Survived => _tried - Failures.Count;

    public IReadOnlyList<string> Failures
    {
        get
        {
            lock (_failures) return _failures.ToArray();
        }
    }

    /// <summary>A line of figures beyond tried and survived, filled in by the campaign.</summary>
    public string Detail { get; set; } = string.Empty;

    public void Pass() => Interlocked.Increment(ref _tried);

    public void Fail(string caseName, string why)
    {
        Interlocked.Increment(ref _tried);
        lock (_failures) _failures.Add(caseName + ": " + why);
    }
}
