using Tarvelock.Engine.Core;
using Tarvelock.Games.Title;

namespace Tarvelock.Games.Localization;

/// <summary>A component that hears every change of the settings while it lives (through <see cref="SettingsListeners"/>).</summary>
internal interface ISettingsListener
{
    void OnSettingsChanged(AppSettings settings);
}

/// <summary>
/// The host's components that follow the settings, heard through one listener of the settings'
/// <see cref="AppSettings.Changed"/>: every text of a screen follows the language, and a delegate
/// of its own for each, made as its screen is shown, was the only thing a shown end panel or
/// pop-up made besides its objects.
/// </summary>
internal sealed class SettingsListeners
{
    private readonly AppSettings settings;
    private readonly List<ISettingsListener> members = new(64);

    private SettingsListeners(AppSettings settings)
    {
        this.settings = settings;
        settings.Changed += Raise;
    }

    /// <summary>Adds <paramref name="listener"/> to the current host's listeners of its current settings; returns the set to leave later.</summary>
    public static SettingsListeners Join(ISettingsListener listener)
    {
        var current = AppSettings.Current;
        var set = HostLocal<SettingsListeners>.Value;
        // The host's store (and so its settings) changed: those that joined before keep hearing theirs.
        if (set == null || !ReferenceEquals(set.settings, current)) HostLocal<SettingsListeners>.Value = set = new SettingsListeners(current);
        set.members.Add(listener);
        return set;
    }

    public void Leave(ISettingsListener listener)
    {
        int i = members.LastIndexOf(listener);
        if (i >= 0) members.RemoveAt(i);
    }

    // Listeners may come and go while they hear the change: each one listening when it was raised hears it.
    private void Raise(AppSettings changed)
    {
        int count = members.Count;
        if (count == 0) return;
        var listeners = System.Buffers.ArrayPool<ISettingsListener>.Shared.Rent(count);
        try
        {
            members.CopyTo(listeners);
            for (int i = 0; i < count; i++) listeners[i].OnSettingsChanged(changed);
        }
        finally
        {
            System.Buffers.ArrayPool<ISettingsListener>.Shared.Return(listeners, clearArray: true);
        }
    }
}
