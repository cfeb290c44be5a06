using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Tarvelock.Games.Tests.Build;

/// <summary>
/// Only the engine's backends may call Raylib, and the build holds that rule: the fixture projects
/// in tests/Fixtures/RaylibWall each call Raylib from a place that may not, and must fail to build
/// with those calls as their only errors.
/// </summary>
public sealed partial class RaylibWallTests
{
#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    [Theory]
    // The games see the engine, but not the package behind it.
    [InlineData("GamesSide/GamesSide.csproj", "ScreenProbe.cs", "CS0103")]
    // A project that can see Raylib may still call it only from src/Engine/Backends.
    [InlineData("EngineSide/EngineSide.csproj", "FrameProbe.cs", "RS0030")]
    public void ARaylibCallOutsideTheBackendsDoesNotBuild(string project, string offendingFile, string code)
    {
        var (exitCode, output) = Build(Path.Combine(RepositoryRoot(), "tests", "Fixtures", "RaylibWall", project));

        Assert.True(exitCode != 0, "the fixture built, so Raylib is reachable from where it must not be:\n" + output);
        var errors = ErrorLine().Matches(output).Select(m => (File: Path.GetFileName(m.Groups["file"].Value), Code: m.Groups["code"].Value)).Distinct().ToArray();
        Assert.True(errors.Length > 0, "the build failed without a compiler error:\n" + output);
        Assert.All(errors, e => Assert.Equal((offendingFile, code), e));
    }

    private static (int ExitCode, string Output) Build(string project)
    {
        // The fixture is compiled against the engine and games already built for this test run.
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { "build", project, "-c", Configuration, "--no-dependencies", "--disable-build-servers", "-nologo", "-clp:ErrorsOnly" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, stdout + stderr.Result);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tarvelock.sln"))) return dir.FullName;
        }
        throw new InvalidOperationException("The tests run outside the repository: no Tarvelock.sln above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"^(?<file>[^\s(][^(]*)\(\d+,\d+\): error (?<code>[A-Z]+\d+):", RegexOptions.Multiline)]
    private static partial Regex ErrorLine();
}
