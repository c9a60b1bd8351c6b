/*
 * Checks which objects in the scene a touch reaches, by placing boxes at chosen depths and layers
 * and touching the screen around its centre. `Place` gives the receivers one shared journal, which
 * shows the order in which different boxes were asked, while the fixture's `Next` listener shows
 * what was left over for it. The last test needs no scene and sorts ray hits directly.
 */
using System.Numerics;
using DinoCare.Engine.Physics;

namespace DinoCare.Game.Tests.Input;

public sealed class PickingTests : IDisposable
{
    private readonly TouchFixture _f = new();
    private readonly List<string> _asked = [];

    public void Dispose() => _f.Dispose();

    // Two boxes on the line of sight, "near" at depth 5 and "far" at depth 10. Near: its layer, and what it
    // carries ("receiver+" takes the tap, "receiver" declines, "delegate" has no receiver, "bare" has no delegate).
    [Theory]
    [InlineData(Layers.Component, "receiver+", false, "near", false)]
    [InlineData(Layers.Component, "receiver", true, "near far", false)]
    [InlineData(Layers.Entity, "receiver", false, "near far", true)]
    [InlineData(Layers.Default, "receiver+", true, "far", false)]
    [InlineData(Layers.IgnoreRaycast, "receiver+", true, "far", false)]
    [InlineData(Layers.Entity, "delegate", true, "far", false)]
    [InlineData(Layers.Entity, "bare", false, "far", true)]
    public void A_tap_is_offered_nearest_first_on_the_two_layers_until_a_receiver_takes_it(
        int nearLayer, string near, bool farTakes, string asked, bool reachesNextListener)
    {
        // The far box is placed first, so that the order cannot come from the order of creation.
        Place("far", 10, Layers.Entity, "receiver", farTakes);
        // "receiver+" is split in two: the trimmed word says what the box carries, and the plus
        // makes its receiver take the event.
        Place("near", 5, nearLayer, near.TrimEnd('+'), near.EndsWith('+'));

        _f.Driver.Tap(TouchFixture.Centre);

        // Keeps the tap entries and cuts off the kind, so "near:Tap" and "far:Tap" become "near
        // far".
        Assert.Equal(asked, string.Join(' ', _asked.Where(a => a.EndsWith(":Tap", StringComparison.Ordinal)).Select(a => a[..^":Tap".Length])));
        Assert.Equal(reachesNextListener, _f.Next.Seen.Contains("Tap"));
    }

    [Fact]
    public void A_pinch_is_never_picked_and_goes_to_the_next_listener()
    {
        // This receiver would take anything offered to it, so a pinch that was picked would show
        // in its list and be missing from `Next`.
        var machine = Place("machine", 5, Layers.Component, "receiver", takes: true)!;
        _f.Driver.Press(0, TouchFixture.Centre - new Vector2(60, 0));
        _f.Driver.Press(1, TouchFixture.Centre + new Vector2(60, 0));
        _f.Driver.Move(1, new Vector2(40, 0), 4);
        _f.Driver.Release(1);
        _f.Driver.Release(0);

        Assert.DoesNotContain(machine.Asked, a => a.StartsWith("Pinch", StringComparison.Ordinal));
        Assert.Equal("Pinch:Started Pinch:Updated Pinch:Ended", string.Join(' ', _f.Next.Seen.Where(s => s.StartsWith("Pinch", StringComparison.Ordinal)).Distinct()));
        // The fingers start 120 px apart and end 160 px apart.
        Assert.Equal(40f, _f.Next.PinchSum, 3);
    }

    [Fact]
    public void The_rays_hits_are_sorted_nearest_first_keeping_equal_distances_in_order()
    {
        var sorter = new RaySorter();
        var hits = new List<RaycastHit>
        {
            new(null!, Vector3.Zero, Vector3.UnitZ, 7f),
            new(null!, Vector3.UnitX, Vector3.UnitZ, 2f),
            new(null!, Vector3.UnitY, Vector3.UnitZ, 7f),
            new(null!, Vector3.Zero, Vector3.UnitZ, 0.5f),
        };

        sorter.Sort(hits);

        Assert.Equal([0.5f, 2f, 7f, 7f], hits.Select(h => h.Distance));
        // The points tell the two hits at distance 7 apart: the one listed first must stay first.
        // Compare gives 0 for them, so it is Sort that has to keep their order.
        Assert.Equal([Vector3.Zero, Vector3.UnitY], hits.Skip(2).Select(h => h.Point));
        Assert.Equal(0, sorter.Compare(hits[2], hits[3]));
    }

    private Receiver? Place(string name, float z, int layer, string carries, bool takes)
    {
        // "receiver" sets up both the delegate and the receiver, "delegate" leaves out the
        // receiver, and "bare" leaves out both. A null result has nothing to connect to the
        // journal.
        var r = _f.Place(name, z, layer, withDelegate: carries != "bare", withReceiver: carries == "receiver", takes: takes);
        if (r != null)
        {
            r.Journal = _asked;
        }

        return r;
    }
}
