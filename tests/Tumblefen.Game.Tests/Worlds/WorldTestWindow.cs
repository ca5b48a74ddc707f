using Tumblefen.Tests;

namespace Tumblefen.Game.Tests.Worlds;

/// <summary>The world tests' shared window: portrait, the size the game's window opens at.</summary>
public sealed class WorldTestWindow() : SharedWindow(WorldWindow.Width, WorldWindow.Height);
