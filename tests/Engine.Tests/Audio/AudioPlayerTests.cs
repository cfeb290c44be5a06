/*
 * Checks audio playback through what a silent recording output has noted, so no sound has to be
 * heard. Most tests build a host or UI fixture first, then take the shared AudioPlayer.Current and
 * read its Recorder for counts, recent names and music state. One test instead gives a host its
 * own player over an unavailable device and reads the log. The last two drive SilentAudioOutput
 * directly, checking its bounded history and its allocations.
 */
using System.Numerics;
using Tarvelock.Engine.Audio;
using Tarvelock.Engine.Backends;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Tests.UI;
using Tarvelock.Engine.UI;
using Tarvelock.Testing;

namespace Tarvelock.Engine.Tests.Audio;

public class AudioPlayerTests
{
    [Fact]
    public void TheSwitchesSilenceEffectsAndMusicAndMusicResumesWhereItWasAskedFor()
    {
        using var test = new TestHost();
        var player = AudioPlayer.Current;
        var sink = player.Recorder!;

        player.Play("coin");
        player.SoundOn = false;
        player.Play("coin");
        // Still 1, because the second coin was requested while sound was off and never reached the
        // sink.
        Assert.Equal(1, sink.Count("coin"));

        player.PlayMusic("music-a");
        player.PlayMusic("music-a"); // asked again: no restart
        Assert.Equal(new[] { "music-a" }, sink.MusicStarted);
        player.MusicOn = false;
        Assert.Null(sink.Music);
        player.PlayMusic("music-b");  // asked for while off: remembered, not played
        Assert.Null(sink.Music);
        player.MusicOn = true;
        // The latest request wins: music-b starts although music-a was playing when music was
        // switched off.
        Assert.Equal("music-b", sink.Music);
        player.StopMusic();
        Assert.Null(sink.Music);
    }

    [Fact]
    public void WithoutASoundDeviceThePlayerWarnsOnceAndPlaysNothing()
    {
        using var test = new TestHost();
        using var log = Log.Record();
        using var player = new AudioPlayer(RaylibAudio.Unavailable("no sound device could be opened"));
        test.Host.AddSystem(player);

        for (int i = 0; i < 50; i++) player.Play("button");
        player.PlayMusic("music-a");
        test.Step(30);

        // Fifty effects, one music request and 30 steps must together log this single warning.
        Assert.Equal(new[] { "no sound: no sound device could be opened; the game goes on without sound." }, log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData(null, "click")]       // the player's click sound
    [InlineData("bell", "bell")]      // the button's own
    [InlineData("", null)]            // a silent button
    public void AButtonsClickMakesItsSound(string? buttonSound, string? expected)
    {
        using var ui = new UiFixture();
        var player = AudioPlayer.Current;
        player.ClickSound = "click";
        var button = ui.AddButton("button", new Vector2(300, 200));
        button.ClickSound = buttonSound;

        // The tap is only queued here; the steps that follow let the UI process it.
        ui.Test.Finger.QueueTap(UiSystem.ScreenCenter(button.GameObject.RectTransform!));
        ui.Test.Step(3);

        Assert.Equal(expected == null ? [] : new[] { expected }, player.Recorder!.Recent);
    }

    [Fact]
    public void TheRecordingSinkKeepsCountsAndOnlyItsMostRecentNames()
    {
        var sink = new SilentAudioOutput();
        for (int i = 0; i < SilentAudioOutput.Capacity + 10; i++) sink.Play(i % 2 == 0 ? "step" : "coin", 1f, 1f);

        // Counts outlive the trimmed history. With an even Capacity, say 64, 74 plays alternate
        // into 37 steps (64 / 2 + 5) and end on a coin.
        Assert.Equal(SilentAudioOutput.Capacity / 2 + 5, sink.Count("step"));
        Assert.Equal(SilentAudioOutput.Capacity, sink.Recent.Count);
        Assert.Equal("coin", sink.Recent[^1]);
    }

    [Fact]
    public void TheFirstPlayOfEachSoundAllocatesNothing()
    {
        var names = Enumerable.Range(0, 40).Select(i => $"sound{i}").ToArray();
        // A throwaway sink runs the code path first, so one-time runtime costs stay out of the
        // measurement, while the measured sink still meets each name for the first time.
        var warm = new SilentAudioOutput();
        foreach (var name in names) warm.Play(name, 1f, 1f);
        var sink = new SilentAudioOutput();

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var name in names) sink.Play(name, 1f, 1f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1, sink.Count("sound39"));
    }
}
