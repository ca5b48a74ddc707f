/*
 * Checks ObservableValue, whose operators stand for actions: + adds a callback and * assigns, so
 * += subscribes and *= sets. An assignment first calls the callbacks in the order they were added,
 * with the old and the new value, and stores the new value afterwards.
 */
using Tumblefen.Game.Framework;

namespace Tumblefen.Game.Tests.Framework;

public sealed class ObservableValueTests
{
    [Fact]
    public void Assign_CallsEveryCallbackInOrderWithOldAndNew_EvenWhenValueIsUnchanged()
    {
        var calls = new List<string>();
        var observed = new ObservableValue<int>();
        observed += (o, n) => calls.Add($"first {o}->{n} sees {observed.value}");
        observed += (o, n) => calls.Add($"second {o}->{n}");

        observed *= 5;
        observed *= 5;

        // The first callback still sees 0 while 0->5 is announced, since storing comes last.
        // Assigning 5 again is announced as 5->5.
        Assert.Equal(["first 0->5 sees 0", "second 0->5", "first 5->5 sees 5", "second 5->5"], calls);
        Assert.Equal(5, observed.value);
    }

    [Fact]
    public void Operators_ReturnSameInstance_AndAddingDoesNotCall()
    {
        var observed = new ObservableValue<bool>();
        int calls = 0;
        var afterAdd = observed + ((_, _) => calls++);
        var afterAssign = observed * true;

        // Because the operators return the same instance, the reassignment hidden in += and *=
        // keeps other references to it valid.
        Assert.Same(observed, afterAdd);
        Assert.Same(observed, afterAssign);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Assign_StoresOnly_WhenThereAreNoCallbacks()
    {
        var observed = new ObservableValue<int>();
        observed *= 3;
        Assert.Equal(3, observed.value);
    }

    [Fact]
    public void Assign_CallsTwice_WhenSameCallbackWasAddedTwice()
    {
        int calls = 0;
        Action<int, int> callback = (_, _) => calls++;
        var observed = new ObservableValue<int>();
        observed += callback;
        observed += callback;

        observed *= 1;

        Assert.Equal(2, calls);
    }

    [Fact]
    public void Assign_KeepsOldValue_WhenCallbackFails()
    {
        var observed = new ObservableValue<int>();
        // Set before the failing callback is added, so that 1 is the old value that has to
        // survive.
        observed *= 1;
        observed += (_, _) => throw new InvalidOperationException("listener failed");

        // The exception leaves the operator before the store, so 2 is never written.
        Assert.Throws<InvalidOperationException>(() => observed *= 2);
        Assert.Equal(1, observed.value);
    }
}
