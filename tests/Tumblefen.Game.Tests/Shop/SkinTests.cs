/*
 * Follows a skin change from GameManager.SelectSkin to the character, the saved settings and the
 * loaded environment. Each test boots a SkinFixture with a few prices, selects or restores a skin,
 * and then reads the names of the copies built under the player, since those names carry the
 * skin's id. Frames and Settle let pending removals and loadings finish before the result is
 * checked.
 */
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Rendering;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Shop;
using Tumblefen.Game.Tests.Scenes;

namespace Tumblefen.Game.Tests.Shop;

public sealed class SkinTests
{
    [Fact]
    public void EverySkinChange_RebuildsTheVisualAndPuff_AndHandsThemAndTheSoundsToTheCharacter()
    {
        using var skins = new SkinFixture([0, 10, 20]).Boot();
        var first = skins.Manager.visuals!.GetChild(0);
        Assert.Equal("Visual0", first.SceneObject.Name);
        Assert.Same(first.SceneObject.GetComponent<SkinnedMeshRenderer>(), skins.Player.skinnedMeshRenderer);
        Assert.Same(skins.Manager.particles!.GetChild(0).SceneObject.GetComponent<ParticleSystem>(), skins.Player.fartParticle);
        Assert.Equal("Jump0", skins.Player.fartSound!.Name);

        // The same skin again still gives a fresh copy.
        skins.Game.SelectSkin(0);
        // Lets the removal of the old copy take effect, so that the new copy is the only child
        // left to count.
        skins.Scenes.Host.Frames(1);
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.Equal(1, skins.Manager.visuals.ChildCount);
        Assert.NotSame(first, skins.Manager.visuals.GetChild(0));

        skins.Game.SelectSkin(2);
        Assert.Equal("Jump2", skins.Player.fartSound!.Name);
        Assert.Equal("Second2", skins.Player.secondarySound!.Name);
        Assert.Same(skins.Manager.currentSkin, DependencyManager.GetDependency<SkinController>()!.Skins[2]);
    }

    // Bought during the finish, a skin's world comes with the next loading, not at once.
    [Fact]
    public void SkinsEnvironment_FollowsAtTheNextCompletedLoading_NotDuringTheFinish()
    {
        using var skins = new SkinFixture([0, 10, 20], ["Env0", "Env1", "Env2"]).Boot();
        skins.Game.StartGame();
        skins.Game.WinGame();

        skins.Game.SelectSkin(2);
        // Gives a loading wrongly begun by the selection time to complete, so Env0 below shows
        // that none was.
        skins.Scenes.Settle();
        Assert.Equal("Env0", skins.Scenes.ActiveScene);

        skins.Scenes.Handler.RestartGame();
        skins.Scenes.Settle();
        Assert.Equal("Env2", skins.Scenes.ActiveScene);
        Assert.Equal(2, AppData.SelectedEnvironmentIndex);
        Assert.Equal("Visual2", skins.Manager.visuals!.GetChild(0).SceneObject.Name);
    }

    [Fact]
    public void SavedSkinOutsideTheCatalogue_FallsBackToTheFirst_WarnsOnce_AndIsMended()
    {
        using var skins = new SkinFixture([0, 10]);
        // Has to be saved before Boot, which restores the skin. With two skins the valid ids are 0
        // and 1.
        AppData.SelectedCharacterSkinID = 5;
        skins.Boot();

        Assert.Equal("Visual0", skins.Manager.visuals!.GetChild(0).SceneObject.Name);
        Assert.Equal(0, AppData.SelectedCharacterSkinID);
        Assert.Equal(1, skins.Scenes.Host.Log.WarningCount);
        Assert.Equal(0, skins.Scenes.Host.Log.ErrorCount);
    }

    [Fact]
    public void DestroyedSkinManager_NoLongerHearsSkinChangesOrLoadings()
    {
        using var skins = new SkinFixture([0, 10]).Boot();
        var manager = skins.Manager;
        var game = skins.Game;
        var visuals = manager.visuals!;

        skins.Scenes.Handler.RestartGame();
        skins.Scenes.Settle();
        Assert.True(manager.IsDestroyed);

        // Raised on the GameManager kept from before the restart, which the old skin manager used
        // to follow. A subscription left behind would turn currentSkin into Skin1 or log an error
        // from building under destroyed parents.
        game.SelectSkin(1);
        Assert.Equal("Skin0", manager.currentSkin!.skinName);
        Assert.Equal(0, skins.Scenes.Host.Log.ErrorCount);
        Assert.True(visuals.SceneObject.IsDestroyed);
    }
}
