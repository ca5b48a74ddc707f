/*
 * Tests the wall of multiplier blocks at the finish: how FinishWall stacks and shuffles them, how
 * the first player contact fixes the win multiplier and flashes the block, and where the finish
 * piece hangs the wall. The nested Wall builds one or more walls with a wallet, a player collider
 * and a crate, and hands out the blocks bottom first. Contacts are mostly sent by hand, with one
 * test using a real moving body. Colours are read back from the renderer through Shown, so the
 * tests check what is drawn and not only the block's field.
 */
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Diagnostics;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Game.Content.Character;
using Tumblefen.Game.Content.Course;
using Tumblefen.Game.Gameplay;
using Tumblefen.Game.Shop;
using static Tumblefen.Game.Tests.Gameplay.GameplayFixture;

namespace Tumblefen.Game.Tests.Gameplay;

public sealed class FinishWallTests
{
    /// <summary>
    /// Away from the origin in X and Y, so a stack built from the origin instead of the wall's own
    /// position would fail.
    /// </summary>
    private static readonly Vector3 WallPosition = new(3f, 2f, 0f);

    [Fact]
    public void Wall_StacksEachMultiplierOnce_FromItsOwnPositionUp_ColouredAndLabelledByMultiplier()
    {
        using var wall = new Wall();

        var blocks = wall.Blocks(0);

        // Sorting removes the shuffle, so this checks that each multiplier from 1 to 5 occurs
        // exactly once. The next check is unsorted: paperMulti must list the multipliers in the
        // order of the blocks, bottom up.
        Assert.Equal([1, 2, 3, 4, 5], blocks.Select(b => b.multiplier).Order());
        Assert.Equal(wall.Walls[0].paperMulti, blocks.Select(b => b.multiplier));
        for (int i = 0; i < blocks.Length; i++)
        {
            var block = blocks[i];
            // Blocks are 1.2 units apart, so block 2 of a wall at height 2 sits at 2 + 2.4 = 4.4.
            Assert.True(Vector3.Distance(WallPosition + new Vector3(0f, 1.2f * i, 0f), block.Transform.Position) < 1e-4f, $"block {i} at {block.Transform.Position}");
            Assert.Same(wall.Walls[0], block.finishWall);
            Assert.Equal(block.multiplier.ToString(System.Globalization.CultureInfo.InvariantCulture), block.multiplierText!.Text);
            // The colour follows the multiplier and not the height: multiplier 3 takes entry 2 of
            // the list wherever the block stands.
            Assert.Equal(FinishWallKit.MultiplierColors[block.multiplier - 1], block.currentColor);
            Assert.Equal(block.currentColor, Shown(block));
        }
        Assert.False(wall.Walls[0].isToiletPaperHit);
    }

    [Fact]
    public void Walls_ShuffleTheirMultipliersAnew_EachTimeOneIsBuilt()
    {
        using var wall = new Wall(count: 8);

        var orders = Enumerable.Range(0, 8).Select(i => string.Join("", wall.Blocks(i).Select(b => b.multiplier))).ToArray();

        Assert.All(orders, order => Assert.Equal("12345", string.Concat(order.Order())));
        // Five multipliers have 120 orders. If they are equally likely, eight walls agree by
        // chance with a probability of (1/120)^7, so this practically never fails for a working
        // shuffle.
        Assert.True(orders.Distinct().Count() > 1, $"eight walls in one order: {orders[0]}");
    }

    [Fact]
    public void Hit_OnlyThePlayersFirstTouchCounts_ItsBlockFlashesToWhiteAndBack_AndTheWalletTakesItsMultiplier()
    {
        using var wall = new Wall();
        var blocks = wall.Blocks(0);
        var wallet = wall.Wallet;

        // The crate goes first to show that its contact neither marks the wall as hit nor uses up
        // the one hit that counts.
        Send(blocks[1], "OnContactBegin", wall.Crate);
        Assert.False(wall.Walls[0].isToiletPaperHit);
        Send(blocks[3], "OnContactBegin", wall.Player);
        // A second player contact on another block. Multipliers are unique within a wall, so the
        // wallet check below would notice if this one replaced the first.
        Send(blocks[0], "OnContactBegin", wall.Player);

        Assert.True(wall.Walls[0].isToiletPaperHit);
        Assert.Equal(blocks[3].multiplier, wallet.onWinCoinMultiplier);
        var own = blocks[3].currentColor;
        wall.Scene.Seconds(0.25f);
        var halfway = Shown(blocks[3]);
        // White is the maximum in each channel, so on the way there no channel may drop below the
        // block's own colour.
        Assert.True(halfway.R >= own.R && halfway.G >= own.G && halfway.B >= own.B && halfway != own, $"{halfway} is not on the way from {own} to white");
        // The flash first moves in the frame after the hit, so it is white half a second and a frame after it.
        wall.Scene.Seconds(0.26f);
        Assert.True(Vector4.Distance(Color.White.ToVector4(), Shown(blocks[3]).ToVector4()) < 0.01f, $"{Shown(blocks[3])} is not white at the top of the flash");
        // The flash must stay on the hit block alone. The blocks come from one prefab, so a colour
        // written to something they share would show here.
        Assert.All(blocks.Where(b => b != blocks[3]), b => Assert.Equal(b.currentColor, Shown(b)));
        // The way back is much slower than the way up. At about 5.71 s after the hit the colour is
        // still returning, and by 6.11 s it must equal the block's own colour exactly.
        wall.Scene.Seconds(5.2f);
        Assert.NotEqual(own, Shown(blocks[3]));
        wall.Scene.Seconds(0.4f);
        Assert.Equal(own, Shown(blocks[3]));
        Assert.Equal(0, wall.Scene.Test.Log.ErrorCount);
    }

    [Fact]
    public void Block_TouchedByTheCharactersBody_CountsThroughItsCollider()
    {
        using var wall = new Wall();
        // Blocks come bottom first, so the last one is the top, the only block a body falling from
        // above can reach first.
        var top = wall.Blocks(0)[^1];
        var body = Body(wall.Scene.Host.Scenes.ActiveScene!, "Character", Tags.Player, top.Transform.Position + new Vector3(0f, 2f, 0f));
        // At 6 units per second the 2 units to the block's centre take a third of a second even
        // without gravity, so half a second is enough for a real contact.
        body.Velocity = new Vector3(0f, -6f, 0f);

        wall.Scene.Seconds(0.5f);

        Assert.True(wall.Walls[0].isToiletPaperHit);
        Assert.Equal(top.multiplier, wall.Wallet.onWinCoinMultiplier);
    }

    [Fact]
    public void DebugBlock_LogsScoreTimesIndex_OnlyForTheCharactersBody()
    {
        Eachpapersc debug = null!;
        BoxCollider character = null!, crate = null!;
        using var scene = new GameplayFixture(s =>
        {
            debug = Box(s, "Block", "Untagged", Vector3.Zero).SceneObject.AddComponent<Eachpapersc>();
            debug.Playerscore = 6;
            debug.index = 7;
            character = Box(s, "Character", Tags.Player, new Vector3(50f, 0f, 0f));
            // The body is what the contact check needs on the player's side. Gravity is off so the
            // character stays where it was put.
            character.SceneObject.AddComponent<RigidBody>().UseGravity = false;
            crate = Box(s, "Crate", "Untagged", new Vector3(-50f, 0f, 0f));
        });

        Send(debug, "OnContactBegin", crate);
        Send(debug, "OnContactBegin", character);

        // Two contacts but one entry: the crate logs nothing and the character logs 6 × 7 = 42.
        // Filtering by level and context keeps log lines from elsewhere in the scene out of the
        // comparison.
        Assert.Equal(["42"], scene.Test.Log.Entries.Where(e => e.Level == LogLevel.Information && e.Context == debug).Select(e => e.Message));
    }

    [Fact]
    public void FinishPiece_HangsItsWallOverTheRun_WhereAJumpReachesIt_AheadOfTheFinishTrigger()
    {
        using var test = new TestHost();
        Platform finish = null!;
        // Uses the authored finish piece on a bare TestHost and not the Wall helper, because its
        // own placement is what is being tested.
        test.Scene("Piece", scene => finish = CoursePieces.Finish.Instantiate(scene.CreateObject("Course").Transform)).Boot("Piece");
        test.Frames(1);

        var wall = finish.GetComponentInChildren<FinishWall>()!;
        // Blocks are stacked upwards in child order, so the first child is the lowest.
        var lowest = (BoxCollider)wall.Transform.GetChild(0).SceneObject.GetComponent<Collider>()!;
        var all = new List<Collider>();
        finish.SceneObject.GetComponentsInChildren(all);
        // Single throws unless exactly one collider in the piece carries the Finish tag, which
        // guards the comparison below against picking the wrong trigger.
        var line = (BoxCollider)all.Single(c => c.CompareTag(Tags.Finish));
        float groundY = finish.Transform.Position.Y;
        // Height of the lowest block's bottom face above the piece's own origin, taking the box as
        // centred on its transform. The range below needs it higher than a rolling character by
        // 0.25 and no higher than 2.
        float underside = lowest.Transform.Position.Y - lowest.Size.Y / 2f - groundY;

        Assert.Equal(5, wall.Transform.ChildCount);
        // The course runs towards +X, so the wall's far face must lie before the near face of the
        // finish trigger; otherwise the game would finish before the character could touch a
        // block.
        Assert.True(lowest.Transform.Position.X + lowest.Size.X / 2f < line.Transform.Position.X + line.Center.X - line.Size.X / 2f, "the wall stands ahead of the finish line");
        // A rolling character is at most its body's height tall; a full jump lifts it about 3 m.
        Assert.InRange(underside, CharacterMeshes.BodySize.Y + 0.25f, 2f);
        Assert.Equal(0, test.Log.ErrorCount);
    }

    private static Color Shown(FinishToiletPaper block)
    {
        // Reads the colour override set on the renderer's colour slot. TryGetColor must succeed,
        // so a block with no override fails here instead of yielding a default colour.
        var read = new MaterialPropertyBlock();
        block.renderer!.GetRenderer()!.GetPropertyBlock(read, FinishToiletPaper.ColorSlot);
        Assert.True(read.TryGetColor(MaterialProperties.BaseColor, out var color));
        return color;
    }

    /// <summary>Finish walls as the finish piece authors them, with the wallet, a "Player" collider and an untagged crate far away.</summary>
    private sealed class Wall : IDisposable
    {
        public Wall(int count = 1)
        {
            Scene = new GameplayFixture(scene =>
            {
                Wallet = scene.CreateObject("Wallet").AddComponent<ShopManager>();
                for (int i = 0; i < count; i++)
                {
                    var wall = scene.CreateObject($"Wall{i}");
                    // Walls stand 20 units apart in Z, so the blocks of one can't touch those of
                    // the next.
                    wall.Transform.Position = WallPosition + new Vector3(0f, 0f, 20f * i);
                    var component = wall.AddComponent<FinishWall>();
                    // The prefab and colours are assigned after AddComponent, so the wall has to
                    // build its blocks later than that, during start-up.
                    component.toiletPaperPref = FinishWallKit.Block;
                    component.colors.AddRange(FinishWallKit.MultiplierColors);
                    Walls.Add(component);
                }
                Player = Box(scene, "Character", Tags.Player, new Vector3(-50f, 0f, 0f));
                Crate = Box(scene, "Crate", "Untagged", new Vector3(-80f, 0f, 0f));
            });
        }

        public GameplayFixture Scene { get; }

        public List<FinishWall> Walls { get; } = new();

        public ShopManager Wallet { get; private set; } = null!;

        public Collider Player { get; private set; } = null!;

        public Collider Crate { get; private set; } = null!;

        /// <summary>The blocks of wall <paramref name="wall"/>, bottom first.</summary>
        public FinishToiletPaper[] Blocks(int wall)
        {
            var transform = Walls[wall].Transform;
            // Relies on child order being the stacking order, so index 0 is the bottom block.
            return Enumerable.Range(0, transform.ChildCount).Select(i => transform.GetChild(i).SceneObject.GetComponent<FinishToiletPaper>()!).ToArray();
        }

        public void Dispose() => Scene.Dispose();
    }
}
