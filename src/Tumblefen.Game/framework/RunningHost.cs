using Tumblefen.Engine.Hosting;

namespace Tumblefen.Game.Framework;

/// <summary>The host that class-level game code works with.</summary>
internal static class RunningHost
{
    public static GameHost Current => GameHost.Current ?? throw new InvalidOperationException("No game host is running.");
}
