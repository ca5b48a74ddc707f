using Tumblefen.Engine.Diagnostics;
using Tumblefen.Engine.Interface;

namespace Tumblefen.Engine.Rendering;

/// <summary>
/// Everything a backend needs to draw one frame, handed to it by the host at the end of the frame: what to draw, the
/// active scene's look, how far time has moved through the physics step, and a log for the backend's own troubles.
/// Drawing reads only this; it never climbs back through components to the host.
/// </summary>
/// <param name="World">The renderers, cameras, lights, world texts and sprites, and the interface canvases to draw.</param>
/// <param name="Settings">The active scene's sky, ambient light and fog.</param>
/// <param name="StepInterpolation">0..1: how far the frame is from the latest physics step towards the next; poses that
/// physics moves are drawn this part of the way from their step before the latest to the latest.</param>
/// <param name="Log">Where the backend reports what goes wrong while drawing.</param>
public readonly record struct RenderFrame(RenderWorld World, RenderSettings Settings, float StepInterpolation, EngineLog Log)
{
    /// <summary>The game's clock, in seconds of scaled time (it stands still in a pause): what moving surfaces are drawn at.</summary>
    public double GameTime { get; init; }

    /// <summary>The interface canvases to draw over the 3D view.</summary>
    public IReadOnlyList<Canvas> Canvases => World.Canvases;
}
