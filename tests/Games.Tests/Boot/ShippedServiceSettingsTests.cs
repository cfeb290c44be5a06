/*
 * Reads the settings file under the content folder beside the test assembly, then checks that a
 * test host's current rewarded video service carries a game id of the same seven-digit form.
 */
using Tarvelock.Engine.Services;

namespace Tarvelock.Games.Tests.Boot;

/// <summary>The services' settings file that ships with the games' content.</summary>
public sealed class ShippedServiceSettingsTests
{
    [Fact]
    public void TheShippedSettingsFileIsValidAndNamesAGame()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        var (settings, errors) = ServiceSettings.Read(shipped);
        Assert.Empty(errors);
        Assert.NotNull(settings);
        Assert.Matches("^[0-9]{7}$", settings.GameId);
        Assert.Contains("rewardedVideo", settings.Placements);
    }

    [Fact]
    public void TheServiceOfAHostIsMadeFromTheSettingsFile()
    {
        using var t = new TestHost();
        var service = Assert.IsType<SimulatedRewardedVideoProvider>(RewardedVideoService.Current);
        // Reading Current twice must give one object, so the provider is not made again on each
        // read.
        Assert.Same(service, RewardedVideoService.Current);
        Assert.Matches("^[0-9]{7}$", service.Settings.GameId);
    }
}
