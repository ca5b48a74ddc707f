namespace Tumblefen.Bench;

/// <summary>The named figures one run of a case measured, in the order they were set.</summary>
internal sealed class Figures
{
    private readonly List<string> _names = new();
    private readonly Dictionary<string, double> _values = new();

    public double this[string name]
    {
        get => _values[name];
        set
        {
            if (!_values.ContainsKey(name)) _names.Add(name);
            _values[name] = value;
        }
    }

    public IReadOnlyList<string> Names => _names;

    public bool TryGet(string name, out double value) => _values.TryGetValue(name, out value);
}
