/*
 * Tests the local ad service by moving a fake clock: an ad is created, listened to and loaded, the
 * clock is advanced until the answer is due, and the ad is then shown and closed. What the player
 * would see is read back through ReadScreen, and the events raised are collected in order in one
 * list. The last class uses the real clock instead, where answers arrive on a timer thread and
 * OwnerBoundReply carries them into the frames of the behaviour that asked.
 */
using Microsoft.Extensions.Time.Testing;
using NovaSortie.Ads;
using NovaSortie.Engine;
using NovaSortie.Testing;

namespace NovaSortie.Tests.Ads;

/// <summary>The local ad service on a clock the test moves: latency, fill, full-screen ads and the rewarded countdown.</summary>
public sealed class LocalAdServiceTests
{
    /// <summary>Every house ad, whatever the game's state: what the game offers is the game's business, tested there.</summary>
    internal static readonly IReadOnlyList<HouseAd> Offered = [.. HouseAds.Catalogue.Select(offer => offer.Ad)];

    /// <summary>
    /// Time stands still until a test calls Advance. xUnit creates a new instance for each test and
    /// each row, so the clock and the list of events start afresh every time.
    /// </summary>
    private readonly FakeTimeProvider clock = new(new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));
    private readonly List<string> heard = [];

    /// <summary>
    /// The fixed seed makes the fill draws repeat from run to run, so a test with a fill rate
    /// between 0 and 1 cannot pass and fail by chance.
    /// </summary>
    private LocalAdService Service(double latency = 0.5, double fill = 1, double rewarded = 6) =>
        new(new AdSimulation(TimeSpan.FromSeconds(latency), fill, TimeSpan.FromSeconds(rewarded)), () => Offered, HouseAds.Reward, clock, new Random(3));

    /// <summary>
    /// Returns the ad it subscribes to, so creating, listening and loading can be chained. A
    /// failure is recorded as its bare reason, which is why tests compare against NoFill directly.
    /// </summary>
    private T Listen<T>(T ad) where T : IAd
    {
        ad.Loaded += () => heard.Add("loaded");
        ad.FailedToLoad += reason => heard.Add(reason);
        return ad;
    }

    /// <summary>
    /// Reads the screen as it stands at the present clock time; FullScreen is null while no
    /// full-screen ad is up.
    /// </summary>
    private static (List<AdOnScreen> Banners, AdOnScreen? FullScreen) Screen(LocalAdService ads)
    {
        var banners = new List<AdOnScreen>();
        ads.ReadScreen(banners, out var full);
        return (banners, full);
    }

    [Theory]
    [InlineData(AdKind.Banner, 1.0, "loaded")]
    [InlineData(AdKind.Interstitial, 1.0, "loaded")]
    [InlineData(AdKind.Rewarded, 1.0, "loaded")]
    [InlineData(AdKind.Interstitial, 0.0, LocalAdService.NoFill)]
    [InlineData(AdKind.Rewarded, 0.0, LocalAdService.NoFill)]
    public void A_request_is_still_loading_until_the_latency_has_passed_then_filled_by_the_fill_rate(AdKind kind, double fill, string answer)
    {
        var ads = Service(latency: 0.5, fill: fill);
        IAd ad = kind switch
        {
            AdKind.Banner => ads.CreateBanner("unit", AdPosition.TopRight),
            AdKind.Interstitial => ads.CreateInterstitial("unit"),
            _ => ads.CreateRewarded("unit"),
        };
        Assert.Equal(kind, ad.Kind);
        Listen(ad).Load(AdRequest.NonPersonalised);

        // 0.49 s stops just short of the 0.5 s latency, and the next 0.01 s lands exactly on it,
        // so the answer is due at the latency and not some time after it.
        clock.Advance(TimeSpan.FromSeconds(0.49));
        Assert.Empty(heard);
        if (ad is IInterstitialAd still) Assert.False(still.IsLoaded);

        clock.Advance(TimeSpan.FromSeconds(0.01));
        Assert.Equal([answer], heard);
        if (ad is IInterstitialAd interstitial) Assert.Equal(fill > 0, interstitial.IsLoaded);
        if (ad is IRewardedAd video) Assert.Equal(fill > 0, video.IsLoaded);
    }

    // What the game offers is asked when the load is made: an ad offered then is the one shown, and a
    // load while the game offers nothing finds no fill.
    [Fact]
    public void Each_load_serves_from_what_the_game_offers_when_it_is_made()
    {
        // The service receives a delegate that reads this variable, so assigning it later changes
        // what the next load is offered.
        IReadOnlyList<HouseAd> offered = [Offered[0]];
        var ads = new LocalAdService(new AdSimulation(TimeSpan.FromSeconds(0.5), 1, TimeSpan.FromSeconds(6)), () => offered, HouseAds.Reward,
            clock, new Random(3));
        var first = Listen(ads.CreateInterstitial("unit"));
        first.Load(AdRequest.Personalised);
        offered = [];
        var second = Listen(ads.CreateInterstitial("unit"));
        second.Load(AdRequest.Personalised);
        offered = [Offered[1]];
        clock.Advance(TimeSpan.FromSeconds(0.5));
        // Both answers fall due together, when an ad is on offer again; the second load still
        // fails because nothing was offered when it was made.
        Assert.Equal(["loaded", LocalAdService.NoFill], heard);

        first.Show();
        Assert.Equal(Offered[0], Screen(ads).FullScreen?.Creative);
    }

    [Fact]
    public void A_fill_rate_between_the_ends_fills_about_that_share()
    {
        var ads = Service(latency: 0, fill: 0.3);
        for (var i = 0; i < 400; i++) Listen(ads.CreateInterstitial("unit")).Load(AdRequest.Personalised);
        // Moves the clock a little so that the answers of requests without latency are in before
        // they are counted.
        clock.Advance(TimeSpan.FromSeconds(0.01));
        // 400 requests at 0.3 give 120 on average with a standard deviation of about 9, so the
        // range of 40 either way is wide. The count below shows that the other requests were
        // answered too.
        Assert.InRange(heard.Count(a => a == "loaded"), 80, 160);
        Assert.Equal(400, heard.Count);
    }

    [Fact]
    public void A_banner_shows_where_it_was_placed_once_loaded_until_hidden_and_goes_for_good_when_destroyed()
    {
        var ads = Service(latency: 0.3);
        var banner = Listen(ads.CreateBanner("unit", AdPosition.TopRight));
        banner.Load(AdRequest.Personalised);
        // Showing a banner before it has loaded puts nothing on screen yet, but the wish is kept:
        // it appears when the load completes, without another Show.
        banner.Show();
        Assert.Empty(Screen(ads).Banners);

        clock.Advance(TimeSpan.FromSeconds(0.3));
        var shown = Assert.Single(Screen(ads).Banners);
        Assert.Equal((AdKind.Banner, AdPosition.TopRight), (shown.Kind, shown.Position));
        Assert.Contains(shown.Creative, Offered);

        // Hiding keeps the loaded ad, so the next Show brings it back at once without a new load.
        banner.Hide();
        Assert.Empty(Screen(ads).Banners);
        banner.Show();
        Assert.Single(Screen(ads).Banners);

        // The banner is destroyed while a second load is out. That answer would fall due after 0.3
        // s, but it must neither bring the banner back nor raise Loaded again.
        banner.Load(AdRequest.Personalised);
        banner.Destroy();
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Empty(Screen(ads).Banners);
        Assert.Equal(["loaded"], heard);
    }

    [Fact]
    public void An_interstitial_takes_the_screen_once_and_closes_with_its_button()
    {
        var ads = Service(latency: 0.1);
        var interstitial = ads.CreateInterstitial("unit");
        var closed = 0;
        interstitial.Closed += () => closed++;
        // Without a loaded ad, Show leaves the screen empty.
        interstitial.Show();
        Assert.Null(Screen(ads).FullScreen);

        interstitial.Load(AdRequest.Personalised);
        clock.Advance(TimeSpan.FromSeconds(0.1));
        interstitial.Show();
        Assert.Equal(AdKind.Interstitial, Screen(ads).FullScreen?.Kind);
        // Showing consumed it: asking again shows nothing more.
        Assert.False(interstitial.IsLoaded);
        interstitial.Show();

        ads.CloseFullScreen();
        // The second call finds no ad on screen and must not raise Closed again, which the count
        // of 1 confirms.
        ads.CloseFullScreen();
        Assert.Null(Screen(ads).FullScreen);
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// Watching exactly the 6 s length earns the reward, while 5.9 s counts as skipped.
    /// </summary>
    [Theory]
    [InlineData(6.0, new[] { "opened", "rewarded coins 5", "closed" })]
    [InlineData(5.9, new[] { "opened", "closed" })]
    public void A_rewarded_video_counts_down_then_pays_before_it_closes_and_pays_nothing_when_skipped(double watched, string[] events)
    {
        var ads = Service(latency: 0.2, rewarded: 6);
        var video = ads.CreateRewarded("unit");
        video.Opened += () => heard.Add("opened");
        video.Rewarded += (type, amount) => heard.Add($"rewarded {type} {amount}");
        video.Closed += () => heard.Add("closed");
        video.Load(AdRequest.NonPersonalised);
        clock.Advance(TimeSpan.FromSeconds(0.2));

        video.Show();
        // The countdown starts when the video is shown, so the full 6 s are left although the
        // clock has already moved during the load.
        Assert.Equal(TimeSpan.FromSeconds(6), Screen(ads).FullScreen?.Left);
        clock.Advance(TimeSpan.FromSeconds(watched));
        var screen = Screen(ads).FullScreen!;
        Assert.Equal(watched >= 6, screen.RewardEarned);
        // The time left is 0.1 s after 5.9 s and 0 after 6 s. It is compared to three decimals
        // because the subtraction is in floating point.
        Assert.Equal(6 - Math.Min(watched, 6), screen.Left.TotalSeconds, 3);

        ads.CloseFullScreen();
        // Time running on after the close must not pay for a skipped video or pay twice for a
        // watched one.
        clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(events, heard);
        Assert.False(video.IsLoaded);
    }

    [Fact]
    public void Full_screen_ads_never_stack_and_one_destroyed_on_screen_stays_until_closed_without_a_word()
    {
        var ads = Service(latency: 0);
        var first = ads.CreateInterstitial("unit");
        var second = ads.CreateRewarded("unit");
        first.Closed += () => heard.Add("first closed");
        first.Load(AdRequest.Personalised);
        second.Load(AdRequest.Personalised);
        clock.Advance(TimeSpan.FromSeconds(0.01));

        first.Show();
        // Refused because the interstitial holds the screen. The video keeps its load, so it is
        // not used up by the attempt.
        second.Show();
        Assert.Equal(AdKind.Interstitial, Screen(ads).FullScreen?.Kind);
        Assert.True(second.IsLoaded);

        // Destroying the ad silences its events but does not take it off the screen; it goes only
        // when closed, and Closed is not raised then.
        first.Destroy();
        Assert.NotNull(Screen(ads).FullScreen);
        ads.CloseFullScreen();
        Assert.Null(Screen(ads).FullScreen);
        Assert.Empty(heard);
    }

    /// <summary>
    /// A latency of 0, a fill rate of 0 and a video of 1 s are accepted, but a video of 0 s is not.
    /// The decimal separator is a point whatever the machine's culture, so 0,5 is refused, as is
    /// NaN.
    /// </summary>
    [Theory]
    [InlineData("0.35", "1", "6", null)]
    [InlineData("0", "0", "1", null)]
    [InlineData("-1", "1", "6", "Ads:LoadLatencySeconds")]
    [InlineData("soon", "1", "6", "Ads:LoadLatencySeconds")]
    [InlineData("0.35", "1.5", "6", "Ads:FillRate")]
    [InlineData("0.35", "0,5", "6", "Ads:FillRate")]
    [InlineData("0.35", "NaN", "6", "Ads:FillRate")]
    [InlineData("0.35", "1", "0", "Ads:RewardedVideoSeconds")]
    public void A_bad_setting_is_reported_by_name_and_replaced_by_its_default(string latency, string fill, string rewarded, string? reported)
    {
        var messages = new List<string>();
        var simulation = AdSimulation.From(new AdSettings { LoadLatencySeconds = latency, FillRate = fill, RewardedVideoSeconds = rewarded }, messages.Add);
        if (reported is null)
        {
            Assert.Empty(messages);
            // Parsed with the invariant culture so that the expected value does not depend on the
            // machine running the test.
            Assert.Equal(double.Parse(fill, System.Globalization.CultureInfo.InvariantCulture), simulation.FillRate);
            return;
        }
        var message = Assert.Single(messages);
        Assert.Contains(reported, message);
        Assert.Contains("using", message);
        // The whole simulation is compared by value, so the two good settings of each bad row must
        // match the defaults as well.
        Assert.Equal(AdSimulation.Default, simulation);
    }
}

/// <summary>On the real clock the service answers from a timer thread; the game hears it on its main loop.</summary>
[Collection(GameCollection.Name)]
public sealed class LocalAdServiceThreadTests
{
    [Fact]
    public void Answers_come_from_another_thread_and_reach_the_behaviour_that_asked_inside_its_frames_or_not_at_all()
    {
        var world = new Engine.ProbeWorld();
        Engine.Probe asker = null!, gone = null!;
        var game = world.Harness(kit => { asker = world.Add(kit, "Asker"); gone = world.Add(kit, "Gone"); });
        game.LoadScene(0);
        var mainThread = Environment.CurrentManagedThreadId;
        var answers = new List<string>();
        var offThread = 0;
        // Replies bound to an owner must run on the main thread, so the plain list needs no lock.
        void Heard(string answer)
        {
            Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
            answers.Add(answer);
        }

        // The fill rate belongs to the service, so two are needed: one that never fills, for the
        // banner's failure, and one with the default rate for the ads meant to load.
        var ads = new LocalAdService(AdSimulation.Default with { Latency = TimeSpan.FromMilliseconds(20), FillRate = 0.0 }, () => LocalAdServiceTests.Offered, HouseAds.Reward);
        var filled = new LocalAdService(AdSimulation.Default with { Latency = TimeSpan.FromMilliseconds(20) }, () => LocalAdServiceTests.Offered, HouseAds.Reward);
        ads.Initialize("app", OwnerBoundReply.Bind(asker, () => Heard("initialised")));
        var banner = ads.CreateBanner("banner", AdPosition.TopRight);
        var rewarded = filled.CreateRewarded("rewarded");
        var orphan = filled.CreateInterstitial("interstitial");
        banner.FailedToLoad += OwnerBoundReply.Bind<string>(asker, reason => Heard("banner " + reason));
        // This handler is not bound to an owner, so it runs on whichever thread raises the event
        // and shows that the answer really came from elsewhere. Interlocked is used because that
        // thread is not the test's own.
        rewarded.Loaded += () => { if (Environment.CurrentManagedThreadId != mainThread) Interlocked.Increment(ref offThread); };
        rewarded.Loaded += OwnerBoundReply.Bind(asker, () => Heard("rewarded loaded"));
        orphan.Loaded += OwnerBoundReply.Bind(gone, () => Heard("orphan loaded"));
        banner.Load(AdRequest.NonPersonalised);
        rewarded.Load(AdRequest.Personalised);
        orphan.Load(AdRequest.Personalised);
        // No frame has run since the loads were made, so even an answer that is already in has not
        // been delivered; with its owner gone, it must be dropped.
        game.Runtime.Destroy(gone.GameObject);

        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Sleeping lets the real timers fire, and stepping runs the frames that deliver the
        // replies. The loop ends with the third answer, and the deadline keeps a missing one from
        // hanging the run.
        while (answers.Count < 3 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            game.Step();
        }
        // Extra time and two more frames give the orphan's reply a chance to turn up wrongly
        // before the answers are compared.
        Thread.Sleep(50);
        game.Step(2);
        // The three timers may fire in any order, so the answers are sorted before they are
        // compared with a list in alphabetical order.
        Assert.Equal(["banner " + LocalAdService.NoFill, "initialised", "rewarded loaded"], answers.Order());
        Assert.Equal(1, offThread);
        Assert.Equal("app", ads.AppId);
        Assert.True(rewarded.IsLoaded);
    }
}
