/*
 * Checks the SetPropertyValue extension, which compares, stores and then reports a change through
 * an event handler or a plain hook, and the typed event arguments it creates. Those arguments can
 * hold a value directly or compute it from the sender when first read.
 */
using System.ComponentModel;
using Brightfern;

namespace DinoCare.Game.Tests.Model;

public sealed class PropertyChangedTests
{
    [Theory]
    [InlineData("Rex", "Rex", false)]
    [InlineData("Rex", "Trike", true)]
    [InlineData(null, "Trike", true)]
    [InlineData("Rex", null, true)]
    [InlineData(null, null, false)]
    public void SetPropertyValue_stores_and_raises_only_on_change(string? initial, string? next, bool raised)
    {
        // The constructor fills the field directly, so the starting value raises nothing.
        var pet = new Pet(initial);
        var events = new List<(object? Sender, PropertyChangedEventArgs Args)>();
        pet.PropertyChanged += (s, e) => events.Add((s, e));

        pet.Name = next;

        Assert.Equal(next, pet.Name);
        Assert.Equal(raised ? 1 : 0, events.Count);
        if (raised)
        {
            var (sender, args) = events[0];
            Assert.Same(pet, sender);
            Assert.Equal(nameof(Pet.Name), args.PropertyName);
            var typed = Assert.IsAssignableFrom<IPropertyChangedEventArgs<Pet, string?>>(args);
            Assert.Same(pet, typed.Sender);
            Assert.Equal(next, typed.PropertyValue);
            // The same value must also be readable through the untyped interface, which the cast
            // selects.
            Assert.Equal(next, ((IPropertyChangedEventArgs)typed).PropertyValue);
        }
    }

    [Fact]
    public void The_hook_overload_receives_the_arguments_and_no_hook_is_fine()
    {
        var pet = new Pet("Rex");
        int age = 3;
        var seen = new List<PropertyChangedEventArgs>();

        pet.SetPropertyValue(ref age, 4, "Age", e => seen.Add(e));
        pet.SetPropertyValue(ref age, 4, "Age", e => seen.Add(e));
        // The cast picks the hook overload, as a bare null would fit the event handler overload
        // too. The value is stored even with no hook.
        pet.SetPropertyValue(ref age, 5, "Age", (Action<PropertyChangedEventArgs>?)null);

        Assert.Equal(5, age);
        var only = Assert.Single(seen);
        Assert.Equal("Age", only.PropertyName);
        Assert.Equal(4, ((IPropertyChangedEventArgs<Pet, int>)only).PropertyValue);
    }

    [Fact]
    public void A_computed_value_is_read_once_on_first_use()
    {
        var pet = new Pet("Rex");
        int reads = 0;
        // The reader runs at the first read, after the rename, so it yields "Trike" and not "Rex".
        // That result is kept when the name changes again.
        var args = new PropertyChangedEventArgsEx<Pet>(pet, "Name", p =>
        {
            reads++;
            return p.Name;
        });

        Assert.Equal(0, reads);
        pet.Name = "Trike";
        Assert.Equal("Trike", args.PropertyValue);
        pet.Name = "Steg";
        Assert.Equal("Trike", args.PropertyValue);
        Assert.Equal(1, reads);
    }

    private sealed class Pet(string? name)
    {
        private string? _name = name;

        public event PropertyChangedEventHandler? PropertyChanged;

        public string? Name
        {
            get => _name;
            // The explicit "this" is needed to call an extension method from inside the class.
            // PropertyChanged is null while nobody listens.
            set => this.SetPropertyValue(ref _name, value, nameof(Name), PropertyChanged);
        }
    }
}
