/*
 * Checks how AttributionWrapper hands events, ad revenue and the push token to an attribution
 * service. Start registers two recording fakes with the engine, makes analytics ready, adds the
 * wrapper and runs two frames; the tests then use the wrapper's static calls and read what the
 * fakes recorded. The services are registered before the wrapper is added, because it can
 * initialise during that very call. The game returned by Start belongs to the caller, who has to
 * dispose it.
 */
using System.Globalization;
using Farrowdale.AttributionWrapperNS;
using Kiln;
using Kiln.Services;

namespace Framework.Tests.Analytics;

public class AttributionWrapperTests
{
    sealed class FakeAttribution : IAttributionService
    {
        public readonly List<(string Name, Dictionary<string, string> Values)> Events = new();
        public readonly List<(string Network, AdRevenueNetworkType Type, double Revenue, string Currency, Dictionary<string, string> Parameters)> Revenue = new();
        public readonly List<string> Tokens = new();
        public string? DevKey;
        public bool ThrowOnPurchaseConnector;
        /// <summary>
        /// Empty accessors accept a subscription and discard it, so this fake never answers a
        /// request.
        /// </summary>
        public event EventHandler<AttributionRequestResponse>? RequestResponse { add { } remove { } }

        public void SetDebug(bool debug) { }
        public void Init(string devKey, string appId, IAttributionConversionListener? conversionListener) => DevKey = devKey;
        public void StartPurchaseConnector(bool sandbox, bool a, bool b, IPurchaseRevenueValidationListener? l)
        {
            // Stands for a platform without a store, and is thrown in the middle of the wrapper's
            // start-up to see whether the rest goes on.
            if (ThrowOnPurchaseConnector) throw new PlatformNotSupportedException("no store here");
        }
        public void StartObservingTransactions() { }
        public void StartAdRevenue(bool debug) { }
        public void Start() { }
        /// <summary>
        /// Copies the values, so a dictionary the caller reuses or changes afterwards cannot alter
        /// the record. The lock allows calls from several threads.
        /// </summary>
        public void LogEvent(string name, IReadOnlyDictionary<string, string> values) { lock (Events) Events.Add((name, new(values))); }
        public void LogAdRevenue(string network, AdRevenueNetworkType type, double revenue, string currency, IReadOnlyDictionary<string, string> p)
        {
            lock (Revenue) Revenue.Add((network, type, revenue, currency, new(p)));
        }
        public void SetUninstallToken(string token) { lock (Tokens) Tokens.Add(token); }
        public void WriteLog(string tag, string text) { }
    }

    sealed class FakeMessaging : IMessaging
    {
        /// <summary>
        /// The handlers are kept in a public field because an event can be raised only from inside
        /// its own class, and the token test has to raise it from a thread it controls.
        /// </summary>
        public EventHandler<string>? Handlers;
        public event EventHandler<string>? TokenReceived { add => Handlers += value; remove => Handlers -= value; }
    }

    /// <summary>
    /// Pass false to leave the wrapper uninitialised; the test then calls Initialize itself.
    /// </summary>
    static (FakeGame Game, FakeAttribution Sdk, FakeMessaging Messaging) Start(bool initialize = true)
    {
        var game = new FakeGame();
        var sdk = new FakeAttribution();
        var messaging = new FakeMessaging();
        game.Engine.Services.Add<IAttributionService>(sdk);
        game.Engine.Services.Add<IMessaging>(messaging);
        game.MakeReady();
        // The settings go in through the callback because they must be there before the wrapper
        // starts: another test below finds Initialized true straight after Add, with no frame run.
        new Entity("AttributionWrapper").Add<AttributionWrapper>(w => { w.initializeAutomatically = initialize; w.devKey = "key-from-settings"; w.appID = "app"; });
        game.Host.Run(2);
        return (game, sdk, messaging);
    }

    [Fact]
    public void Mediation_revenue_reaches_the_revenue_module_and_goes_out_as_an_event_with_seven_decimals()
    {
        var (game, sdk, _) = Start();
        // A variable from a deconstruction cannot be declared with using, so a second one is
        // declared just to dispose the game at the end of the test.
        using var _game = game;
        // The empty event name makes the wrapper use "show_ad". The extra attr_quantity of "5"
        // clashes with a key the wrapper fills itself, and the wrapper's "1" has to win.
        AttributionWrapper.TrackRevenueMediation(0.00123, "USD", "", new Dictionary<string, string> { ["ad_unit_id"] = "unit-1", ["attr_quantity"] = "5" });
        var r = Assert.Single(sdk.Revenue);
        Assert.Equal(("mediation", AdRevenueNetworkType.Mediation, 0.00123, "USD"), (r.Network, r.Type, r.Revenue, r.Currency));
        // A clashing extra key is dropped, not thrown on the ad SDK's thread.
        Assert.Equal("1", r.Parameters["attr_quantity"]);
        Assert.Equal("unit-1", r.Parameters["ad_unit_id"]);
        var e = Assert.Single(sdk.Events);
        Assert.Equal("show_ad", e.Name);
        Assert.Equal("0.0012300", e.Values["revenue"]);
        Assert.Equal("USD", e.Values["attr_currency"]);
    }

    [Fact]
    public void Direct_revenue_comes_in_micros_and_reports_as_currency_units()
    {
        var (game, sdk, _) = Start();
        using var _game = game;
        // The amount is in millionths: 1230 / 1,000,000 = 0.00123, which is written with seven
        // decimals as 0.0012300.
        AttributionWrapper.TrackRevenueDirect(1230, "EUR", "direct_paid", null);
        Assert.Equal(0.00123, Assert.Single(sdk.Revenue).Revenue, 12);
        var e = Assert.Single(sdk.Events);
        Assert.Equal(("direct_paid", "0.0012300", "direct_revenue"), (e.Name, e.Values["revenue"], e.Values["attr_content_type"]));
    }

    [Fact]
    public void Numbers_in_events_are_written_the_same_whatever_the_locale()
    {
        var (game, sdk, _) = Start();
        using var _game = game;
        var previous = CultureInfo.CurrentCulture;
        // The invariant culture is read-only, so a clone is changed to use a decimal comma. Any
        // number formatted with the current culture would then come out as "12,5" and fail below.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = comma;
        try
        {
            AttributionWrapper.LogEvent("level_time", "seconds", 12.5);
            AttributionWrapper.TrackRevenueMediation(0.5, "USD", "show_ad", null);
        }
        finally { CultureInfo.CurrentCulture = previous; }
        Assert.Equal("12.5", sdk.Events[0].Values["seconds"]);
        Assert.Equal("0.5000000", sdk.Events[1].Values["revenue"]);
    }

    [Fact]
    public void Events_wait_for_initialisation_but_revenue_reports_do_not()
    {
        var (game, sdk, _) = Start(initialize: false);
        using var _game = game;
        AttributionWrapper.LogEvent("in_background");
        AttributionWrapper.TrackRevenueMediation(0.01, "USD", "", null);
        // Covers both calls: the plain event and the event that goes with the revenue are held
        // back, while the revenue report itself gets through.
        Assert.Empty(sdk.Events);
        Assert.Single(sdk.Revenue);
        AttributionWrapper.Instance!.Initialize();
        Assert.True(AttributionWrapper.Initialized);
        AttributionWrapper.LogEvent("in_background");
        // A single event after initialising shows that the earlier ones were dropped and not
        // queued. An event without parameters arrives with one pair whose key and value are both
        // empty.
        var e = Assert.Single(sdk.Events);
        Assert.Equal(("in_background", ""), (e.Name, e.Values[""]));
    }

    [Fact]
    public void A_failing_purchase_connector_is_logged_and_the_rest_starts()
    {
        // Set up by hand because Start always uses a fake that does not throw. No messaging
        // service is registered here, and the wrapper has to manage without it.
        using var game = new FakeGame();
        using var log = new LogCapture();
        var sdk = new FakeAttribution { ThrowOnPurchaseConnector = true };
        game.Engine.Services.Add<IAttributionService>(sdk);
        new Entity("AttributionWrapper").Add<AttributionWrapper>(w => w.devKey = "k");
        Assert.True(AttributionWrapper.Initialized);
        Assert.Equal(1, log.Count(LogLevel.Warning, "purchase connector failed to start"));
    }

    [Fact]
    public void The_push_token_reaches_the_uninstall_measurement_from_the_messaging_thread_and_is_never_logged()
    {
        var (game, sdk, messaging) = Start();
        using var _game = game;
        using var log = new LogCapture();
        game.Host.Run(2);
        Assert.NotNull(messaging.Handlers);
        const string token = "push-token-0123456789abcdef";
        // Raises the token away from the main thread, as a messaging library may do. Join makes
        // sure the handler has finished before the recorded tokens and log lines are read.
        var worker = new Thread(() => messaging.Handlers!(messaging, token));
        worker.Start();
        worker.Join();
        Assert.Equal([token], sdk.Tokens);
        lock (log.Lines) Assert.DoesNotContain(log.Lines, l => l.Text.Contains(token, StringComparison.Ordinal));
        // Shows first that the key reached the service, so its absence from the wrapper's text
        // below is not just the result of an unset key.
        Assert.Equal("key-from-settings", sdk.DevKey);
        Assert.DoesNotContain("key-from-settings", AttributionWrapper.Instance!.ToString());
    }
}
