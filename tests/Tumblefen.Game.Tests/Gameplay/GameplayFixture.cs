using System.Numerics;
using System.Reflection;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Scenes;
using Tumblefen.Engine.Timing;
using Tumblefen.Game.Audio;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;

namespace Tumblefen.Game.Tests.Gameplay;

/// <summary>
/// A booted gameplay scene (registry and game manager first, unless left out) after one frame. Frames here last exactly one
/// physics step, so <see cref="Steps"/> counts both.
/// </summary>
internal sealed class GameplayFixture : IDisposable
{
    private readonly TestHost _host = new();

    public GameplayFixture(Action<Scene> build, bool withGameManager = true)
    {
        _host.Scene("Gameplay", scene =>
        {
            if (withGameManager)
            {
                scene.CreateObject("Registry").AddComponent<DependencyManager>();
                Manager = scene.CreateObject("GameManager").AddComponent<GameManager>();
            }
            build(scene);
        });
        _host.Boot("Gameplay");
        Steps(1);
    }

    public GameHost Host => _host.Host;

    public TestHost Test => _host;

    public GameManager Manager { get; private set; } = null!;

    /// <summary>Runs frames of one physics step each.</summary>
    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) Host.RunFrame(Time.FixedDeltaTime);
    }

    /// <summary>Runs frames of one physics step each for <paramref name="seconds"/> of game time, rounded to whole steps.</summary>
    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Time.FixedDeltaTime));

    /// <summary>Delivers a contact or trigger step to <paramref name="receiver"/> as the physics layer would.</summary>
    public static void Send(Behaviour receiver, string hook, Collider other)
    {
        var method = typeof(Behaviour).GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new ArgumentException($"No step called {hook}.", nameof(hook));
        method.Invoke(receiver, BindingFlags.DoNotWrapExceptions, null, [other], null);
    }

    /// <summary>A static box collider at <paramref name="position"/>, far from everything unless placed near it.</summary>
    public static BoxCollider Box(Scene scene, string name, string tag, Vector3 position, bool trigger = false)
    {
        var obj = scene.CreateObject(name);
        obj.Tag = tag;
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A weightless dynamic sphere of mass 1 with no drag, so velocities change only by what the code under test does.</summary>
    public static RigidBody Body(Scene scene, string name, string tag, Vector3 position)
    {
        var obj = scene.CreateObject(name);
        obj.Tag = tag;
        obj.Transform.Position = position;
        var body = obj.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.AngularDrag = 0f;
        body.MaxAngularVelocity = 100f;
        obj.AddComponent<SphereCollider>().Radius = 0.5f;
        return body;
    }

    public void Dispose()
    {
        _host.Dispose();
    }
}
