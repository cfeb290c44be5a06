/*
 * Plays 90 frames of the court game in a real window with an audio opener that reports no device.
 * The run must still exit with 0, start day 1 and warn about the sound once.
 */
using Tarvelock.App;
using Tarvelock.Engine.Backends;
using Tarvelock.Engine.Core;
using Tarvelock.Games.Scenes;

namespace Tarvelock.Games.Tests.App;

[Collection(WindowCollection.Name)]
public sealed class SoundDeviceTests : IDisposable
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "tarvelock-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDirectory, true); } catch (IOException) { }
    }

    [WindowFact]
    public void TheCourtStartsInTheWindowWithoutASoundDeviceAndWarnsOnce()
    {
        Assert.Null(Cli.Parse(["--game", "court", "--window", "360x640", "--frames", "90", "--autoplay", "--data-dir", dataDirectory],
            TextWriter.Null, TextWriter.Null, GameCatalog.WithBuiltIns(), out var parsed));
        // Counts calls to the opener, so a game that kept retrying the device would fail the test.
        int opened = 0;
        var options = parsed! with
        {
            OpenAudio = _ =>
            {
                opened++;
                return RaylibAudio.Unavailable("no sound device could be opened");
            },
        };
        // Recording starts before the run so that warnings logged during startup are caught.
        using var log = Log.Record();
        var stderr = new StringWriter();

        int code = AppRunner.Run(options, GameCatalog.WithBuiltIns(), TextWriter.Null, stderr);

        Assert.True(code == 0, stderr.ToString());
        Assert.Equal(1, opened);
        // The predicate allows other warnings but exactly one that starts with "no sound: ".
        Assert.Single(log.Messages(LogLevel.Warning), m => m.StartsWith("no sound: "));
        Assert.Contains("Day 1 started!", log.Messages(LogLevel.Info));
    }
}
