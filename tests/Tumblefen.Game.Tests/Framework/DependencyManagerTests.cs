/*
 * Checks how DependencyManager registers services, fills marked fields and calls holders back when
 * a service is replaced. Boot builds a scene with a registry plus the objects a test asks for, and
 * returns once the holders have been injected. Holder writes its callbacks as "name:call" into a
 * list shared with the test, so one list shows the order across several holders. Tests usually
 * clear that list after booting, add a component to the running scene, and compare what the
 * replacement alone caused.
 */
using Tumblefen.Engine.Diagnostics;
using Tumblefen.Engine.Scenes;
using Tumblefen.Game.Framework;
using Tumblefen.Game.Game;

namespace Tumblefen.Game.Tests.Framework;

#pragma warning disable CS0649 // Marked fields are filled by the registry through reflection.

public sealed class DependencyManagerTests
{
    [Fact]
    public void SetDependency_ReplacesInPlaceAndReinjectsEveryHolderInOrder_WhenSameClassRegistersAgain()
    {
        var calls = new List<string>();
        using var host = Boot(scene =>
        {
            scene.CreateObject("A").AddComponent<ServiceA>();
            AddHolder(scene, "H1", calls);
            AddHolder(scene, "H2", calls);
        });
        // The instance, its index and the list size are noted before the replacement, to show
        // later that the new service takes over the old slot.
        var first = DependencyManager.GetDependency<ServiceA>()!;
        var services = DependencyManager.instance!.GetServices;
        int index = IndexOf(services, first);
        int count = services.Count;
        // Drops the calls made by the injection at boot.
        calls.Clear();

        // Adding the component registers it at once, so the assertions need no frame in between.
        var second = host.Host.Scenes.GetSceneAt(0).CreateObject("A2").AddComponent<ServiceA>();

        // One holder gets both its hook and its reassign call before the next holder is served,
        // and H1 comes first because it was created first.
        Assert.Equal(["H1:OnA", "H1:Reassigned:ServiceA", "H2:OnA", "H2:Reassigned:ServiceA"], calls);
        Assert.Same(second, services[index]);
        Assert.Equal(count, services.Count);
        var holder = HolderNamed(host, "H1");
        Assert.Same(second, holder.a);
        // The marked field follows the replacement, but lookedUp was fetched by a plain lookup in
        // PostStart and keeps the old service.
        Assert.Same(first, holder.lookedUp);
    }

    [Fact]
    public void GetDependency_ReturnsFirstRegisteredMatch_ByClassSubclassOrInterface()
    {
        using var host = Boot(scene =>
        {
            scene.CreateObject("A").AddComponent<ServiceA>();
            scene.CreateObject("SubA").AddComponent<SubServiceA>();
            scene.CreateObject("B").AddComponent<ServiceB>();
        });
        var a = Component<ServiceA>(host, "A");
        var sub = Component<SubServiceA>(host, "SubA");
        var b = Component<ServiceB>(host, "B");

        // The subclass gets a slot of its own right behind ServiceA instead of replacing it:
        // replacement goes by exact class, lookup also by base class or interface.
        Assert.Equal(IndexOf(DependencyManager.instance!.GetServices, a) + 1, IndexOf(DependencyManager.instance.GetServices, sub));
        // Both a and sub fit ServiceA, and the earlier entry wins.
        Assert.Same(a, DependencyManager.GetDependency<ServiceA>());
        Assert.Same(sub, DependencyManager.GetDependency<SubServiceA>());
        Assert.Same(b, DependencyManager.GetDependency<IMarked>());
        Assert.Null(DependencyManager.GetDependency<ServiceC>());

        int called = 0;
        // The callback does not run for the lookup itself. Another SubServiceA replaces the entry
        // of sub and leaves the count at 0, while another ServiceA replaces the entry of a and
        // raises it to 1.
        Assert.Same(a, DependencyManager.GetDependencyFromType(typeof(ServiceA), _ => called++));
        host.Host.Scenes.GetSceneAt(0).CreateObject("SubA2").AddComponent<SubServiceA>();
        Assert.Equal(0, called);
        host.Host.Scenes.GetSceneAt(0).CreateObject("A2").AddComponent<ServiceA>();
        Assert.Equal(1, called);
    }

    [Fact]
    public void SetDependency_RunsEntryCallbacksAgain_WhenSameObjectRegistersTwice()
    {
        var calls = new List<string>();
        using var host = Boot(scene =>
        {
            scene.CreateObject("A").AddComponent<ServiceA>();
            AddHolder(scene, "H", calls);
        });
        var a = Component<ServiceA>(host, "A");
        int count = DependencyManager.instance!.GetServices.Count;
        calls.Clear();

        // The object is already registered, so the list does not grow, yet its callbacks run as
        // they do for a real replacement.
        DependencyManager.SetDependency(a);

        Assert.Equal(["H:OnA", "H:Reassigned:ServiceA"], calls);
        Assert.Equal(count, DependencyManager.instance.GetServices.Count);
    }

    [Fact]
    public void Injection_FillsOwnFieldsInOrderThenInheritedOnes_AndSkipsPrivateBaseFields()
    {
        // This list is not cleared after booting, because the injection at boot is what the test
        // compares.
        var calls = new List<string>();
        using var host = Boot(scene =>
        {
            // The services are registered in the order GameManager, A, B, while the expected calls
            // run A, C, B, GameManager. The order of injection therefore follows the holder's
            // fields, not the registrations.
            scene.CreateObject("GameManager").AddComponent<GameManager>();
            scene.CreateObject("A").AddComponent<ServiceA>();
            scene.CreateObject("B").AddComponent<ServiceB>();
            AddHolder(scene, "H", calls);
        });
        var holder = HolderNamed(host, "H");

        // ServiceC is not registered: the field stays empty, and its hook names no method, so only the reassign step runs.
        Assert.Equal(
            ["H:OnA", "H:Reassigned:ServiceA", "H:Reassigned:none", "H:OnB", "H:Reassigned:ServiceB",
             "H:OnReassignedGameManager", "H:Reassigned:GameManager", "H:PostStart"],
            calls);
        // ServiceA is registered and the field is marked, but it is private to the base class, so
        // injection into the derived Holder passes it by.
        Assert.Null(holder.HiddenFromSubclasses);
        Assert.Same(Component<GameManager>(host, "GameManager"), holder.gameManager);

        // A first registration after injection does not fill a field that was left empty.
        host.Host.Scenes.GetSceneAt(0).CreateObject("C").AddComponent<ServiceC>();
        Assert.Null(holder.c);
    }

    [Fact]
    public void GetGameManagerInstance_KeepsCachedManager_UntilItIsDestroyed()
    {
        using var host = Boot(scene => scene.CreateObject("GameManager").AddComponent<GameManager>());
        var first = Component<GameManager>(host, "GameManager");
        // This read caches the first manager, which the next assertions rely on.
        Assert.Same(first, DependencyManager.GetGameManagerInstance);

        var second = host.Host.Scenes.GetSceneAt(0).CreateObject("GameManager2").AddComponent<GameManager>();
        // The registry entry has moved on to the second manager while the cached accessor still
        // hands out the first, so the two lookups disagree on purpose here.
        Assert.Same(second, DependencyManager.GetDependency<GameManager>());
        Assert.Same(first, DependencyManager.GetGameManagerInstance);

        first.SceneObject.Destroy();
        // The frame lets the destruction take effect. The accessor then drops its cached manager
        // and finds the one in the registry.
        host.Frames(1);
        Assert.Same(second, DependencyManager.GetGameManagerInstance);
    }

    [Fact]
    public void ReloadDependencies_AttachesCallbacksAgain_SoEachReplacementCallsTwice()
    {
        var calls = new List<string>();
        using var host = Boot(scene =>
        {
            scene.CreateObject("A").AddComponent<ServiceA>();
            AddHolder(scene, "H", calls);
        });
#pragma warning disable CS0618 // The deprecated re-injection is what is under test.
        // The callbacks from boot stay attached, so after this call the holder has two for
        // ServiceA, and one replacement calls OnA twice.
        HolderNamed(host, "H").ReloadDependencies();
#pragma warning restore CS0618
        // Removes the calls of both the boot and the reload, so that the count below covers the
        // replacement alone.
        calls.Clear();

        host.Host.Scenes.GetSceneAt(0).CreateObject("A2").AddComponent<ServiceA>();

        Assert.Equal(2, calls.Count(c => c == "H:OnA"));
    }

    [Fact]
    public void SetDependency_SkipsCallbacksOfDestroyedHolders()
    {
        var calls = new List<string>();
        using var host = Boot(scene =>
        {
            scene.CreateObject("A").AddComponent<ServiceA>();
            AddHolder(scene, "Gone", calls);
            AddHolder(scene, "Kept", calls);
        });
        // Both holders had callbacks attached at boot. After the frame the first is gone, and the
        // replacement must pass over it without disturbing the second.
        HolderNamed(host, "Gone").SceneObject.Destroy();
        host.Frames(1);
        calls.Clear();

        host.Host.Scenes.GetSceneAt(0).CreateObject("A2").AddComponent<ServiceA>();

        Assert.Equal(["Kept:OnA", "Kept:Reassigned:ServiceA"], calls);
    }

    [Fact]
    public void SecondRegistry_LogsMessageAndIsDisabled_AndFirstStaysInCharge()
    {
        // Boot creates its own registry before this one, so Registry2 is the late comer.
        using var host = Boot(scene => scene.CreateObject("Registry2").AddComponent<DependencyManager>());
        var first = Component<DependencyManager>(host, "Registry");
        var second = Component<DependencyManager>(host, "Registry2");

        Assert.Same(first, DependencyManager.instance);
        Assert.False(second.Enabled);
        var entry = Assert.Single(host.Log.Entries, e => e.Message == "More than one instance of DependencyManager has been detected!");
        Assert.Equal(LogLevel.Information, entry.Level);
        // The entry's context is the object of the disabled registry, which tells a reader of the
        // log which duplicate to look for.
        Assert.Same(second.SceneObject, entry.Context);

        host.Host.Scenes.GetSceneAt(0).CreateObject("A").AddComponent<ServiceA>();
        // The new service is the sole entry of the first registry, and the disabled one receives
        // nothing.
        Assert.Single(first.GetServices);
        Assert.Empty(second.GetServices);
    }

    /// <summary>
    /// Creates the registry before the caller's objects, so that it is there when they register.
    /// When the method returns, holders are injected and their PostStart has run. The caller owns
    /// the host and must dispose it.
    /// </summary>
    private static TestHost Boot(Action<Scene> build)
    {
        var host = new TestHost().Scene("Main", scene =>
        {
            scene.CreateObject("Registry").AddComponent<DependencyManager>();
            build(scene);
        });
        host.Boot("Main");
        host.Frames(1);
        return host;
    }

    private static void AddHolder(Scene scene, string name, List<string> calls)
    {
        var holder = scene.CreateObject(name).AddComponent<Holder>();
        // Set after AddComponent, which is early enough: injection comes later in the boot, so its
        // calls reach the shared list.
        holder.calls = calls;
    }

    private static Holder HolderNamed(TestHost host, string name) => Component<Holder>(host, name);

    /// <summary>
    /// Finds root objects of the first scene by name, so names within one test must differ. A wrong
    /// name ends in a null reference error here.
    /// </summary>
    private static T Component<T>(TestHost host, string name) where T : class =>
        host.Host.Scenes.GetSceneAt(0).FindRoot(name)!.GetComponent<T>()!;

    /// <summary>
    /// Compares by reference, because the tests ask for the slot of one particular object. Returns
    /// -1 when it is not in the list.
    /// </summary>
    private static int IndexOf(IReadOnlyList<IDependencyService> services, IDependencyService service)
    {
        for (int i = 0; i < services.Count; i++)
        {
            if (ReferenceEquals(services[i], service)) return i;
        }
        return -1;
    }

    private interface IMarked : IDependencyService
    {
    }

    private class ServiceA : ServiceDependencyBehaviour
    {
    }

    private sealed class SubServiceA : ServiceA
    {
    }

    private sealed class ServiceB : ServiceDependencyBehaviour, IMarked
    {
    }

    private sealed class ServiceC : ServiceDependencyBehaviour
    {
    }

    private abstract class HolderBase : DependencyBehaviour
    {
        /// <summary>
        /// Starts as an empty list so that Record works even before AddHolder hands over the shared
        /// one.
        /// </summary>
        public List<string> calls = new();

        /// <summary>
        /// Declared in the base class to show that inherited protected fields are filled, after
        /// those of the derived class.
        /// </summary>
        [Dependency(hook = nameof(OnB))]
        protected ServiceB? b;

        [Dependency]
        private ServiceA? hiddenFromSubclasses;

        /// <summary>
        /// Lets the test read the private field, which it could not reach through Holder.
        /// </summary>
        public ServiceA? HiddenFromSubclasses => hiddenFromSubclasses;

        protected abstract string Label { get; }

        protected void Record(string call) => calls.Add(Label + ":" + call);

        protected void OnB() => Record("OnB");
    }

    private sealed class Holder : HolderBase
    {
        [Dependency(hook = nameof(OnA))]
        public ServiceA? a;

        /// <summary>
        /// Covers two gaps at once: a service that is missing at boot and a hook name that matches
        /// no method. Neither raises an error.
        /// </summary>
        [Dependency(hook = "NoSuchMethod")]
        public ServiceC? c;

        /// <summary>
        /// Carries no attribute, so the registry never touches it.
        /// </summary>
        public ServiceA? lookedUp;

        /// <summary>
        /// The object's name tells apart the entries of several holders in one list.
        /// </summary>
        protected override string Label => SceneObject.Name;

        protected override void PostStart()
        {
            lookedUp = DependencyManager.GetDependency<ServiceA>();
            Record("PostStart");
        }

        /// <summary>
        /// Also runs when no service was found. The argument is then null and is recorded as
        /// "none".
        /// </summary>
        protected override void OnDependencyReassigned(IDependencyService? newService) =>
            Record("Reassigned:" + (newService?.GetType().Name ?? "none"));

        protected override void OnReassignedGameManager() => Record("OnReassignedGameManager");

        private void OnA() => Record("OnA");
    }
}
