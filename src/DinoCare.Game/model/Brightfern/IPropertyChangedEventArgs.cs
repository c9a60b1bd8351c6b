namespace Brightfern;

/// <summary>A property change: which property, and its new value.</summary>
public interface IPropertyChangedEventArgs
{
    string? PropertyName { get; }

    object? PropertyValue { get; }
}

/// <summary>A property change of a <typeparamref name="T"/>.</summary>
public interface IPropertyChangedEventArgs<out T> : IPropertyChangedEventArgs
{
    T Sender { get; }
}

/// <summary>A property change of a <typeparamref name="T"/> with the value typed.</summary>
public interface IPropertyChangedEventArgs<out T, out TValue> : IPropertyChangedEventArgs<T>
{
    new TValue PropertyValue { get; }
}
