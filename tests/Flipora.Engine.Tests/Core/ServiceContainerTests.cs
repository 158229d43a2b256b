using Flipora.Engine.Core;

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
        // Find answers null for a missing service, where Get throws.
        Assert.Null(Runtime.Services.Find<IChime>());
    }

    [Fact]
    public void In_a_players_run_a_missing_service_is_logged_once_and_its_stand_in_serves()
    {
        Runtime.Services.FailOnMissing = false;
        Runtime.Services.AddStandIn<IChime>(() => new Chime("silence"));

        Assert.Equal("silence", Runtime.Services.Get<IChime>().Ring());
        // The second lookup is there to show that the error is not logged again.
        Assert.Equal("silence", Runtime.Services.Get<IChime>().Ring());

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

        // Removing the replaced instance must change nothing, or an owner that shuts down late
        // would unregister its successor.
        Runtime.Services.Remove<IChime>(first);
        Assert.Same(second, Runtime.Services.Get<IChime>());

        Runtime.Services.Remove<IChime>(second);
        Assert.Null(Runtime.Services.Find<IChime>());
    }

    [Fact]
    public void A_reset_forgets_every_service_and_makes_lookups_strict_again()
    {
        Runtime.Services.FailOnMissing = false;
        Runtime.Services.Add<IChime>(new Chime("x"));

        // FailOnMissing was turned off above, so finding it true afterwards shows that the reset
        // restores it.
        Runtime.Reset();

        Assert.Null(Runtime.Services.Find<IChime>());
        Assert.True(Runtime.Services.FailOnMissing);
    }
}
