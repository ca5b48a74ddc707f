/*
 * Holds the settings of one survey and reads them from the command line. Parse starts from the
 * defaults and replaces the record with a changed copy for each option, so a later option
 * overrides an earlier one. Ranges are checked once at the end, because the options may come in
 * any order. Program reports the ArgumentException or FormatException of a bad command line and
 * exits with code 2.
 */
namespace Tumblefen.Survey;

/// <summary>What to survey: which player, which levels, how many tries, how many hosts side by side.</summary>
internal sealed record SurveyOptions
{
    public string Player { get; init; } = "builtin";

    public int FirstLevel { get; init; }

    /// <summary>
    /// Inclusive, so the defaults 0 and 99 cover 100 levels.
    /// </summary>
    public int LastLevel { get; init; } = 99;

    public int TriesPerLevel { get; init; } = 10;

    /// <summary>
    /// Program caps this at the number of levels, so no process is given an empty range.
    /// </summary>
    public int Jobs { get; init; } = 1;

    /// <summary>
    /// With several jobs each process gets Seed * 1000 + job, so seed 1 gives job 2 the seed 1002.
    /// </summary>
    public int Seed { get; init; } = 1;

    public bool Details { get; init; }

    public string? JsonPath { get; init; }

    /// <summary>Pieces joined by '+': every level of the range is this one course (then the finish), played once.</summary>
    public string? Course { get; init; }

    public bool Trace { get; init; }

    /// <summary>The rhythm player's first tap and beat, in seconds.</summary>
    public float RhythmFirst { get; init; } = 1f;

    public float RhythmBeat { get; init; } = 1.9f;

    public static SurveyOptions Parse(string[] args)
    {
        var o = new SurveyOptions();
        for (int i = 0; i < args.Length; i++)
        {
            // Advances the loop's own index, so the value is not read again as an option. When
            // nothing follows, the index stays put and the message names the option itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--player":
                    o = o with { Player = Next() };
                    if (o.Player is not ("builtin" or "person" or "perfect" or "rhythm")) throw new ArgumentException("--player is builtin, person, perfect or rhythm");
                    break;
                case "--levels":
                    {
                        // "3-7" gives levels 3 to 7, and "5" alone gives level 5 only.
                        var parts = Next().Split('-');
                        int first = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
                        int last = parts.Length > 1 ? int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : first;
                        o = o with { FirstLevel = first, LastLevel = last };
                        break;
                    }
                case "--tries":
                    o = o with { TriesPerLevel = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture) };
                    break;
                case "--jobs":
                    o = o with { Jobs = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture) };
                    break;
                case "--seed":
                    o = o with { Seed = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture) };
                    break;
                case "--details":
                    o = o with { Details = true };
                    break;
                case "--course":
                    // One try is only the default for a course: a --tries given later replaces it.
                    // Program passes --tries after --course to its child processes, so they keep
                    // the parent's count.
                    o = o with { Course = Next(), TriesPerLevel = 1 };
                    break;
                case "--rhythm":
                    {
                        var parts = Next().Split(':');
                        // The invariant culture matches the way Program writes these two numbers
                        // for a child process, with a point as the decimal sign.
                        o = o with
                        {
                            RhythmFirst = float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture),
                            RhythmBeat = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture),
                        };
                        break;
                    }
                case "--trace":
                    o = o with { Trace = true };
                    break;
                case "--json":
                    o = o with { JsonPath = Next() };
                    break;
                default:
                    throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        if (o.LastLevel < o.FirstLevel || o.TriesPerLevel < 1 || o.Jobs < 1) throw new ArgumentException("bad range, tries or jobs");
        return o;
    }
}
