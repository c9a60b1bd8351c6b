using System.ComponentModel;

namespace Brightfern;

/// <summary>Set-if-changed for property setters that raise a property-changed event.</summary>
public static class NotifyPropertyChanged_Extensions
{
    /// <summary>
    /// Stores <paramref name="newValue"/> in <paramref name="field"/> when it differs (by value equality)
    /// and then raises <paramref name="handler"/> with <paramref name="source"/> as sender.
    /// <paramref name="marker"/> names the property being set (pass <c>nameof(Property)</c>).
    /// </summary>
    public static void SetPropertyValue<T, TValue>(
        this T source, ref TValue field, TValue newValue, string marker, PropertyChangedEventHandler? handler)
    {
        if (EqualityComparer<TValue>.Default.Equals(field, newValue))
        {
            return;
        }

        field = newValue;
        handler?.Invoke(source, new PropertyChangedEventArgsEx<T, TValue>(source, GetPropertyName(marker), newValue));
    }

    /// <summary>Same as above with a hook that receives only the event arguments.</summary>
    public static void SetPropertyValue<T, TValue>(
        this T source, ref TValue field, TValue newValue, string marker, Action<PropertyChangedEventArgs>? hook)
    {
        PropertyChangedEventHandler? handler = hook == null ? null : (_, e) => hook(e);
        source.SetPropertyValue(ref field, newValue, marker, handler);
    }

    /// <summary>The name of the property <paramref name="marker"/> identifies: the marker is the name itself.</summary>
    public static string GetPropertyName(string marker) => marker;
}
