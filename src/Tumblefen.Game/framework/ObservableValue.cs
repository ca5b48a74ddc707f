namespace Tumblefen.Game.Framework;

/// <summary>
/// One value with change callbacks. <c>+</c> adds a callback; <c>*</c> assigns, calling every callback with (old, new)
/// before the value is stored, on every assignment, also when the value does not change. Both return the same instance,
/// so owners write <c>x = x * v</c> and keep their one object.
/// </summary>
public sealed class ObservableValue<T>
{
    private T _value = default!;
    private Action<T, T>? onValueChanged;

    /// <summary>The current value; inside a callback, still the old one.</summary>
    public T value => _value;

#pragma warning disable CA2225 // The operators are the type's whole interface; named twins would only repeat them.
    public static ObservableValue<T> operator +(ObservableValue<T> thisValue, Action<T, T> newAction)
    {
        ArgumentNullException.ThrowIfNull(thisValue);
        thisValue.onValueChanged += newAction;
        return thisValue;
    }

    public static ObservableValue<T> operator *(ObservableValue<T> thisValue, T newValue)
    {
        ArgumentNullException.ThrowIfNull(thisValue);
        // A failing callback ends the assignment before the store, so the old value stays.
        thisValue.onValueChanged?.Invoke(thisValue._value, newValue);
        thisValue._value = newValue;
        return thisValue;
    }
#pragma warning restore CA2225

    /// <summary>
    /// Takes a callback off again (its last addition). Not one of the value's own operations: it is how a listener that is
    /// destroyed before the value's owner keeps from being called, or kept alive, by it.
    /// </summary>
    public void RemoveListener(Action<T, T> listener) => onValueChanged -= listener;
}
