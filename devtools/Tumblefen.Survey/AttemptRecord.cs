namespace Tumblefen.Survey;

/// <summary>One try at one level, as the watcher saw it.</summary>
internal sealed class AttemptRecord
{
    public int Level { get; init; }

    /// <summary>1 for the first try at the level.</summary>
    public int Try { get; init; }

    /// <summary>The course's pieces in order, the finish last.</summary>
    public string[] Pieces { get; init; } = [];

    public string Outcome { get; set; } = "unfinished";

    public bool Won => Outcome == "win";

    /// <summary>Seconds from the start tap to the end.</summary>
    public double Seconds { get; set; }

    /// <summary>Index of the piece whose ground was touched last (-1: the start piece).</summary>
    public int LastPiece { get; set; } = -1;

    /// <summary>The innermost piece (of a piece made of pieces) whose ground was touched last.</summary>
    public string LastPart { get; set; } = "Start";

    /// <summary>The furthest piece whose ground was touched.</summary>
    public int FurthestPiece { get; set; } = -1;

    /// <summary>The character's x on the last piece touched, from that piece's start, when the try ended.</summary>
    public float LastLocalX { get; set; }

    public List<Episode> Wedges { get; init; } = new();

    public List<Episode> Pins { get; init; } = new();

    public int VanishedJumps { get; set; }

    public List<Episode> Vanished { get; init; } = new();

    public List<Episode> RiderPushes { get; init; } = new();

    public List<Episode> OtherPushes { get; init; } = new();

    public List<Episode> BehindWall { get; init; } = new();

    public float LongestWedge { get; set; }

    /// <summary>The names of the objects whose colliders the character touched.</summary>
    public HashSet<string> Touched { get; init; } = new(StringComparer.Ordinal);

    public string PieceName(int index) => index < 0 ? "Start" : index < Pieces.Length ? Pieces[index] : "?";
}

/// <summary>Something that lasted a while: where, how long, how bad.</summary>
internal readonly record struct Episode(int Piece, float LocalX, float LocalY, float Seconds, float Depth, string What);
