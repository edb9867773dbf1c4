using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Hosting;
using Kiln.Input;

namespace Game.Tests.Screens;

/// <summary>When the rating prompt is offered, and what each answer stores and opens.</summary>
public class RatingTests
{
    [Theory]
    // HasReviewed, RatingLevel, remote threshold, saved level: offered?
    [InlineData(0, null, null, 4, false)]
    [InlineData(0, null, null, 5, true)]
    [InlineData(0, null, null, 23, true)]
    [InlineData(2, 10, null, 9, false)]
    [InlineData(2, 10, null, 10, true)]
    // The later of the two counts: a postponement below the threshold waits for the threshold.
    [InlineData(2, 3, null, 4, false)]
    [InlineData(0, null, "8", 7, false)]
    [InlineData(0, null, "8", 8, true)]
    [InlineData(1, null, null, 40, false)]
    [InlineData(3, null, null, 40, false)]
    // A stored answer that is no answer counts as never asked.
    [InlineData(9, null, null, 5, true)]
    public void The_offer_is_due_from_the_threshold_until_rated(int reviewed, int? ratingLevel, string? remoteThreshold, int level, bool offered)
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        GameBoot.Setup(engine, new GameLaunch { Level = level });
        engine.Prefs.SetInt(RatingController.PREF_HAS_REVIEWED, reviewed);
        if (ratingLevel is int r) engine.Prefs.SetInt(RatingController.PREF_LEVEL_RATING_THREEHOLD, r);
        if (remoteThreshold != null) RemoteConfigHelper.SetLocalValue("show_rate_after_stage", remoteThreshold);
        Assert.Equal(offered, RatingController.CanShowReview());
    }

    [Theory]
    // RatingLevel before, remote interval: RatingLevel after
    [InlineData(null, null, 10)]
    [InlineData(10, null, 15)]
    [InlineData(3, null, 10)]
    [InlineData(20, "2", 22)]
    public void Not_now_puts_the_offer_off_by_the_interval_from_the_later_of_the_stored_level_and_the_threshold(int? before, string? interval, int after)
    {
        using var app = new ResultTestApp(40);
        if (before is int b) app.Engine.Prefs.SetInt(RatingController.PREF_LEVEL_RATING_THREEHOLD, b);
        if (interval != null) RemoteConfigHelper.SetLocalValue("show_rate_interval_stage", interval);
        var rating = WinAndWaitForTheOffer(app);
        rating.notNowBtn!.Click();
        Assert.True(app.Host.RunUntil(() => Manager.TopController() is ResultController, 60 * 5), "the result should follow the answer");
        Assert.Equal(after, app.Engine.Prefs.GetInt(RatingController.PREF_LEVEL_RATING_THREEHOLD));
        Assert.Equal((int)RatingController.Response.Later, app.Engine.Prefs.GetInt(RatingController.PREF_HAS_REVIEWED));
    }

    public enum Answer { NotNow, Rate, BackKey }

    [Theory]
    // answer, stars: HasReviewed, store pages opened, analytics event
    [InlineData(Answer.Rate, 1, 1, 0, "Rate_Rated_1")]
    [InlineData(Answer.Rate, 3, 1, 0, "Rate_Rated_3")]
    [InlineData(Answer.Rate, 4, 1, 1, "Rate_Rated_4")]
    [InlineData(Answer.Rate, 5, 1, 1, "Rate_Rated_5")]
    [InlineData(Answer.NotNow, 5, 2, 0, null)]
    // Escape only closes it: nothing answered, so the next win offers it again.
    [InlineData(Answer.BackKey, 5, 0, 0, null)]
    public void A_won_level_past_the_threshold_asks_for_stars_before_the_result(Answer answer, int stars, int reviewed, int storePages, string? analyticsEvent)
    {
        using var app = new ResultTestApp(5);
        var opened = new List<string>();
        app.Engine.App.UrlOpener = opened.Add;
        var rating = WinAndWaitForTheOffer(app);

        rating.rateSlider!.Value = stars;
        app.Host.Run(30);
        // Stars up to the value are lit; the eyes look along with the slider.
        var lit = rating.rateSlider.Entity.Get<RateSlider>()!.stars;
        for (int i = 0; i < lit.Count; i++) Assert.Equal(i < stars, lit[i].ActiveSelf);
        Assert.Equal(stars, rating._leftEye!.Direction);
        Assert.Equal(stars, rating._rightyEye!.Direction);

        switch (answer)
        {
            case Answer.Rate: rating.rateBtn!.Click(); break;
            case Answer.NotNow: rating.notNowBtn!.Click(); break;
            case Answer.BackKey: app.Host.Input.Press(Key.Escape, app.Engine.Clock.FrameCount + 1); break;
        }
        if (answer == Answer.Rate)
        {
            // A rating is thanked for first; the result follows the thank-you's OK.
            Assert.True(app.Host.RunUntil(() => Manager.TopController() is PopupController, 60 * 5), "the thank-you popup should follow a rating");
            var thanks = (PopupController)Manager.TopController()!;
            Assert.Equal(RatingController.THANK_YOU_TEXT, thanks.m_Text!.Value);
            thanks.m_OkButton!.Click();
        }
        Assert.True(app.Host.RunUntil(() => Manager.TopController() is ResultController, 60 * 5), "the result should follow the answer");
        app.Host.Run(90);
        Assert.Equal(reviewed, app.Engine.Prefs.GetInt(RatingController.PREF_HAS_REVIEWED));
        Assert.Equal(storePages, opened.Count);
        if (storePages > 0) Assert.Equal(new Uri(OpenUrlMyStore.PLAY_STORE_URL).AbsoluteUri, opened[0]);
        for (int s = 1; s <= 5; s++)
            Assert.Equal(analyticsEvent == $"Rate_Rated_{s}" ? 1 : 0, app.Analytics.Count($"Rate_Rated_{s}"));
    }

    static RatingController WinAndWaitForTheOffer(ResultTestApp app)
    {
        var screen = app.WaitForLevel();
        Assert.True(RatingController.CanShowReview());
        screen.StartGame();
        screen.Win();
        Assert.True(app.Host.RunUntil(() => Manager.TopController() is RatingController
            && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, 60 * 5), "the rating prompt should be offered");
        var rating = (RatingController)Manager.TopController()!;
        // Not now waits a second, so it is not tapped by accident.
        Assert.False(rating.notNowBtn!.Entity.ActiveSelf);
        app.Host.Run(50);
        Assert.False(rating.notNowBtn.Entity.ActiveSelf);
        Assert.True(app.Host.RunUntil(() => rating.notNowBtn.Entity.ActiveSelf, 20));
        return rating;
    }
}
