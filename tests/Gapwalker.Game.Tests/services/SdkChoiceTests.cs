/*
 * Checks which SDK layer the game ends up with for given launch options, and what that choice does
 * to the configuration and the leaderboard file. Each test goes through Launch, which creates a
 * world, applies the options, builds the services and runs one frame. The assertions then read
 * CorvaneSdkManager.Instance, StandInSdk.Current and DataConfigManager.Instance. Since that state
 * is static, the class belongs to the shared world collection, whose tests xUnit does not run in
 * parallel.
 */
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

[Collection(WorldCollection.Name)]
public class SdkChoiceTests
{
    private static World Launch(LaunchOptions? options, string? profile = null)
    {
        World w = TestWorld.Create(profile: profile).With(options);
        w.Build(ServiceObjects.Build);
        new HeadlessHost().Step();
        return w;
    }

    [Theory]
    [InlineData(null)]
    [InlineData("none")]
    public void TheDesktopDefaultIsNoSdkAndTheBuiltInConfiguration(string? sdk)
    {
        Launch(sdk is null ? null : new LaunchOptions { Sdk = sdk });
        Assert.Equal(typeof(CorvaneSdkManager), CorvaneSdkManager.Instance.GetType());
        Assert.Null(StandInSdk.Current);
        Assert.Null(GameObject.Find(StandInSdkDriver.ObjectName));
        Assert.Equal(DataConfigManager.ChannelType.GOOGLE, DataConfigManager.Instance.Channel);
    }

    [Fact]
    public void DemoInstallsTheStandInWithTheGivenConfigurationAndKeepsTheLeaderboardInTheProfile()
    {
        string folder = Directory.CreateTempSubdirectory("gapwalker-sdk-").FullName;
        try
        {
            string config = Path.Combine(folder, "remote.json");
            // Only two keys are given, so ShowRate, which is absent here, must read false. Under
            // the built-in configuration, as in the last test, it reads true.
            File.WriteAllText(config, "{\"leadboard\":true,\"channel\":\"TAPIO\"}");
            Launch(new LaunchOptions { Sdk = "demo", ConfigFile = config }, folder);

            Assert.IsType<CorvaneSdkManager_Android>(CorvaneSdkManager.Instance);
            Assert.NotNull(StandInSdk.Current);
            Assert.Equal(DataConfigManager.ChannelType.TAPIO, DataConfigManager.Instance.Channel);
            Assert.True(DataConfigManager.Instance.ShowLeadboard);
            Assert.False(DataConfigManager.Instance.ShowRate);

            StandInSdk.Current!.PostScoreToLeaderboard(GPGSIds.leaderboard_high_score, 9);
            Assert.True(File.Exists(Path.Combine(folder, StandInLeaderboard.FileName)));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void AConfigurationFileWithoutTheStandInIsReportedAndIgnored()
    {
        // The path does not exist, yet the launch succeeds: the option only earns a warning naming
        // --config.
        Launch(new LaunchOptions { Sdk = "none", ConfigFile = "/nonexistent/remote.json" });
        Assert.Contains(Log.Recent(), e => e.Level == LogLevel.Warning && e.Message.Contains("--config"));
        Assert.True(DataConfigManager.Instance.ShowRate);
    }
}
