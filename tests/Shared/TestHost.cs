using Tarvelock.Engine.Backends;
using Tarvelock.Engine.Content;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;

namespace Tarvelock.Testing;

/// <summary>
/// A headless host for one test: fixed 1/60 s step, a scripted finger, a temporary data folder
/// removed afterwards, and component exceptions rethrown so they fail the test. Content is read
/// from <paramref name="contentRoot"/>, else from the content beside the tests.
/// </summary>
public sealed class TestHost : IDisposable
{
    public TestHost(int width = 540, int height = 960, int seed = 1, string? dataDirectory = null, string? contentRoot = null)
    {
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "tarvelock-tests", Guid.NewGuid().ToString("N"));
        ownsDataDirectory = dataDirectory == null;
        Directory.CreateDirectory(DataDirectory);
        Backend = new HeadlessBackend(width, height);
        Host = new GameHost(Backend, new HostOptions
        {
            RethrowExceptions = true,
            DataDirectory = DataDirectory,
            ContentRoot = contentRoot ?? ContentLibrary.DefaultRoot,
            Seed = seed,
        });
    }

    private readonly bool ownsDataDirectory;

    public GameHost Host { get; }
    public HeadlessBackend Backend { get; }
    public ScriptedPointer Finger => Backend.Finger;
    public string DataDirectory { get; }

    /// <summary>Registers <paramref name="build"/> as scene <paramref name="index"/>, loads it and steps one frame.</summary>
    public void LoadScene(Action<Scene> build, int index = 1, string name = "test")
    {
        Host.Scenes.Register(index, name, build);
        Host.Scenes.Load(index);
        Host.Step();
    }

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public void Dispose()
    {
        Host.Dispose();
        if (ownsDataDirectory)
        {
            try { Directory.Delete(DataDirectory, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
