/*
 * Follows a coin from the player's touch to its credit in the persisted money. The nested Course
 * builds a main camera, a canvas with the coin icon, a wallet, a player, another body and the
 * coin. The tests send the trigger message by hand and then count fixed steps: the flight lasts
 * one second, which is 50 steps, so 49 steps show the coin just before arrival. Other cases check
 * that the target is fixed at the touch, and that an untouched coin only spins.
 */
using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Rendering;
using Tumblefen.Game.Gameplay;
using Tumblefen.Game.Shop;
using Tumblefen.Game.Ui;
using static Tumblefen.Game.Tests.Gameplay.GameplayFixture;

namespace Tumblefen.Game.Tests.Gameplay;

public sealed class CoinScriptTests
{
    /// <summary>A coin in front of the main camera, the character, a wallet, and a UI manager whose coin icon sits top right.</summary>
    private sealed class Course : IDisposable
    {
        /// <summary>
        /// The default speed of 0 keeps the coin's rotation constant, so tests that don't concern
        /// spinning are not disturbed by it.
        /// </summary>
        public Course(float spinningSpeed = 0f)
        {
            Scene = new GameplayFixture(scene =>
            {
                scene.CreateObject("Wallet").AddComponent<ShopManager>();
                var camera = scene.CreateObject("Camera");
                camera.Tag = Camera.MainCameraTag;
                Camera = camera.AddComponent<Camera>();
                camera.Transform.Position = new Vector3(0f, 2f, -10f);

                var canvas = scene.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                Icon = canvas.CreateChild("CoinIcon").AddComponent<RectTransform>().Pin(new Vector2(1f, 0f), new Vector2(-60f, 60f), new Vector2(100f, 100f));
                var ui = scene.CreateObject("Ui").AddComponent<UiManager>();
                ui.coinsPictureUI = Icon.SceneObject.AddComponent<Image>();

                // The player and the crate stand 30 units to either side of the coin, so neither
                // reaches it by itself and a touch happens only when a test sends it.
                Player = Body(scene, "Player", Tags.Player, new Vector3(30f, 0f, 0f)).SceneObject.AddComponent<PlayerController>();
                Other = Body(scene, "Crate", SceneObject.Untagged, new Vector3(-30f, 0f, 0f)).GetComponent<Collider>()!;

                var coinObject = scene.CreateObject("Coin");
                coinObject.Transform.Position = new Vector3(1f, 1f, 0f);
                coinObject.AddComponent<SphereCollider>().IsTrigger = true;
                Coin = coinObject.AddComponent<CoinScript>();
                Coin.spinningSpeed = spinningSpeed;
            });
        }

        public GameplayFixture Scene { get; }

        public Camera Camera { get; private set; } = null!;

        public RectTransform Icon { get; private set; } = null!;

        public PlayerController Player { get; private set; } = null!;

        public Collider Other { get; private set; } = null!;

        public CoinScript Coin { get; private set; } = null!;

        /// <summary>
        /// Reads the persisted total and not the wallet's counter, so a test sees a credit only
        /// once it has been saved.
        /// </summary>
        public int Total => Tumblefen.Game.Game.AppData.CurrentMoney;

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void TouchedCoin_FliesToTheCoinIconInOneSecond_AndIsCreditedOnlyWhenItArrives()
    {
        using var course = new Course();
        var coin = course.Coin;
        Send(coin, "OnTriggerEnter", course.Player.GetComponent<Collider>()!);
        // The touched coin becomes a child of the camera, so its flight is relative to the view.
        Assert.Same(course.Camera.Transform, coin.Transform.Parent);

        course.Scene.Steps(49);
        Assert.Equal(0, course.Total);
        Assert.False(coin.IsDestroyed);
        // A hair before the end it is drawn where the icon is, 20 units in front of the camera.
        var seen = course.Camera.WorldToScreenPoint(coin.Transform.Position);
        var icon = course.Icon.Position;
        Assert.True(Vector2.Distance(new Vector2(seen.X, seen.Y), new Vector2(icon.X, icon.Y)) < 2f, $"coin at {seen}, icon at {icon}");
        Assert.Equal(20f, seen.Z, 1);

        // The 50th step completes the second: the coin is destroyed, credited once and shrunk to
        // zero scale, all in the same step.
        course.Scene.Steps(1);
        Assert.True(coin.IsDestroyed);
        Assert.Equal(1, course.Total);
        Assert.Equal(Vector3.Zero, coin.Transform.LocalScale);
    }

    [Fact]
    public void FlightTarget_IsTakenAtTheTouch_NotFollowedAfterwards()
    {
        using var course = new Course();
        Send(course.Coin, "OnTriggerEnter", course.Player.GetComponent<Collider>()!);
        // Taken after the touch but before the icon moves, so it is the same point the coin aimed
        // at. The depth of 20 is the coin's distance from the camera at the end of its flight.
        var target = course.Camera.ScreenToWorldPoint(new Vector3(course.Icon.Position.X, course.Icon.Position.Y, 20f));

        course.Icon.AnchoredPosition += new Vector2(-500f, 600f);
        course.Scene.Steps(49);

        // The coin is still one step short of arrival, hence the tolerance. Had it followed the
        // icon, it would be far outside it.
        Assert.True(Vector3.Distance(target, course.Coin.Transform.Position) < 0.05f);
    }

    [Fact]
    public void CoinTouchedByAnythingButThePlayer_StaysAndSpinsOnlyWithASpeed()
    {
        using var still = new Course();
        var before = still.Coin.Transform.Rotation;
        Send(still.Coin, "OnTriggerEnter", still.Other);
        // Sixty steps outlast the one-second flight, so a flight wrongly started by the crate
        // would have ended in a credit by now.
        still.Scene.Steps(60);
        Assert.Null(still.Coin.Transform.Parent);
        Assert.Equal(0, still.Total);
        Assert.Equal(before, still.Coin.Transform.Rotation);

        using var spinning = new Course(spinningSpeed: 90f);
        var start = spinning.Coin.Transform.Rotation;
        spinning.Scene.Steps(50);
        // Removing the start rotation leaves only the turn made since then, expressed in the
        // coin's own axes.
        var turned = Quaternion.Inverse(start) * spinning.Coin.Transform.Rotation;
        // A rotation's angle is twice the arccosine of W. Fifty steps at 90 degrees per second
        // give 90 degrees, so W is about 0.707. The absolute value is needed because a quaternion
        // and its negative are the same rotation, and the clamp keeps rounding from pushing Acos
        // into NaN.
        Assert.Equal(90f, 2f * MathF.Acos(Math.Clamp(MathF.Abs(turned.W), 0f, 1f)) * 180f / MathF.PI, 1);
        // A quarter turn purely about Z has a Z part of sin 45°, about 0.707, so a limit of 0.7
        // leaves almost nothing for X and Y. Either direction passes.
        Assert.True(MathF.Abs(turned.Z) > 0.7f, $"turned about {turned}");
    }
}
