using Flipora.Engine.Core;
using Flipora.Tests;

namespace Flipora.Engine.Tests.Core;

public sealed class ServiceContainerTests : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _log = [];

    public ServiceContainerTests()
    {
        Runtime.Reset();
        Log.WriteToConsole = false;
        Log.AddListener((level, message) => _log.Add((level, message)));
    }

    public void Dispose()
    {
        Runtime.Reset();
        Log.WriteToConsole = true;
    }

    private interface IChime
    {
        string Ring();
    }

    private sealed class Chime(string sound) : IChime
    {
        public string Ring() => sound;
    }

    [Fact]
    public void A_lookup_of_a_service_never_registered_fails_naming_the_service()
    {
        var missing = Assert.Throws<MissingServiceException>(() => Runtime.Services.Get<IChime>());

        Assert.Equal("The service IChime was never registered for this run", missing.Message);
        Assert.False(Runtime.Services.TryGet<IChime>(out _));
    }

    [Fact]
    public void In_a_players_run_a_missing_service_is_logged_once_and_its_stand_in_serves()
    {
        // The assembly fails a test on a logged error it did not declare, so the error provoked
        // below is announced first.
        using var expected = LogErrors.Expect("IChime was never registered");
        Runtime.Services.FailOnMissing = false;
        Runtime.Services.AddStandIn<IChime>(() => new Chime("silence"));

        Assert.Equal("silence", Runtime.Services.Get<IChime>().Ring());
        Assert.Equal("silence", Runtime.Services.Get<IChime>().Ring());

        // Two lookups were made but one error is logged: the second is served without a new
        // report.
        var error = Assert.Single(_log, l => l.Level == LogLevel.Error);
        Assert.Contains("IChime was never registered", error.Message);
    }

    [Fact]
    public void A_service_without_a_stand_in_fails_even_in_a_players_run()
    {
        Runtime.Services.FailOnMissing = false;

        Assert.Throws<MissingServiceException>(() => Runtime.Services.Get<IChime>());
    }

    [Fact]
    public void The_last_registration_wins_and_only_the_registered_one_unregisters_itself()
    {
        var first = new Chime("first");
        var second = new Chime("second");
        Runtime.Services.Add<IChime>(first);
        Runtime.Services.Add<IChime>(second);

        // Removal takes effect only for the instance now registered. The first was already
        // replaced, so a late removal of it must not take its successor away.
        Runtime.Services.Remove<IChime>(first);
        Assert.Same(second, Runtime.Services.Get<IChime>());

        Runtime.Services.Remove<IChime>(second);
        Assert.False(Runtime.Services.TryGet<IChime>(out _));
    }

    [Fact]
    public void A_reset_forgets_every_service_and_makes_lookups_strict_again()
    {
        Runtime.Services.FailOnMissing = false;
        Runtime.Services.Add<IChime>(new Chime("x"));

        // Declared before the reset so that the Find below shows the declaration is forgotten too:
        // it throws instead of returning null.
        Runtime.Services.DeclareOptional<IChime>();

        Runtime.Reset();

        Assert.False(Runtime.Services.TryGet<IChime>(out _));
        Assert.True(Runtime.Services.FailOnMissing);
        Assert.Throws<InvalidOperationException>(() => Runtime.Services.Find<IChime>());
    }

    [Fact]
    public void Only_a_service_declared_optional_may_be_looked_up_as_possibly_absent()
    {
        var undeclared = Assert.Throws<InvalidOperationException>(() => Runtime.Services.Find<IChime>());
        Assert.Contains("IChime is not declared optional", undeclared.Message);

        Runtime.Services.DeclareOptional<IChime>();
        Assert.Null(Runtime.Services.Find<IChime>());
        var chime = new Chime("ding");
        Runtime.Services.Add<IChime>(chime);
        Assert.Same(chime, Runtime.Services.Find<IChime>());
    }

    private sealed class Bell : Behaviour
    {
        public Bell? SeenInAwake;

        /// <summary>
        /// Get throws when nothing serves, so this line passes only if the component is registered
        /// before its Awake runs inside AddComponent.
        /// </summary>
        protected internal override void Awake() => SeenInAwake = Runtime.Services.Get<Bell>();
    }

    [Fact]
    public void A_placed_component_serves_from_before_its_awake_until_it_is_destroyed()
    {
        Runtime.Services.DeclarePlaced<Bell>();
        var bell = new GameObject("Bell").AddComponent<Bell>();

        Assert.Same(bell, bell.SeenInAwake);
        Assert.Same(bell, Runtime.Services.Get<Bell>());

        EngineObject.Destroy(bell.GameObject);
        // No frame runs in this test, so the destruction that the end of a frame would complete is
        // flushed by hand.
        Runtime.FlushDestroyed();

        Assert.Throws<MissingServiceException>(() => Runtime.Services.Get<Bell>());
    }

    private sealed class Lamp : Behaviour;

    [Fact]
    public void Of_placed_variants_that_follow_enabling_the_one_enabled_last_serves_and_a_destroyed_other_leaves_it()
    {
        // With followsEnable, the order of enabling decides who serves, not the order of creation.
        Runtime.Services.DeclarePlaced<Lamp>(followsEnable: true);
        var first = new GameObject("First").AddComponent<Lamp>();
        var second = new GameObject("Second").AddComponent<Lamp>();
        Assert.Same(second, Runtime.Services.Get<Lamp>());

        // Switching the first off and on makes it the latest enabled, so it takes over from the
        // second although it was created earlier.
        first.GameObject.SetActive(false);
        first.GameObject.SetActive(true);
        Assert.Same(first, Runtime.Services.Get<Lamp>());

        // The second no longer serves, so its destruction must leave the first in place.
        EngineObject.Destroy(second.GameObject);
        Runtime.FlushDestroyed();
        Assert.Same(first, Runtime.Services.Get<Lamp>());
    }
}
