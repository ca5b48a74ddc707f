/*
 * Checks how a scene object finds components on itself, below it and above it, and how tags
 * compare. Each test boots a scene, looks the objects up again from the active scene and queries
 * them without running a frame. Markers carry a label, so an assertion can tell which of several
 * components of the same type was returned.
 */
using Tumblefen.Engine.Core;

namespace Tumblefen.Engine.Tests.Core;

public sealed class SceneObjectTests
{
    [Fact]
    public void GetComponentInChildren_SkipsInactiveObjects_UnlessAsked()
    {
        using var host = TestHosts.Boot(scene =>
        {
            var root = scene.CreateObject("Root");
            var hidden = root.CreateChild("Hidden");
            hidden.SetActive(false);
            hidden.AddComponent<Marker>().Label = "hidden";
            var grandchild = root.CreateChild("Shown").CreateChild("Grandchild");
            // A disabled component on an active object must still be found: the search filters by
            // whether the object is active, not by Enabled.
            var disabled = grandchild.AddComponent<Marker>();
            disabled.Label = "disabled but active";
            disabled.Enabled = false;
        });
        var root = host.Scenes.ActiveScene!.FindRoot("Root")!;
        var found = new List<Marker>();

        Assert.Equal("disabled but active", root.GetComponentInChildren<Marker>()!.Label);
        // Hidden comes before Shown among the children, so once inactive objects count, its marker
        // is met first.
        Assert.Equal("hidden", root.GetComponentInChildren<Marker>(includeInactive: true)!.Label);
        root.GetComponentsInChildren(found);
        Assert.Equal(["disabled but active"], found.ConvertAll(m => m.Label));
        found.Clear();
        root.GetComponentsInChildren(found, includeInactive: true);
        Assert.Equal(["hidden", "disabled but active"], found.ConvertAll(m => m.Label));

        root.SetActive(false);
        // The object the search starts from is inactive too, which rules out everything beneath
        // it, although Shown and Grandchild were never switched off themselves.
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.NotNull(root.GetComponentInChildren<Marker>(includeInactive: true));
    }

    [Fact]
    public void GetComponentInParent_FindsTheNearest_SkippingInactiveAncestors()
    {
        using var host = TestHosts.Boot(scene =>
        {
            var root = scene.CreateObject("Root");
            root.AddComponent<Marker>().Label = "root";
            var middle = root.CreateChild("Middle");
            middle.AddComponent<Marker>().Label = "middle";
            middle.CreateChild("Leaf");
        });
        var middle = host.Scenes.ActiveScene!.FindRoot("Root")!.Transform.GetChild(0).SceneObject;
        var leaf = middle.Transform.GetChild(0).SceneObject;

        Assert.Equal("middle", leaf.GetComponentInParent<Marker>()!.Label);
        // The search begins at the object itself, so Middle finds its own marker before Root's.
        Assert.Equal("middle", middle.GetComponentInParent<Marker>()!.Label);
        // Leaf has no marker, so its search must pass over the inactive Middle and go on up to
        // Root instead of stopping there.
        middle.SetActive(false);
        Assert.Equal("root", leaf.GetComponentInParent<Marker>()!.Label);
        Assert.Equal("middle", leaf.GetComponentInParent<Marker>(includeInactive: true)!.Label);
    }

    [Fact]
    public void GetComponent_ReturnsTheFirstOfItsType_AndSkipsDestroyedOnes()
    {
        using var host = TestHosts.Boot(scene =>
        {
            var obj = scene.CreateObject("Obj");
            obj.AddComponent<Marker>().Label = "first";
            obj.AddComponent<Marker>().Label = "second";
        });
        var obj = host.Scenes.ActiveScene!.FindRoot("Obj")!;
        var first = obj.GetComponent<Marker>()!;
        Assert.Equal("first", first.Label);
        Assert.Same(obj.Transform, obj.GetComponent<Transform>());

        // Destroying the first marker promotes the second, so a lookup must not go on returning a
        // result found earlier.
        host.DestroyImmediate(first);

        Assert.Equal("second", obj.GetComponent<Marker>()!.Label);
        Assert.False(first.IsAlive());
        // A type that is absent gives null from one form and false from the other, not an
        // exception.
        Assert.Null(obj.GetComponent<Silent>());
        Assert.False(obj.TryGetComponent<Silent>(out _));
    }

    [Fact]
    public void Tag_DefaultsToUntagged_AndComparesExactly()
    {
        using var host = TestHosts.Boot(scene => scene.CreateObject("Hero").AddComponent<Marker>());
        var hero = host.Scenes.ActiveScene!.FindRoot("Hero")!;
        var marker = hero.GetComponent<Marker>()!;
        Assert.Equal(SceneObject.Untagged, hero.Tag);

        hero.Tag = "Player";

        Assert.True(marker.CompareTag("Player"));
        // Differs from the stored tag only in case, so the comparison must be case-sensitive.
        Assert.False(hero.CompareTag("player"));
        Assert.Equal("Player", marker.Tag);
    }

    private sealed class Marker : Behaviour
    {
        public string Label { get; set; } = "";
    }

    private sealed class Silent : Behaviour
    {
    }
}
