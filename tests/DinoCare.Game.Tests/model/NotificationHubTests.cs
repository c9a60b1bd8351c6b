/*
 * Checks the notification hub, which keeps one template message per type in msgTemplates, with the
 * handlers subscribed to that type. Subscribe and Unsubscribe change the template, while
 * Notification hands out a separate copy whose Broadcast calls the handlers. That split is why
 * changes made during a broadcast wait for the next one. Handlers write to a shared log, so each
 * test reads delivery and order from a single list.
 */
using DinoCare.Game;

namespace DinoCare.Game.Tests.Model;

public sealed class NotificationHubTests
{
    private readonly SubjectAggregation _hub = new();
    private readonly List<string> _log = [];

    [Fact]
    public void Subscribing_twice_leaves_one_entry_and_one_unsubscribe_removes_it()
    {
        var a = new Recorder("a", _log);
        Assert.True(_hub.Subscribe<UserInfoDidUpdate>(a));
        Assert.True(_hub.Subscribe<UserInfoDidUpdate>(a));
        Broadcast();
        Assert.Equal(["a"], _log);

        Assert.True(_hub.Unsubscribe<UserInfoDidUpdate>(a));
        Assert.True(_hub.Unsubscribe<UserInfoDidUpdate>(a)); // no longer there: still true
        Broadcast();
        // Still the single entry from the first broadcast, so the second one reached nobody.
        Assert.Equal(["a"], _log);
    }

    [Fact]
    public void A_type_nobody_subscribed_to_stays_out_of_the_hub()
    {
        // This functor was never subscribed. Removing it still succeeds, and neither this call nor
        // Notification may create an entry for the type.
        Assert.True(_hub.Unsubscribe(new NotificationFunctor<HomePageDidUpdate>(m => _log.Add("a"))));
        var message = _hub.Notification<HomePageDidUpdate>();
        Assert.Empty(message.handlers);
        message.Broadcast();

        Assert.Empty(_log);
        Assert.Empty(_hub.msgTemplates);
    }

    [Fact]
    public void Each_type_has_its_own_handlers()
    {
        _hub.Subscribe<UserInfoDidUpdate>(new Recorder("user", _log));
        _hub.Subscribe<HomePageDidUpdate>(m => _log.Add("home"));

        _hub.Notification<HomePageDidUpdate>().Broadcast();
        Broadcast();

        Assert.Equal(["home", "user"], _log);
        Assert.Equal(2, _hub.msgTemplates.Count);
    }

    [Fact]
    public void A_broadcast_delivers_one_fresh_copy_carrying_the_view_model_in_subscription_order()
    {
        var received = new List<UserInfoDidUpdate>();
        _hub.Subscribe<UserInfoDidUpdate>(m => received.Add(m));
        _hub.Subscribe<UserInfoDidUpdate>(m => received.Add(m));
        // Read after subscribing, because the entry for a type exists only once something has
        // subscribed to it.
        var template = (UserInfoDidUpdate)_hub.msgTemplates[typeof(UserInfoDidUpdate)]!;
        var vm = new UserView();

        var message = _hub.Notification<UserInfoDidUpdate>();
        message.ViewModel(vm).Broadcast();

        Assert.NotSame(template, message);
        Assert.Equal([message, message], received);
        Assert.Same(vm, received[0].vm);
        // The view model was set on the copy alone. If it reached the template, later messages
        // would carry it without asking.
        Assert.Null(template.vm);
    }

    public static TheoryData<string> ChangesDuringBroadcast => ["unsubscribe self", "unsubscribe later", "subscribe new"];

    [Theory]
    [MemberData(nameof(ChangesDuringBroadcast))]
    public void Changes_made_during_a_broadcast_apply_from_the_next_one(string change)
    {
        var c = new Recorder("c", _log);
        var d = new Recorder("d", _log);
        // Declared before the call because the handler refers to its own subscription. It is
        // assigned by the time a broadcast runs the handler.
        NotificationFunctor<UserInfoDidUpdate>? a = null;
        a = _hub.Subscribe<UserInfoDidUpdate>(m =>
        {
            _log.Add("a");
            switch (change)
            {
                case "unsubscribe self":
                    _hub.Unsubscribe(a!);
                    break;
                case "unsubscribe later":
                    _hub.Unsubscribe(c);
                    break;
                default:
                    _hub.Subscribe(d);
                    break;
            }
        });
        _hub.Subscribe<UserInfoDidUpdate>(new Recorder("b", _log));
        _hub.Subscribe(c);

        Broadcast();
        // The first round is the same in all three cases: c still runs after being unsubscribed,
        // and d does not run yet.
        Assert.Equal(["a", "b", "c"], _log);

        _log.Clear();
        Broadcast();
        // In the last case a subscribes d again during this round, which is harmless because a
        // repeated subscription leaves one entry.
        string[] second = change switch
        {
            "unsubscribe self" => ["b", "c"],
            "unsubscribe later" => ["a", "b"],
            _ => ["a", "b", "c", "d"],
        };
        Assert.Equal(second, _log);
    }

    [Fact]
    public void An_empty_entry_refuses_subscriptions()
    {
        // A key with a null template differs from a missing key: subscribing is refused, while
        // unsubscribing and broadcasting still work and reach nobody.
        _hub.msgTemplates[typeof(UserInfoDidUpdate)] = null;
        Assert.False(_hub.Subscribe<UserInfoDidUpdate>(new Recorder("a", _log)));
        Assert.True(_hub.Unsubscribe<UserInfoDidUpdate>(new Recorder("a", _log)));
        Broadcast();
        Assert.Empty(_log);
    }

    [Fact]
    public void Notify_delivers_to_one_handler_and_Clone_snapshots_the_list()
    {
        var subject = new UserInfoDidUpdate();
        var a = new Recorder("a", _log);
        subject.Subscribe(a);
        // Taken between the two subscriptions, so the copy knows a but not b.
        var copy = subject.Clone();
        subject.Subscribe(new Recorder("b", _log));

        copy.Broadcast();
        // Notify calls the given handler although it is not in the list, leaves the subscribed
        // ones alone and ignores null.
        subject.Notify(new Recorder("n", _log));
        subject.Notify(null);

        Assert.Equal(["a", "n"], _log);
        Assert.Same(copy, copy.self);
        Assert.NotSame(subject.handlers, copy.handlers);
    }

    private void Broadcast() => _hub.Notification<UserInfoDidUpdate>().Broadcast();

    private sealed class Recorder(string name, List<string> log) : INotificationHandler<UserInfoDidUpdate>
    {
        public void OnNotify(UserInfoDidUpdate message) => log.Add(name);
    }
}
