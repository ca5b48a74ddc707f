/*
 * Tests the developer panel at two levels: in a small hand-built scene, and in the shipped
 * interface with developer tools on or off. Boot installs the game and returns the panel, and the
 * helpers then work it as a user would, with F1 and pointer taps on named buttons. Effects are
 * read from AppData, SceneHandler, the game manager and the panel's own labels. The drawer has to
 * be open before Tap can find a button, so tests that tap call OpenPanel first.
 */
using System.Reflection;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Input;
using Tumblefen.Engine.Interface;
using Tumblefen.Game.Content.Interface;
using Tumblefen.Game.Content.Scenes;
using Tumblefen.Game.Devtools;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;
using Tumblefen.Game.Scenes;
using Tumblefen.Game.Tests.Scenes;

namespace Tumblefen.Game.Tests.Devtools;

/// <summary>The developer panel in the shipped interface: gone in play, and in the developer's form, slid in with F1 and used by pressing its buttons.</summary>
public sealed class ControlPanelTests : IDisposable
{
    private readonly TestHost _test = new();

    public void Dispose() => _test.Dispose();

    [Fact]
    public void Panel_WithTheSelectorUnderIt_IsGoneAfterItsFirstFrame_AndTheSelectorLeavesTheLoadingEvent()
    {
        LevelsControl? levels = null;
        string? createdWith = null;
        bool subscribed = false;
        using var scenes = new GameScenes(ui: scene =>
        {
            var panel = scene.CreateObject("ControlPanel");
            panel.AddComponent<ControlPanel>();
            var selector = panel.CreateChild("Drawer").CreateChild("Levels");
            levels = selector.AddComponent<LevelsControl>();
            // The label is assigned after the component is added, and the selector's creation step
            // still finds it, because that step runs only when this callback has built the scene.
            levels.levelCounterTxt = selector.AddComponent<Label>();
            // Created after the selector, before anyone's first frame: sees what the selector's creation step did.
            scene.CreateObject("Probe").AddComponent<CreationProbe>().Created = () =>
            {
                createdWith = levels.levelCounterTxt.Text;
                subscribed = HandlerTargets(SceneHandler.GetInstance!).Contains(levels);
            };
        });
        AppData.CurrentLevelIndex = 2;
        scenes.Boot().Settle();

        // Levels are stored from 0 and shown from 1, so index 2 reads "3".
        Assert.Equal("3", createdWith);
        Assert.True(subscribed);

        Assert.True(levels!.IsDestroyed);
        Assert.Null(scenes.Scene("UI").FindRoot("ControlPanel"));
        // A handler left behind would keep the destroyed selector reachable and have it called on
        // the next loading event.
        Assert.DoesNotContain(levels, HandlerTargets(scenes.Handler));
    }

    [Fact]
    public void ShippedInterface_InPlay_KeepsNoPanel_AndF1DoesNothing()
    {
        Boot(developer: false);

        Assert.Equal(0, DeveloperCanvas().Transform.ChildCount);
        _test.Host.Keyboard.SimulatePress(Key.F1);
        _test.Frames(2);
        Assert.Equal(0, DeveloperCanvas().Transform.ChildCount);
        Assert.Equal(0, _test.Log.ErrorCount);
    }

    [Fact]
    public void DeveloperForm_KeepsThePanel_F1SlidesItInAndOutOnRealTime_AndAToggleWhileClosingClosesAgain()
    {
        var panel = Boot(developer: true);
        var drawer = panel.controlPanelRect!;
        Assert.False(drawer.SceneObject.ActiveSelf);
        // With game time stopped, the drawer can move only if its slide runs on real time.
        _test.Host.Time.TimeScale = 0f;

        PressF1();
        Assert.True(drawer.SceneObject.ActiveSelf);
        // The selector comes to life with the drawer's first opening, and finds its panel above it.
        Assert.Same(panel, drawer.SceneObject.GetComponentInChildren<LevelsControl>()!.ControlPanel);
        Seconds(0.6f);
        // Open, the drawer's lower edge rests on the lower edge of the canvas. Closed, it lies one
        // panel height further down, just out of sight.
        Assert.Equal(CanvasSpace.ReferenceHeight, Bottom(drawer), 0.01f);

        PressF1();
        // A quarter of a second is 15 frames, which leaves the drawer between its two end
        // positions; the range keeps one unit clear of both.
        Seconds(0.25f);
        Assert.True(drawer.SceneObject.ActiveSelf);
        float halfway = Bottom(drawer);
        Assert.InRange(halfway, CanvasSpace.ReferenceHeight + 1f, CanvasSpace.ReferenceHeight + DeveloperPanel.Height - 1f);
        PressF1();
        Seconds(0.6f);
        Assert.False(drawer.SceneObject.ActiveSelf);
        Assert.Equal(CanvasSpace.ReferenceHeight + DeveloperPanel.Height, Bottom(drawer), 0.01f);
    }

    [Fact]
    public void LevelSelector_StopsAtTheFirstLevel_AndLoadStoresTheLevelAndRestartsIntoIt()
    {
        var panel = Boot(developer: true);
        var levels = panel.SceneObject.GetComponentInChildren<LevelsControl>(includeInactive: true)!;
        var number = levels.levelCounterTxt!;
        OpenPanel();
        var firstManager = DependencyManager.GetGameManagerInstance;

        Tap("Plus");
        Assert.Equal("2", number.Text);
        // The counter stands at 1, so -3 would give -2; it stops at 0, shown as "1".
        levels.ChangeLevelCounter(-3);
        Assert.Equal((0, "1"), (levels.LevelCounter, number.Text));
        Tap("Minus");
        Assert.Equal((0, "1"), (levels.LevelCounter, number.Text));
        for (int i = 0; i < 4; i++) Tap("Plus");
        Tap("Load");
        _test.Settle();

        Assert.Equal(4, AppData.CurrentLevelIndex);
        Assert.Equal(4, SceneHandler.GetInstance!.GetLoadedLevelIndex);
        // A different manager shows that the scenes were really reloaded, while the label fetched
        // before the restart is still alive and reads "5" for index 4.
        Assert.NotSame(firstManager, DependencyManager.GetGameManagerInstance);
        Assert.Equal("5", number.Text);

        levels.LoadTutorial();
        _test.Settle();
        Assert.Equal((0, 0, "1"), (AppData.CurrentLevelIndex, SceneHandler.GetInstance.GetLoadedLevelIndex, number.Text));
        Assert.Equal(0, _test.Log.ErrorCount);
    }

    [Fact]
    public void CoinButtons_AddAndTakeAHundred_TakingOnlyWhatIsThere_AndWipeClearsTheSave()
    {
        Boot(developer: true);
        OpenPanel();
        AppData.CurrentMoney = 30;

        Tap("AddCoins");
        Assert.Equal(130, AppData.CurrentMoney);
        Assert.Equal(130, DependencyManager.GetGameManagerInstance!.currentCoinCount.value);
        Tap("RemoveCoins");
        // The first removal takes 130 down to 30. The second finds fewer than 100 coins and takes
        // nothing.
        Tap("RemoveCoins");
        Assert.Equal(30, AppData.CurrentMoney);

        AppData.CurrentLevelIndex = 7;
        AppData.Sound = 0f;
        Tap("WipeData");
        Assert.Equal((0, 0, 1f), (AppData.CurrentMoney, AppData.CurrentLevelIndex, AppData.Sound));
        Assert.Equal(GameState.Intro, DependencyManager.GetGameManagerInstance.CurrentGameState);
    }

    /// <summary>
    /// Without developer tools the canvas has no children, so there is no panel to return and the
    /// caller ignores the result. includeInactive is needed because the drawer starts closed.
    /// </summary>
    private ControlPanel Boot(bool developer)
    {
        TumblefenGame.Install(_test.Host, new GameOptions { DeveloperTools = developer });
        _test.Boot(TumblefenGame.FirstSceneName);
        _test.Settle();
        _test.Frames(2);
        return DeveloperCanvas().GetComponentInChildren<ControlPanel>(includeInactive: true)!;
    }

    private SceneObject DeveloperCanvas() => _test.Host.Scenes.GetSceneByName(SceneNames.Interface)!.FindRoot("DeveloperCanvas")!;

    private void PressF1()
    {
        _test.Host.Keyboard.SimulatePress(Key.F1);
        _test.Frames(1);
    }

    private void OpenPanel()
    {
        PressF1();
        Seconds(0.6f);
    }

    /// <summary>
    /// Counts 60 frames to a second, so 0.6 gives 36. Rounding comes before the cast, which would
    /// otherwise cut a product just under a whole number down by one frame.
    /// </summary>
    private void Seconds(float seconds) => _test.Frames((int)MathF.Round(seconds * 60f));

    /// <summary>Presses the named button of the panel through the pointer, like a person.</summary>
    private void Tap(string name)
    {
        // Inactive objects are not asked for, so a button in a closed drawer is not found. Single
        // then throws, as it does when two buttons share the name.
        var buttons = new List<Button>();
        DeveloperCanvas().GetComponentsInChildren(buttons);
        var button = buttons.Single(b => b.SceneObject.Name == name);
        var (min, size) = button.GetComponent<RectTransform>()!.CanvasRect;
        _test.Host.Pointer.SimulateTap(min + size / 2f);
        _test.Frames(3);
    }

    private static float Bottom(RectTransform rect)
    {
        var (min, size) = rect.CanvasRect;
        return min.Y + size.Y;
    }

    /// <summary>
    /// Finds subscribers by reading the delegate fields of the object, which include the hidden
    /// fields behind its events. Static handlers appear as null, and private fields declared in a
    /// base class are not searched.
    /// </summary>
    private static List<object?> HandlerTargets(object owner)
    {
        var targets = new List<object?>();
        foreach (var field in owner.GetType().GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public))
        {
            if (field.GetValue(owner) is Delegate handlers) targets.AddRange(handlers.GetInvocationList().Select(d => d.Target));
        }
        return targets;
    }

    private sealed class CreationProbe : Behaviour
    {
        /// <summary>
        /// Assigned after AddComponent returns, which is early enough because OnCreate runs only
        /// once the scene has been built.
        /// </summary>
        public Action? Created;

        protected override void OnCreate() => Created?.Invoke();
    }
}
