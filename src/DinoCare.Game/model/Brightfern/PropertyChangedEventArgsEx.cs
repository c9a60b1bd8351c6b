using System.ComponentModel;

namespace Brightfern;

/// <summary>
/// Property-changed arguments that also carry the sender and the new value. The value is given, or computed
/// from the sender on first read and then kept.
/// </summary>
public class PropertyChangedEventArgsEx<T> : PropertyChangedEventArgs, IPropertyChangedEventArgs<T>
{
    protected readonly T sender;
    protected readonly Func<T, object?>? getPropertyValue;
    protected bool valueUpdated;
    protected object? propertyValue;

    /// <summary>The value is read through <paramref name="getPropertyValue"/> when first asked for.</summary>
    public PropertyChangedEventArgsEx(T sender, string? propertyName, Func<T, object?> getPropertyValue)
        : base(propertyName)
    {
        this.sender = sender;
        this.getPropertyValue = getPropertyValue;
    }

    public PropertyChangedEventArgsEx(T sender, string? propertyName, object? value)
        : base(propertyName)
    {
        this.sender = sender;
        propertyValue = value;
        valueUpdated = true;
    }

    public T Sender => sender;

    public object? PropertyValue
    {
        get
        {
            if (!valueUpdated)
            {
                propertyValue = getPropertyValue!(sender);
                valueUpdated = true;
            }

            return propertyValue;
        }
    }
}

/// <summary><see cref="PropertyChangedEventArgsEx{T}"/> with the value kept typed.</summary>
public class PropertyChangedEventArgsEx<T, TValue> : PropertyChangedEventArgsEx<T>, IPropertyChangedEventArgs<T, TValue>
{
    protected new readonly TValue propertyValue;

    public PropertyChangedEventArgsEx(T sender, string? propertyName, TValue value)
        : base(sender, propertyName, value)
    {
        propertyValue = value;
    }

    public new TValue PropertyValue => propertyValue;
}
