using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Game.Framework;

namespace Tumblefen.Game.Gameplay;

/// <summary>
/// The finish wall: on its first frame it shuffles its multipliers and stacks one block per multiplier, block 0 at the wall's
/// own position and each next one <see cref="heightOfPaper"/> higher, each labelled and coloured by its multiplier. The first
/// block the character touches counts (<see cref="isToiletPaperHit"/>); the win itself comes from the "Finish" trigger.
/// </summary>
public sealed class FinishWall : Behaviour
{
    /// <summary>The block copied for every stack position.</summary>
    public Template<FinishToiletPaper>? toiletPaperPref;

    /// <summary>Blocks in the stack; at most the number of multipliers.</summary>
    public int numberOfPapers = 5;

    /// <summary>Block colours by multiplier: multiplier m takes the colour at position m − 1.</summary>
    public List<Color> colors = new();

    /// <summary>The multipliers; shuffled once on the first frame, then used in order from the bottom block up.</summary>
    public List<int> paperMulti = [1, 2, 3, 4, 5];

    /// <summary>Vertical distance between neighbouring blocks, in world units.</summary>
    public float heightOfPaper = 1.2f;

    /// <summary>True from the character's first touch of any block of this wall; never reset.</summary>
    public bool isToiletPaperHit;

    protected override void Start()
    {
        paperMulti = paperMulti.Shuffle();
        GenerateTheWall();
    }

    private void GenerateTheWall()
    {
        if (toiletPaperPref is null)
        {
            if (numberOfPapers > 0) Host.Log.Error("FinishWall has no block template; the wall stays empty.", this);
            return;
        }
        var origin = Transform.Position;
        for (int i = 0; i < numberOfPapers; i++)
        {
            var paper = toiletPaperPref.Instantiate(Transform);
            paper.finishWall = this;
            paper.Transform.Position = new Vector3(origin.X, origin.Y + heightOfPaper * i, origin.Z);
            paper.SetRandomMultiplier(paperMulti[i]);
            paper.SetColor(colors[paperMulti[i] - 1]);
        }
    }
}
