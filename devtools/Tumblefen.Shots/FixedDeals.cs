using Tumblefen.Game.Content.Character;
using Tumblefen.Game.Game;
using Tumblefen.Game.Gameplay;
using Tumblefen.Game.Shop;

namespace Tumblefen.Shots;

/// <summary>
/// The game deals two things in a fresh random order on every run, shuffled by new GUIDs rather than by its seeded
/// generator: the finish wall's multipliers and the shop's cards. Right after the game has dealt them, the shots deal them
/// again in an order drawn from a seed of their own, as if the game's shuffle had come out that way, so that the pictures
/// repeat. Everything else in a run already repeats.
/// </summary>
internal sealed class FixedDeals
{
    /// <summary>Any seed would do; with this one the first level's wall has a 4 at the bottom, so its finish pays a bonus.</summary>
    private const int Seed = 3;

    private FinishWall? _wall;
    private GameManager? _shopDealtFor;

    /// <summary>Deals a wall that has just been stacked, and a shop that has just been dealt; call after every frame.</summary>
    public void AfterFrame()
    {
        if (GameView.Course?.generatedPlatformList is { Count: > 0 } pieces && pieces[^1].GetComponentInChildren<FinishWall>() is { } wall
            && !ReferenceEquals(wall, _wall))
        {
            var blocks = new List<FinishToiletPaper>();
            wall.SceneObject.GetComponentsInChildren(blocks);
            if (blocks.Count == wall.numberOfPapers)
            {
                _wall = wall;
                DealWall(wall, blocks);
            }
        }
        // The shop deals as a game ends, in the frame its state becomes GameOver.
        if (GameView.Manager is { CurrentGameState: GameState.GameOver } manager && !ReferenceEquals(manager, _shopDealtFor))
        {
            _shopDealtFor = manager;
            DealShop();
        }
    }

    // Block i (from the bottom) gets the i-th multiplier, its number and its colour, as the wall stacks them.
    private static void DealWall(FinishWall wall, List<FinishToiletPaper> blocks)
    {
        var order = Shuffled(wall.paperMulti.Order().ToList(), AppData.CurrentLevelIndex);
        wall.paperMulti = order;
        for (int i = 0; i < blocks.Count; i++)
        {
            blocks[i].SetRandomMultiplier(order[i]);
            blocks[i].SetColor(wall.colors[order[i] - 1]);
        }
    }

    // The skins other than the one worn, in catalogue order, shuffled; as many as there are cards, cheapest first.
    private static void DealShop()
    {
        if (GameView.Ui?.finishUiHolder?.GetComponentInChildren<UiShopController>(includeInactive: true) is not { } shop) return;
        int worn = AppData.SelectedCharacterSkinID;
        var offer = Shuffled(SkinCatalogue.Skins.Where(s => s.skinID != worn).ToList(), AppData.CurrentLevelIndex);
        var dealt = offer.Take(shop.shopCards.Count).OrderBy(s => s.skinPrice).ToList();
        for (int i = 0; i < dealt.Count; i++) shop.shopCards[i].ApplySkin(dealt[i]);
    }

    private static List<T> Shuffled<T>(List<T> items, int level)
    {
        var random = new Random(Seed + level);
        return items.OrderBy(_ => random.Next()).ToList();
    }
}
