using Tarvelock.Engine.Services;

namespace Tarvelock.Games.Tests.Boot;

/// <summary>The services' settings file that ships with the games' content.</summary>
public sealed class ShippedServiceSettingsTests
{
    [Fact]
    public void The_shipped_settings_file_is_valid_and_names_a_game()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        var (settings, errors) = ServiceSettings.Read(shipped);
        Assert.Empty(errors);
        Assert.NotNull(settings);
        Assert.Matches("^[0-9]{7}$", settings.GameId);
        Assert.Contains("rewardedVideo", settings.Placements);
    }

    [Fact]
    public void The_service_of_a_host_is_made_from_the_settings_file()
    {
        using var t = new TestHost();
        var service = Assert.IsType<SimulatedRewardedVideoProvider>(RewardedVideoService.Current);
        Assert.Same(service, RewardedVideoService.Current);
        Assert.Matches("^[0-9]{7}$", service.Settings.GameId);
    }
}
