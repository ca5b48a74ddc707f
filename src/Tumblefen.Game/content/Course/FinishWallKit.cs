using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Game.Gameplay;
using Tumblefen.Game.Rendering;

namespace Tumblefen.Game.Content.Course;

/// <summary>
/// The finish wall as the finish piece carries it: a column of five multiplier blocks hung in a frame over the finish run,
/// ahead of the "Finish" trigger. Its lowest block hangs just over the character's head, so a character that only rolls
/// along passes under the wall and wins without a multiplier, while a jump at the right moment hits a block first; the
/// higher blocks take a higher jump, and the air jump, to reach.
/// </summary>
public static class FinishWallKit
{
    /// <summary>Where the wall stands on the finish piece (x along the run from its start point).</summary>
    public const float WallX = 2.6f;

    /// <summary>Height of the lowest block's centre over the run.</summary>
    public const float LowestBlockY = 1.95f;

    /// <summary>Size of a block's coloured body; the white trim caps its two ends.</summary>
    public static readonly Vector3 BodySize = new(1.6f, 1.05f, 2.6f);

    /// <summary>Block colours by multiplier, 1 to 5: blue, green, yellow, orange, pink, bright enough for the flash to white to read.</summary>
    public static readonly IReadOnlyList<Color> MultiplierColors =
    [
        Color.FromHex(0x3FA9F5),
        Color.FromHex(0x5BD45B),
        Color.FromHex(0xFFD23F),
        Color.FromHex(0xFF8C2E),
        Color.FromHex(0xFF4F8B),
    ];

    /// <summary>The block's two ends: they glow in the course's touch colour, like every prop that acts when touched.</summary>
    public static Material Trim => Palette.TouchGlow;

    /// <summary>White, so that the colour the block's override sets shows as it is.</summary>
    public static readonly Material Body = new("FinishBlockBody", Color.FromHex(0xFFFFFF)) { Shininess = 0.55f };

    private static readonly Color NumberColor = Color.FromHex(0xFFFFFF);

    private static readonly Color NumberOutline = Color.FromHex(0x1D1D2C);

    /// <summary>One block: trim (slot 0) and body (slot 1, coloured through its override), its collider, and its number on the face the camera sees.</summary>
    public static readonly Template<FinishToiletPaper> Block = new("FinishBlock", BuildBlock);

    private static readonly Lazy<Mesh> BlockMesh = new(() =>
    {
        var trim = ContentMeshes.RoundedBox(new Vector3(0.24f, BodySize.Y + 0.08f, BodySize.Z + 0.1f));
        var body = ContentMeshes.RoundedBox(BodySize);
        float end = BodySize.X / 2f;
        return MeshFactory.Combine("FinishBlock",
            new MeshPart(trim, Matrix4x4.CreateTranslation(-end, 0f, 0f), 0),
            new MeshPart(trim, Matrix4x4.CreateTranslation(end, 0f, 0f), 0),
            new MeshPart(body, Matrix4x4.Identity, FinishToiletPaper.ColorSlot));
    });

    /// <summary>Puts the wall and its frame on the finish piece <paramref name="finish"/>, ahead of its "Finish" trigger.</summary>
    public static FinishWall Place(SceneObject finish)
    {
        ArgumentNullException.ThrowIfNull(finish);
        var wallObject = finish.CreateChild("FinishWall");
        wallObject.Transform.LocalPosition = new Vector3(WallX, LowestBlockY, 0f);
        var wall = wallObject.AddComponent<FinishWall>();
        wall.toiletPaperPref = Block;
        wall.colors.AddRange(MultiplierColors);

        // A rack behind the lane holds the column: a board behind the blocks on two legs, clear of the character, open
        // under the lowest block where a rolling character passes.
        CourseKit.Decoration(finish, "WallRack", PropMeshes.FinishRack, Palette.PathSide, new Vector3(WallX, 0f, 0f));
        return wall;
    }

    private static void BuildBlock(SceneObject root)
    {
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = BlockMesh.Value;
        renderer.SetMaterials(Trim, Body);
        var unified = root.AddComponent<UnifiedRenderer>();
        unified.materialProperties.Add(MaterialPropertyData.For(MaterialProperties.Describe(MaterialProperties.BaseColor), Body.Name, FinishToiletPaper.ColorSlot, Color.White));

        var collider = root.AddComponent<BoxCollider>();
        collider.Size = new Vector3(BodySize.X + 0.24f, BodySize.Y, BodySize.Z);
        collider.Friction = 0.5f;

        var number = root.CreateChild("Number");
        number.Transform.LocalPosition = new Vector3(0f, 0f, BodySize.Z / 2f + 0.02f);
        // On the block's +z face, the side the camera sees.
        var text = number.AddComponent<WorldText>();
        text.Size = 0.82f;
        text.Color = NumberColor;
        text.OutlineColor = NumberOutline;

        var paper = root.AddComponent<FinishToiletPaper>();
        paper.renderer = unified;
        paper.multiplierText = text;
        // The debugging aid Eachpapersc stays off the shipped block: it would write a line to the log at every touch.
    }
}
