/*
 * Checks how AdsManager turns game requests into SDK calls and passes the answers back. A fake
 * Android activity records the called methods in order and holds the readiness flags that a test
 * sets. Answers are sent as if from the SDK's thread and are checked after the host has stepped a
 * frame. Videos and rewarded interstitials each keep one waiting callback, so a newer request of
 * the same kind replaces the older one.
 */
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

[Collection(WorldCollection.Name)]
public class AdsManagerTests
{
    /// <summary>
    /// Builds a fresh world, installs the fake SDK and steps one frame before a test first touches
    /// AdsManager. Tests that compare the whole call list rely on this start leaving no calls in
    /// it.
    /// </summary>
    private static (HeadlessHost Host, FakeHostActivity Sdk) Phone()
    {
        TestWorld.Create(rethrow: true);
        FakeHostActivity fake = FakeHostActivity.InstallOnAndroid();
        var host = new HeadlessHost();
        host.Step();
        return (host, fake);
    }

    [Fact]
    public void InstanceIsOnePersistentObjectNamedAdsManager()
    {
        Phone();
        AdsManager ads = AdsManager.Instance;
        Assert.Same(ads, AdsManager.Instance);
        Assert.Same(ads, GameObject.Find("AdsManager")!.GetComponent<AdsManager>());
        // No parent means the object stands at the root of the scene and does not hang under a
        // screen.
        Assert.Null(ads.Transform.Parent);
    }

    [Fact]
    public void InitPreparesTheSdkOnceHoweverOftenItIsCalled()
    {
        (_, FakeHostActivity sdk) = Phone();
        AdsManager.Instance.Init();
        AdsManager.Instance.Init();
        AdsManager.Instance.Init();
        Assert.Equal(1, sdk.Count("AdInit"));
    }

    [Fact]
    public void EachRewardCoinCallPaysTwentyAndIsCounted()
    {
        Phone();
        AdsManager ads = AdsManager.Instance;
        // The array calls the method three times in order; each call returns 20 and raises
        // RewardTimes by one, hence the 3 below.
        Assert.Equal(new[] { 20, 20, 20 }, new[] { ads.GetRewardCoin(), ads.GetRewardCoin(), ads.GetRewardCoin() });
        Assert.Equal(3, ads.RewardTimes);
    }

    [Theory]
    [InlineData("1", true, "SdkVideoAdCallBack success:True")]
    [InlineData("0", false, "SdkVideoAdCallBack success:False")]
    public void AWatchedVideoAnswersTheCallerOnce(string answer, bool success, string line)
    {
        (HeadlessHost host, FakeHostActivity sdk) = Phone();
        sdk.VideoAnswer = answer;
        var got = new List<bool>();

        Assert.True(AdsManager.Instance.IsRewardVideoReady(VideoAdType.ContinueLevel));
        AdsManager.Instance.ShowRewardVideo(VideoAdType.ContinueLevel, got.Add);
        // The request must return before the answer arrives; the callback runs only during the
        // frames stepped next.
        Assert.Empty(got);
        host.Step(3);

        Assert.Equal(new[] { success }, got);
        Assert.Equal(1, Log.Count(line));
        // Readiness is asked twice: once by the query above and once more by ShowRewardVideo
        // itself before it shows the video.
        Assert.Equal(new[] { "IsVideoAdReady", "IsVideoAdReady", "ShowVideoAd" }, sdk.Methods);
    }

    /// <summary>
    /// Both requests reach the SDK, so ShowVideoAd counts 2, but the second callback replaces the
    /// first. A second subscription would log the single answer twice.
    /// </summary>
    [Fact]
    public void TwoRequestsBeforeTheAnswerSubscribeOnceAndTheAnswerGoesToTheSecondCaller()
    {
        (HeadlessHost host, FakeHostActivity sdk) = Phone();
        var first = new List<bool>();
        var second = new List<bool>();
        AdsManager.Instance.ShowRewardVideo(VideoAdType.RewardCoin, first.Add);
        AdsManager.Instance.ShowRewardVideo(VideoAdType.DoubleCoins, second.Add);

        FakeHostActivity.SendFromSdkThread("OnVideoADCallBack", "1");
        host.Step();

        Assert.Empty(first);
        Assert.Equal(new[] { true }, second);
        Assert.Equal(1, Log.Count("SdkVideoAdCallBack success:True"));
        Assert.Equal(2, sdk.Count("ShowVideoAd"));

        // back to idle: a later stray answer reaches nobody
        FakeHostActivity.SendFromSdkThread("OnVideoADCallBack", "1");
        host.Step();
        Assert.Equal(1, Log.Count("SdkVideoAdCallBack success:True"));
        Assert.Equal(new[] { true }, second);
    }

    [Fact]
    public void WithNoVideoReadyTheSdkFetchesOneAndTheCallerIsNeverCalled()
    {
        (HeadlessHost host, FakeHostActivity sdk) = Phone();
        // With no video ready the request loads one and does not start waiting, so the "1" sent
        // later finds no listener: no callback and no log line.
        sdk.VideoReady = false;
        var got = new List<bool>();

        AdsManager.Instance.ShowRewardVideo(VideoAdType.RewardCoin, got.Add);
        Assert.Equal(new[] { "IsVideoAdReady", "LoadVideoAd" }, sdk.Methods);

        FakeHostActivity.SendFromSdkThread("OnVideoADCallBack", "1");
        host.Step(2);
        Assert.Empty(got);
        Assert.Equal(0, Log.Count("SdkVideoAdCallBack success:True"));
    }

    /// <summary>
    /// The second request shows no video, yet its callback still replaces the waiting one. The
    /// subscription made by the first request stays, so the "0" reaches the second caller as false.
    /// </summary>
    [Fact]
    public void AnUnreadyRequestDuringAWaitingOneTakesOverItsAnswer()
    {
        (HeadlessHost host, FakeHostActivity sdk) = Phone();
        var first = new List<bool>();
        var second = new List<bool>();
        AdsManager.Instance.ShowRewardVideo(VideoAdType.RewardCoin, first.Add);
        sdk.VideoReady = false;
        AdsManager.Instance.ShowRewardVideo(VideoAdType.RewardCoin, second.Add);
        FakeHostActivity.SendFromSdkThread("OnVideoADCallBack", "0");
        host.Step();
        Assert.Empty(first);
        Assert.Equal(new[] { false }, second);
    }

    [Fact]
    public void WithoutAnSdkNoVideoIsEverShown()
    {
        // Does not use Phone, so no fake SDK is installed. Each call must then return quietly, and
        // the empty log shows that none of them reported anything.
        TestWorld.Create();
        var host = new HeadlessHost();
        bool called = false;
        Assert.False(AdsManager.Instance.IsRewardVideoReady(VideoAdType.RewardCoin));
        AdsManager.Instance.ShowRewardVideo(VideoAdType.RewardCoin, _ => called = true);
        AdsManager.Instance.ShowInterstitialAd();
        AdsManager.Instance.ShowBanner();
        host.Step(10);
        Assert.False(called);
        Assert.Empty(Log.Recent());
    }

    [Theory]
    [InlineData(true, "ShowInterstitialAd")]
    [InlineData(false, "LoadInterstitialAd")]
    public void AnInterstitialIsShownWhenReadyAndFetchedOtherwise(bool ready, string expected)
    {
        (_, FakeHostActivity sdk) = Phone();
        sdk.InterstitialReady = ready;
        AdsManager.Instance.ShowInterstitialAd();
        Assert.Equal(new[] { "IsInterstitialAdReady", expected }, sdk.Methods);
    }

    /// <summary>
    /// The result is that of the last readiness query. When the first one says no, a load is
    /// requested and the SDK is asked again, so an ad that becomes ready on loading gives true at
    /// once. When the first one says yes, the second query still follows, hence two entries in that
    /// case.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, new[] { "IsRewardInterstitialAdReady", "IsRewardInterstitialAdReady" })]
    [InlineData(false, false, false, new[] { "IsRewardInterstitialAdReady", "LoadRewardInterstitialAd", "IsRewardInterstitialAdReady" })]
    [InlineData(false, true, true, new[] { "IsRewardInterstitialAdReady", "LoadRewardInterstitialAd", "IsRewardInterstitialAdReady" })]
    public void TheRewardedInterstitialQueryFetchesWhenUnreadyAndAsksAgain(bool ready, bool readyOnLoad, bool expected, string[] calls)
    {
        (_, FakeHostActivity sdk) = Phone();
        sdk.RewardInterstitialReady = ready;
        sdk.RewardInterstitialReadyOnLoad = readyOnLoad;
        Assert.Equal(expected, AdsManager.Instance.IsRewardInterstitialAdReady());
        Assert.Equal(calls, sdk.Methods);
    }

    [Fact]
    public void TheRewardedInterstitialAnswersItsOwnCallerIndependentlyOfTheVideo()
    {
        (HeadlessHost host, FakeHostActivity sdk) = Phone();
        sdk.RewardInterstitialReady = true;
        var video = new List<bool>();
        var inter = new List<bool>();
        AdsManager.Instance.ShowRewardVideo(VideoAdType.RewardCoin, video.Add);
        AdsManager.Instance.ShowRewardInterstitialAd(inter.Add);
        // Asked twice with the same list: one answer must add one entry, so the repeated request
        // may not subscribe again.
        AdsManager.Instance.ShowRewardInterstitialAd(inter.Add);

        FakeHostActivity.SendFromSdkThread("OnRewardInterstitialADCallBack", "1");
        host.Step();

        Assert.Equal(new[] { true }, inter);
        Assert.Empty(video);
        Assert.Equal(1, Log.Count("SdkRewardInterstitialAdCallBack success:True"));
        Assert.Equal(2, sdk.Count("ShowRewardInterstitialAd"));

        // The video request is still waiting after the interstitial's answer and now gets its own.
        FakeHostActivity.SendFromSdkThread("OnVideoADCallBack", "1");
        host.Step();
        Assert.Equal(new[] { true }, video);
    }

    /// <summary>
    /// The waiting state has to be cleared before the callback runs. If it were cleared afterwards,
    /// the request made inside the callback would be wiped and the second answer, "0", would reach
    /// nobody.
    /// </summary>
    [Fact]
    public void ACallbackThatAsksForTheNextVideoKeepsItsNewRequest()
    {
        (HeadlessHost host, FakeHostActivity sdk) = Phone();
        var got = new List<string>();
        AdsManager.Instance.ShowRewardVideo(VideoAdType.RewardCoin, ok =>
        {
            got.Add("first " + ok);
            AdsManager.Instance.ShowRewardVideo(VideoAdType.RewardCoin, ok2 => got.Add("second " + ok2));
        });
        FakeHostActivity.SendFromSdkThread("OnVideoADCallBack", "1");
        host.Step();
        FakeHostActivity.SendFromSdkThread("OnVideoADCallBack", "0");
        host.Step();
        Assert.Equal(new[] { "first True", "second False" }, got);
    }

    [Fact]
    public void TheBannerCallsGoStraightToTheSdk()
    {
        (_, FakeHostActivity sdk) = Phone();
        AdsManager.Instance.ShowBanner();
        AdsManager.Instance.HideBanner();
        // Unlike the other ads, the banner has no readiness query, so the list holds just these
        // two calls.
        Assert.Equal(new[] { "ShowBanner", "HideBanner" }, sdk.Methods);
    }
}
