using System.Numerics;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Interface;

namespace Tumblefen.Engine.Tests.Interface;

public sealed class RectTransformTests
{
    [Theory]
    // Pinned to the top-right corner, pivot there too: the offset runs left and down from the corner.
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -40f, 30f, 200f, 100f, 840f, 30f, 200f, 100f)]
    // Centred: the pivot in the middle of the rectangle and of the canvas.
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 300f, 200f, 390f, 860f, 300f, 200f)]
    // Stretched over the bottom strip, inset by the size delta.
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -10f, -40f, 150f, 20f, 1760f, 1040f, 150f)]
    public void CanvasRect_FollowsAnchorsPivotPositionAndSize(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float expectedX, float expectedY, float expectedWidth, float expectedHeight)
    {
        RectTransform rect = null!;
        using var ui = new InterfaceFixture(canvas =>
        {
            rect = canvas.CreateChild("E").AddComponent<RectTransform>();
            rect.AnchorMin = new Vector2(minX, minY);
            rect.AnchorMax = new Vector2(maxX, maxY);
            rect.Pivot = new Vector2(pivotX, pivotY);
            rect.AnchoredPosition = new Vector2(posX, posY);
            rect.SizeDelta = new Vector2(sizeX, sizeY);
        });

        var (min, size) = rect.CanvasRect;
        NumericAssert.Near(new Vector2(expectedX, expectedY), min);
        NumericAssert.Near(new Vector2(expectedWidth, expectedHeight), size);
    }

    [Fact]
    public void Child_IsLaidOutInItsParent_AndScaledWithItAboutThePivot()
    {
        RectTransform parent = null!;
        RectTransform child = null!;
        using var ui = new InterfaceFixture(canvas =>
        {
            parent = canvas.CreateChild("Parent").AddComponent<RectTransform>().Pin(Vector2.Zero, new Vector2(100f, 200f), new Vector2(400f, 300f));
            child = parent.SceneObject.CreateChild("Child").AddComponent<RectTransform>().Pin(Vector2.One, new Vector2(-10f, -10f), new Vector2(50f, 50f));
        });
        Assert.Equal((new Vector2(440f, 440f), new Vector2(50f, 50f)), child.CanvasRect);

        // The parent's pivot is its top-left corner, so doubling its scale doubles the child's offset from there.
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var (min, size) = child.CanvasRect;
        NumericAssert.Near(new Vector2(780f, 680f), min);
        NumericAssert.Near(new Vector2(100f, 100f), size);
        Assert.Equal(new Vector2(50f, 50f), child.Size);
    }

    // In a 900x700 window the canvas is letterboxed: scale 700/1920, left bar 253 pixels wide.
    [Fact]
    public void Position_IsThePivotsPlaceInTheWindow_AndSettingItMovesTheElementThere()
    {
        RectTransform rect = null!;
        using var ui = new InterfaceFixture(canvas =>
            rect = canvas.CreateChild("E").AddComponent<RectTransform>().Pin(new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(10f, 10f)), 900, 700);
        float scale = 700f / 1920f;
        float left = MathF.Floor((900f - MathF.Floor(1080f * scale + 1e-3f)) / 2f);

        NumericAssert.Near(new Vector3(left + 540f * scale, 96f * scale, 0f), rect.Position);

        rect.Position = new Vector3(left + 100f * scale, 200f * scale, 0f);
        NumericAssert.Near(new Vector2(100f, 200f), rect.CanvasPosition);
        NumericAssert.Near(new Vector2(-440f, 200f), rect.AnchoredPosition);
    }
}
