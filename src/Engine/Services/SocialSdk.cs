using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.Services;

/// <summary>The social SDK: only its initialisation is ever requested, and it has nothing to connect to locally.</summary>
public static class SocialSdk
{
    /// <summary>The line written to the log by <see cref="Initialize"/>.</summary>
    public const string InitializedMessage = "Social SDK initialised.";

    /// <summary>Requests the SDK's initialisation, without an application identifier or callback.</summary>
    public static void Initialize() => Log.Info(InitializedMessage);
}
