/*
 * Drives the static event bus by hand and checks when, to whom and with which argument object it
 * delivers. An argument comes from Take, is given its content by Fill, is queued by Fire and
 * reaches the handlers in a Step after the frame has advanced. The engine and the bus are shared
 * static state, so the tests that use the bus call Fresh first, and NextFrame then advances the
 * frame before it steps the bus.
 */
using Cabline.Game.Services;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Tests.Services;

/// <summary>The event bus: delivery in a later step, recycled arguments, handlers by object and operation.</summary>
[Collection("Global state")]
public sealed class EventBusTests
{
    private sealed class Listener
    {
        /// <summary>
        /// Holds product values and not the arguments, because the bus reuses an argument object
        /// after delivery.
        /// </summary>
        public readonly List<BuyProduct> Got = new();

        /// <summary>
        /// The cast throws if this handler is subscribed under the id of another event class.
        /// </summary>
        public void OnShop(object? sender, GameEventArgs e) => Got.Add(((EventShopAdSuccessArgs)e)._product);
    }

    /// <summary>
    /// Handlers or queued events left by an earlier test would change the counts and deliveries
    /// checked here.
    /// </summary>
    private static void Fresh()
    {
        Engine.Reset();
        EventBus.Reset();
    }

    /// <summary>
    /// The order matters: a step in the same frame as the Fire delivers nothing, so the frame has
    /// to advance first.
    /// </summary>
    private static void NextFrame()
    {
        Engine.RunFrame();
        EventBus.Step();
    }

    [Fact]
    public void The_two_event_classes_have_different_ids_taken_from_their_classes()
    {
        // The ids are hash codes of the types, which the language does not promise to be distinct,
        // so the difference is checked.
        Assert.NotEqual(EventShopAdSuccessArgs.EventId, EventGameAdSuccessArgs.EventId);
        Assert.Equal(typeof(EventShopAdSuccessArgs).GetHashCode(), new EventShopAdSuccessArgs().Id);
        Assert.Equal(typeof(EventGameAdSuccessArgs).GetHashCode(), new EventGameAdSuccessArgs().Id);
    }

    [Fact]
    public void A_fired_event_reaches_its_handlers_in_the_step_of_a_later_frame_and_only_those_of_its_id()
    {
        Fresh();
        var shop = new Listener();
        int games = 0;
        EventBus.Subscribe(EventShopAdSuccessArgs.EventId, shop.OnShop);
        EventBus.Subscribe(EventGameAdSuccessArgs.EventId, (_, _) => games++);

        var e = EventBus.Take<EventShopAdSuccessArgs>();
        e.Fill(BuyProduct.TrainStop);
        EventBus.Fire(this, e);
        // No frame has passed since Fire, so this step must leave the event queued.
        EventBus.Step();
        Assert.Empty(shop.Got);

        NextFrame();
        Assert.Equal(new[] { BuyProduct.TrainStop }, shop.Got);
        Assert.Equal(0, games);
        // A further step shows that delivery removed the event from the queue.
        NextFrame();
        Assert.Single(shop.Got);
    }

    [Fact]
    public void A_delivered_argument_is_recycled_and_keeps_its_last_product_until_filled_again()
    {
        Fresh();
        var first = EventBus.Take<EventShopAdSuccessArgs>();
        first.Fill(BuyProduct.Money250K);
        EventBus.Fire(null, first);
        // The first argument is still queued here, so Take must give out another object; reusing
        // it would overwrite an undelivered event.
        Assert.NotSame(first, EventBus.Take<EventShopAdSuccessArgs>());
        NextFrame();

        var again = EventBus.Take<EventShopAdSuccessArgs>();
        Assert.Same(first, again);
        // A caller who takes an argument and forgets Fill would send this old product again.
        Assert.Equal(BuyProduct.Money250K, again._product);
        Assert.NotSame(again, EventBus.Take<EventShopAdSuccessArgs>());
    }

    [Fact]
    public void A_new_delegate_naming_the_same_object_and_operation_is_the_same_handler()
    {
        Fresh();
        var listener = new Listener();
        int id = EventShopAdSuccessArgs.EventId;
        EventBus.Subscribe(id, listener.OnShop);
        // Delegates are equal when target and method are equal, so this separate object counts as
        // the handler already held.
        EventBus.Subscribe(id, new GameEventHandler(listener.OnShop));
        Assert.Equal(1, EventBus.HandlerCount(id));

        var other = new Listener();
        EventBus.Subscribe(id, other.OnShop);
        // The other listener has the same method but a different target, so it must survive this
        // removal.
        EventBus.Unsubscribe(id, new GameEventHandler(listener.OnShop));
        Assert.Equal(1, EventBus.HandlerCount(id));

        var e = EventBus.Take<EventShopAdSuccessArgs>();
        e.Fill(BuyProduct.Money50K);
        EventBus.Fire(null, e);
        NextFrame();
        Assert.Empty(listener.Got);
        Assert.Single(other.Got);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_get_the_event()
    {
        Fresh();
        var listener = new Listener();
        int id = EventShopAdSuccessArgs.EventId;
        // Subscribed ahead of the listener, so that delivery in subscription order meets the
        // exception first.
        EventBus.Subscribe(id, (_, _) => throw new InvalidOperationException("broken handler"));
        EventBus.Subscribe(id, listener.OnShop);
        EventBus.Fire(null, EventBus.Take<EventShopAdSuccessArgs>());
        NextFrame();
        Assert.Single(listener.Got);
        Assert.Contains(Log.Lines, l => l.Contains("broken handler", StringComparison.Ordinal));
    }

    [Fact]
    public void An_event_fired_by_a_handler_waits_for_the_next_step()
    {
        Fresh();
        var listener = new Listener();
        EventBus.Subscribe(EventGameAdSuccessArgs.EventId, (_, _) =>
        {
            var e = EventBus.Take<EventShopAdSuccessArgs>();
            e.Fill(BuyProduct.TrainBrake);
            EventBus.Fire(null, e);
        });
        EventBus.Subscribe(EventShopAdSuccessArgs.EventId, listener.OnShop);
        EventBus.Fire(null, EventBus.Take<EventGameAdSuccessArgs>());
        NextFrame();
        Assert.Empty(listener.Got);
        // The first step delivered the game event and left the shop event, fired during that
        // delivery, in the queue.
        Assert.Equal(1, EventBus.Pending);
        NextFrame();
        Assert.Equal(new[] { BuyProduct.TrainBrake }, listener.Got);
    }
}
