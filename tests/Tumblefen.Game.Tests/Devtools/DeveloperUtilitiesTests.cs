/*
 * Covers four small developer tools, each in a scene made for it or in the shipped content. The
 * frame-rate test swaps in DisplayPlatform, which claims a refresh rate and records the settings
 * handed back. The strip test fills a tree with DestroyProbe components that write their names to
 * a shared list, so the order of destruction can be read. The scene-name test walks the fields
 * marked with SceneAttribute by reflection and looks each name up among the registered scenes.
 */
using System.Collections;
using System.Reflection;
using Tumblefen.Engine.Audio;
using Tumblefen.Engine.Core;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Rendering;
using Tumblefen.Game.Content.Character;
using Tumblefen.Game.Devtools;
using Tumblefen.Game.Scenes;

namespace Tumblefen.Game.Tests.Devtools;

/// <summary>The frame-rate set-up, the frame-rate display, the strip command and the scene-name marker.</summary>
public sealed class DeveloperUtilitiesTests
{
    /// <summary>
    /// The second row shows the VSync count being limited: 5 is requested and 2 arrives. The target
    /// rate follows the display, whatever the count.
    /// </summary>
    [Theory]
    [InlineData(120, 1, 120, 1)]
    [InlineData(144, 5, 144, 2)]
    // Xvfb's display says nothing: the host counts it as 60 Hz.
    [InlineData(0, 0, 60, 0)]
    public void FPSUnlock_AsksForTheDisplaysRefreshRate_AndTheVSyncCount(int displayHertz, int vsyncCount, int targetFrameRate, int appliedVSync)
    {
        var platform = new DisplayPlatform(displayHertz);
        string dir = Directory.CreateTempSubdirectory("tumblefen-fps-").FullName;
        using (var host = new GameHost(new HostOptions { DataDirectory = dir, EchoLog = false }, platform))
        {
            host.Scenes.Register(new("Main", scene => scene.CreateObject("FPSUnlock").AddComponent<FPSUnlock>().vsyncCount = vsyncCount));
            host.Boot("Main");
            host.RunFrame();
        }
        // The directory goes only after the using block has disposed the host, which keeps its
        // data there.
        Directory.Delete(dir, recursive: true);

        Assert.Equal((targetFrameRate, appliedVSync), platform.Applied);
    }

    [Fact]
    public void FPSDisplay_RemovesItsObjectOnItsFirstFrame()
    {
        using var test = new TestHost();
        test.Scene("Main", scene => scene.CreateObject("FPS").AddComponent<FPSDisplay>()).Boot("Main");
        var display = test.Host.Scenes.ActiveScene!.FindRoot("FPS")!;

        test.Frames(1);

        Assert.True(display.IsDestroyed);
    }

    [Fact]
    public void Execute_DestroysAtOnceEveryComponentButTransforms_DeepestAndLastFirst_SparingInactiveChildren()
    {
        using var test = new TestHost();
        var destroyed = new List<string>();
        RemoveAllComponentsInChildren command = null!;
        SceneObject root = null!;
        test.Scene("Main", scene =>
        {
            root = scene.CreateObject("Root");
            root.AddComponent<RectTransform>();
            Probe(root, "R1");
            command = root.AddComponent<RemoveAllComponentsInChildren>();
            var a = root.CreateChild("A");
            Probe(a, "A1");
            Probe(a, "A2");
            Probe(a.CreateChild("G"), "G");
            var b = root.CreateChild("B");
            Probe(b, "B");
            b.SetActive(false);
            Probe(root.CreateChild("C"), "C");
        });
        test.Boot("Main");
        // A local function can be called above its declaration, so the scene callback already uses
        // it. Every probe gets the same list.
        void Probe(SceneObject owner, string name) => owner.AddComponent<DestroyProbe>().Setup(name, destroyed);

        command.Execute();

        // Children are visited from last to first and before their parent: C, then inactive B is
        // skipped, then G under A, then A's own probes in reverse, then the root's.
        Assert.Equal(["C", "G", "A2", "A1", "R1"], destroyed);
        Assert.True(command.IsDestroyed);
        Assert.NotNull(root.GetComponent<RectTransform>());
        Assert.Equal(2, root.ComponentCount);
        Assert.Equal(3, root.Transform.ChildCount);
        // Child 1 is B, whose probe survived because B is inactive.
        Assert.NotNull(root.Transform.GetChild(1).SceneObject.GetComponent<DestroyProbe>());
    }

    // The scene picker keeps these fields to the project's scene names; the authored content must hold to it as well.
    [Fact]
    public void SceneMarkedFields_OfTheShippedContent_NameRegisteredScenes()
    {
        using var test = new TestHost();
        TumblefenGame.Install(test.Host);
        test.Boot(TumblefenGame.FirstSceneName);
        var named = new List<string>();

        CollectSceneNames(SceneHandler.GetInstance!.definition, named);
        foreach (var skin in SkinCatalogue.Skins) CollectSceneNames(skin, named);

        // Assert.All passes on an empty list, so this floor makes the test fail if the reflection
        // stops finding fields.
        Assert.True(named.Count > SkinCatalogue.Skins.Count, "too few scene-marked fields found");
        Assert.All(named, name => Assert.True(test.Host.Scenes.IsRegistered(name), $"'{name}' is not a scene"));
    }

    private static void CollectSceneNames(object owner, List<string> names)
    {
        // GetFields leaves out the private fields of base classes, so each type in the chain is
        // searched by itself. DeclaredOnly keeps inherited public fields from being collected
        // twice.
        for (var type = owner.GetType(); type is not null; type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.IsDefined(typeof(SceneAttribute))) continue;
                // The string case has to come first, because a string is itself an IEnumerable of
                // characters. A null field matches neither case and adds nothing.
                switch (field.GetValue(owner))
                {
                    case string name:
                        names.Add(name);
                        break;
                    case IEnumerable list:
                        names.AddRange(list.Cast<string>());
                        break;
                }
            }
        }
    }

    private sealed class DestroyProbe : Behaviour
    {
        private string _name = "";
        private List<string> _log = new();

        /// <summary>
        /// Has to be called before destruction; until then the probe writes an empty name to a
        /// private list that no test reads.
        /// </summary>
        public void Setup(string name, List<string> log)
        {
            _name = name;
            _log = log;
        }

        protected override void OnDestroy() => _log.Add(_name);
    }

    /// <summary>A display of a given refresh rate, recording the frame settings it is handed.</summary>
    private sealed class DisplayPlatform(int refreshRate) : IPlatform
    {
        /// <summary>
        /// Holds only the latest settings, and stays (0, 0) if none were applied.
        /// </summary>
        public (int TargetFrameRate, int VSyncCount) Applied { get; private set; }

        public bool IsWindowed => false;

        public bool CloseRequested => false;

        public int DisplayRefreshRate => refreshRate;

        public IAudioDevice Audio { get; } = new SilentAudioDevice();

        public (int Width, int Height) FramebufferSize => ((int)CanvasSpace.ReferenceWidth, (int)CanvasSpace.ReferenceHeight);

        public void ApplyFrameSettings(int targetFrameRate, int vSyncCount) => Applied = (targetFrameRate, vSyncCount);

        public PointerSample PollPointer() => default;

        public void Render(in RenderFrame frame)
        {
        }

        public bool SaveScreenshot(string path) => false;

        public void Dispose() => Audio.Dispose();
    }
}
