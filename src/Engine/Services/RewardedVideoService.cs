using System.Runtime.CompilerServices;
using Tarvelock.Engine.Content;
using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.Services;

/// <summary>Finds the current host's rewarded-video service.</summary>
public static class RewardedVideoService
{
    private static readonly ConditionalWeakTable<GameHost, IRewardedVideoService> installed = new();

    /// <summary>
    /// The service of the current host: one installed with <see cref="Install"/>, else the host's
    /// simulated provider, made on first use from the content folder's <c>services.json</c>.
    /// </summary>
    /// <exception cref="ContentException">The settings file is missing or broken.</exception>
    public static IRewardedVideoService Current
    {
        get
        {
            var host = GameHost.Current;
            if (installed.TryGetValue(host, out var service)) return service;
            var provider = host.FindSystem<SimulatedRewardedVideoProvider>();
            if (provider != null) return provider;
            provider = new SimulatedRewardedVideoProvider(host, ServiceSettings.RewardedVideo(ContentLibrary.Root));
            host.AddSystem(provider);
            return provider;
        }
    }

    /// <summary>Makes <paramref name="service"/> the one <see cref="Current"/> returns on <paramref name="host"/>.</summary>
    public static void Install(GameHost host, IRewardedVideoService service)
    {
        installed.AddOrUpdate(host, service);
        if (service is SimulatedRewardedVideoProvider provider && host.FindSystem<SimulatedRewardedVideoProvider>() == null) host.AddSystem(provider);
    }
}
