/*
 * Writes the survey's figures to a text writer, working only from the list of attempts. Print
 * groups the attempts by level for the win figures, then lists the spells and contacts recorded in
 * them, deepest or longest first, through Events and Describe. PieceTable runs twice, over all
 * tries and over first tries only, so the two tables can be compared. Numbers are formatted with
 * the invariant culture.
 */
using System.Globalization;

namespace Tumblefen.Survey;

/// <summary>The figures of a survey, as text.</summary>
internal static class SurveyReport
{
    public static void Print(TextWriter o, SurveyOptions options, List<AttemptRecord> attempts)
    {
        var c = CultureInfo.InvariantCulture;
        var byLevel = attempts.GroupBy(a => a.Level).OrderBy(g => g.Key).ToList();
        int levels = byLevel.Count;
        // One attempt per level. Each level in the list must have a try numbered 1, since First
        // throws when it finds none.
        var firsts = byLevel.Select(g => g.First(a => a.Try == 1)).ToList();
        int firstWins = firsts.Count(a => a.Won);
        o.WriteLine(string.Format(c, "player {0}, levels {1}-{2}: {3} levels played, {4} tries", options.Player, options.FirstLevel, options.LastLevel, levels, attempts.Count));
        // The divisor is at least 1, so an empty list prints 0.0 % and not NaN.
        o.WriteLine(string.Format(c, "won at the first try: {0}/{1} = {2:0.0} %", firstWins, levels, 100.0 * firstWins / Math.Max(levels, 1)));
        // A level never won counts as int.MaxValue and therefore also falls under "more than
        // five". First wins at try 1, at try 7 and never give 2 and 1.
        var triesToWin = byLevel.Select(g => g.FirstOrDefault(a => a.Won)?.Try ?? int.MaxValue).ToList();
        o.WriteLine(string.Format(c, "levels needing more than five tries (or never won in {0}): {1}; never won: {2}", options.TriesPerLevel,
            triesToWin.Count(t => t > 5), triesToWin.Count(t => t == int.MaxValue)));
        o.WriteLine(string.Format(c, "timeouts: {0}", attempts.Count(a => a.Outcome == "timeout")));

        o.WriteLine("lost at the first try:");
        foreach (var a in firsts.Where(a => !a.Won))
        {
            o.WriteLine(string.Format(c, "  level {0}: {1} on {2} (piece {3}, x {4:0.0}), course {5}", a.Level, a.Outcome, a.PieceName(a.LastPiece), a.LastPiece, a.LastLocalX,
                string.Join(" ", a.Pieces)));
        }

        var wedges = attempts.SelectMany(a => a.Wedges.Select(w => (a, w))).ToList();
        // Taken from each attempt's own figure and not from the wedge list, so the longest spell
        // is shown even when that list is empty.
        var longest = attempts.OrderByDescending(a => a.LongestWedge).FirstOrDefault();
        o.WriteLine(string.Format(c, "longest still spell: {0:0.00} s{1}; spells of {2} s or more: {3}", longest?.LongestWedge ?? 0f,
            longest is null ? "" : string.Format(c, " (level {0} try {1})", longest.Level, longest.Try), CourseWatcher.WedgeSeconds, wedges.Count));
        foreach (var (a, w) in wedges.OrderByDescending(p => p.w.Seconds).Take(12)) o.WriteLine(Describe(c, a, w));
        Events(o, c, "pins (two or more jumps swallowed in one still spell)", attempts, a => a.Pins);
        Events(o, c, "jumps whose velocity vanished in the next step (depth: the jump's size)", attempts, a => a.Vanished);
        Events(o, c, $"rider pushes into fixed slabs (deeper than {CourseWatcher.PushDepth} m for two steps or more)", attempts, a => a.RiderPushes);
        Events(o, c, "other deep contacts with fixed slabs", attempts, a => a.OtherPushes);
        Events(o, c, "spells behind the back wall", attempts, a => a.BehindWall);

        o.WriteLine("lost on (innermost piece last touched), all tries: " + string.Join(", ", attempts.Where(a => !a.Won).GroupBy(a => a.LastPart)
            .OrderByDescending(g => g.Count()).Select(g => $"{g.Key} {g.Count()}")));
        o.WriteLine("pieces (all tries): reached, passed, lost on, pass rate");
        PieceTable(o, c, attempts);
        o.WriteLine("pieces (first tries only):");
        PieceTable(o, c, firsts);

        if (options.Details)
        {
            foreach (var a in attempts)
            {
                o.WriteLine(string.Format(c, "level {0} try {1}: {2} in {3:0.0} s, last piece {4} {5} x {6:0.0}, longest still {7:0.00} s", a.Level, a.Try, a.Outcome, a.Seconds, a.LastPiece,
                    a.PieceName(a.LastPiece), a.LastLocalX, a.LongestWedge) + " | " + string.Join(" ", a.Pieces));
            }
        }
    }

    private static void Events(TextWriter o, CultureInfo c, string title, List<AttemptRecord> attempts, Func<AttemptRecord, List<Episode>> pick)
    {
        var all = attempts.SelectMany(a => pick(a).Select(e => (a, e))).ToList();
        // Max throws on an empty sequence, so the depth is worked out only when there is an event.
        o.WriteLine(string.Format(c, "{0}: {1}{2}", title, all.Count, all.Count == 0 ? "" : string.Format(c, ", deepest {0:0.00} m", all.Max(p => p.e.Depth))));
        foreach (var (a, e) in all.OrderByDescending(p => p.e.Depth).Take(10)) o.WriteLine(Describe(c, a, e));
    }

    private static string Describe(CultureInfo c, AttemptRecord a, Episode e) =>
        string.Format(c, "  level {0} try {1}: {2} at x {3:0.00} y {4:0.00}, {5:0.00} s, depth {6:0.00} ({7})", a.Level, a.Try, a.PieceName(e.Piece), e.LocalX, e.LocalY, e.Seconds, e.Depth, e.What);

    private static void PieceTable(TextWriter o, CultureInfo c, List<AttemptRecord> attempts)
    {
        // Keyed by piece name: a piece that occurs twice in a course, or in many courses, adds up
        // in one row.
        var stats = new SortedDictionary<string, int[]>(StringComparer.Ordinal);
        foreach (var a in attempts)
        {
            // The last entry of Pieces is left out of the reached and passed counts. With five
            // pieces and a furthest index of 2, pieces 0 to 2 count as reached, and 0 and 1 as
            // passed.
            for (int i = 0; i < a.Pieces.Length - 1 && i <= a.FurthestPiece; i++)
            {
                var s = Stats(stats, a.Pieces[i]);
                s[0]++;
                if (a.FurthestPiece > i) s[1]++;
            }
            // Losses are booked on the last piece touched, which may differ from the furthest one.
            // An index of -1 still gets a row under the name PieceName gives it; lower values are
            // skipped.
            if (!a.Won && a.LastPiece >= -1) Stats(stats, a.PieceName(a.LastPiece))[2]++;
        }
        foreach (var (name, s) in stats)
        {
            // The rate comes from losses, not from the passed column: 10 reached, 7 passed and 2
            // lost gives 80.0 %. A row with losses but nothing reached shows 0.0 %.
            o.WriteLine(string.Format(c, "  {0,-11} {1,5} {2,5} {3,5}  {4,5:0.0} %", name, s[0], s[1], s[2], s[0] == 0 ? 0.0 : 100.0 * (s[0] - s[2]) / s[0]));
        }
    }

    private static int[] Stats(SortedDictionary<string, int[]> stats, string name)
    {
        // The returned array is the stored one, so the callers' increments land in the table.
        if (!stats.TryGetValue(name, out var s)) stats[name] = s = new int[3];
        return s;
    }
}
