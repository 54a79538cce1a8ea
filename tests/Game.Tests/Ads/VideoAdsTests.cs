/*
 * Runs the video ads against a simulated ad network inside a headless game host. Each test picks
 * the network's settings, builds a scene holding VideoAds and steps the host briefly before asking
 * for a video through the static show methods. The outcome is then read from AdNetworkSimulation,
 * whose history and current ad are static, and from the captured log or the reward counter.
 */
using AdsPackage;
using Schoolyard.Sdks.AdNetworks;

namespace Schoolyard.Game.Tests.Ads;

public sealed class VideoAdsTests
{
    private static void VideoScene(GameHost game)
    {
        var obj = new SceneObject("Ads");
        obj.AddComponent<VideoAds>();
        game.Build(obj);
    }

    [Fact]
    public void Rewarded_and_plain_videos_take_turns_and_a_call_with_nothing_ready_still_takes_its_turn()
    {
        var networks = AdsKit.Networks(video: false);
        networks.VideoRetrySeconds = 0.3f;
        using var game = AdsKit.Game(networks);
        VideoScene(game);
        game.Host.StepSeconds(0.2);

        // The first call finds no video: nothing shows, but the turn is taken.
        VideoAds.showRewardedAndSimpleVideoAd();
        AdNetworkSimulation.Configure(AdsKit.Networks());
        for (var i = 0; i < 3; i++)
        {
            Assert.True(game.Host.StepUntil(VideoAds.isAdAvailable, maxSeconds: 1));
            VideoAds.showRewardedAndSimpleVideoAd();
            AdsKit.Dismiss(game);
        }

        // Four calls alternate rewarded, plain, rewarded, plain. The empty first call used up a
        // rewarded turn, so the three recorded videos report false, true, false; had it not
        // counted, they would read true, false, true.
        Assert.Equal([false, true, false], AdNetworkSimulation.History.Select(r => r.ReportsResult));
        Assert.All(AdNetworkSimulation.History, r => Assert.Equal(("rewardedVideo", false), (r.Placement, r.Skippable)));
    }

    [Theory]
    [InlineData("watched", true, "Ad Finished", 1)]
    [InlineData("watched", false, "Ad Finished", 0)]
    [InlineData("closed early", true, "ad skipped", 0)]
    [InlineData("broken", true, "ad failed", 0)]
    public void A_rewarded_video_reports_how_it_ended(string how, bool withCompletionList, string line, int rewards)
    {
        var networks = AdsKit.Networks();
        networks.RewardedCanCloseEarly = how == "closed early";
        // A rate of 1 or 0 makes failure certain or impossible, so no row depends on chance.
        networks.VideoFailRate = how == "broken" ? 1f : 0f;
        using var game = AdsKit.Game(networks);
        using var log = new LogCapture();
        var rewarded = 0;
        if (withCompletionList)
        {
            AdsHandler.rewardedVideoCompletionEvent = new EventList();
            AdsHandler.rewardedVideoCompletionEvent.AddListener(() => rewarded++);
        }
        VideoScene(game);
        game.Host.StepSeconds(0.2);

        VideoAds.showVideoRewardedAd();
        if (how != "broken")
        {
            // Watching means waiting out the video; closing early is allowed from the skip wait on.
            if (how == "watched") game.Host.StepSeconds(0.5);
            AdsKit.Dismiss(game);
        }
        game.Host.Step();

        Assert.Single(log.Lines, l => l.Message == line);
        Assert.Equal(rewards, rewarded);
        // A video that fails to show leaves no history entry, which is also why that row has
        // nothing to dismiss.
        Assert.Equal(how == "broken" ? 0 : 1, AdNetworkSimulation.History.Count);
    }

    [Fact]
    public void A_skippable_video_can_be_skipped_only_after_its_wait_and_plays_on_while_the_game_is_frozen()
    {
        using var game = AdsKit.Game(AdsKit.Networks());
        VideoScene(game);
        game.Host.StepSeconds(0.2);
        GameTime.TimeScale = 0f;

        VideoAds.showVideoAd(true);
        AdsKit.Tap(game, Key.Space);
        Assert.NotNull(AdNetworkSimulation.OnScreen);
        game.Host.StepSeconds(0.2);
        Assert.True(AdNetworkSimulation.View!.CanAct);
        // Less than the 0.5 seconds the watched row waits out, so the second Space skips a video
        // still playing.
        Assert.True(AdNetworkSimulation.View.Elapsed < 0.5f);
        AdsKit.Tap(game, Key.Space);
        Assert.Null(AdNetworkSimulation.OnScreen);
        Assert.Equal(("video", true), (AdNetworkSimulation.History[0].Placement, AdNetworkSimulation.History[0].Skippable));
    }
}
