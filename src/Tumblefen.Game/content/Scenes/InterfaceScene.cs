using System.Numerics;
using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Mathematics;
using Tumblefen.Engine.Scenes;
using Tumblefen.Game.Audio;
using Tumblefen.Game.Shop;
using Tumblefen.Game.Ui;

namespace Tumblefen.Game.Content.Scenes;

/// <summary>The interface: lives across restarts and re-attaches to each new game manager.</summary>
public static class InterfaceScene
{
    public static SceneDefinition Definition { get; } = new(SceneNames.Interface, Build);

    private static void Build(Scene scene)
    {
        scene.CreateObject("Wallet").AddComponent<ShopManager>();
        scene.CreateObject("MainTheme").AddComponent<MainThemePlayer>();

        var control = scene.CreateObject("StartControl");
        var level = control.CreateChild("Level").AddComponent<ScreenText>();
        level.FontSize = 84f;
        level.Position = StartControl.LevelPosition;
        var hint = control.CreateChild("Hint").AddComponent<ScreenText>();
        hint.FontSize = 72f;
        hint.Position = StartControl.HintPosition;
        var start = control.AddComponent<StartControl>();
        start.level = level;
        start.hint = hint;

        var loading = scene.CreateObject("Loading");
        var panelObject = loading.CreateChild("Panel");
        var panel = panelObject.AddComponent<ScreenPanel>();
        panel.Color = Color.FromHex(0x2B2D42, 0.96f);
        panel.SortOrder = 1000;
        var label = panelObject.AddComponent<ScreenText>();
        label.Text = "Loading...";
        label.FontSize = 96f;
        label.Position = new Vector2(ScreenElement.ReferenceWidth / 2f, ScreenElement.ReferenceHeight / 2f - 48f);
        label.SortOrder = 1001;
        loading.AddComponent<LoadingOverlay>().panel = panelObject;
    }
}
