using Tumblefen.Tests;

namespace Tumblefen.Engine.Tests.Rendering;

/// <summary>The render tests' shared window: 900x700, so the 9:16 canvas sits letterboxed at x 253..646.</summary>
public sealed class RenderTestWindow() : SharedWindow(PixelWidth, PixelHeight)
{
    public const int PixelWidth = 900;
    public const int PixelHeight = 700;
}
