/*
 * Checks how ServiceSettings reads the rewarded-video settings from a JSON file in a content
 * folder, and how it reports a file it cannot use. Each test case gets a new temporary folder,
 * made in the constructor and deleted in Dispose, so a file written by one case is not seen by the
 * next. Good settings come back through RewardedVideo; for broken ones Read returns the error and
 * RewardedVideo throws.
 */
using Tarvelock.Engine.Content;
using Tarvelock.Engine.Services;

namespace Tarvelock.Engine.Tests.Services;

public sealed class ServiceSettingsTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "tarvelock-tests", Guid.NewGuid().ToString("N"));

    public ServiceSettingsTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void SettingsAreReadFromTheFile()
    {
        File.WriteAllText(Path.Combine(root, ServiceSettings.FileName),
            """{ "rewardedVideo": { "gameId": "7654321", "testMode": true, "placements": ["a", "b"], "loadSeconds": 0.25, "videoSeconds": 3 } }""");
        var s = ServiceSettings.RewardedVideo(root);
        Assert.Equal(("7654321", true, 0.25f, 3f), (s.GameId, s.TestMode, s.LoadSeconds, s.VideoSeconds));
        Assert.Equal(["a", "b"], s.Placements);
    }

    [Theory]
    [InlineData(null, 0, "is missing")]
    [InlineData("{\n  \"rewardedVideo\": {\n    \"gameId\": 1234567,\n", 4, "not valid JSON")]
    [InlineData("{\n  \"rewardedVideo\": {\n    \"gameId\": \"12ab\"\n  }\n}", 3, "numeric identifier")]
    [InlineData("{\n  \"rewardedVideo\": {\n    \"gameId\": 1234567\n  }\n}", 2, "must be a text")]
    [InlineData("{\n  \"rewardedVideo\": {\n    \"gameId\": \"1234567\",\n    \"testMode\": \"no\"\n  }\n}", 4, "true or false")]
    [InlineData("{\n  \"rewardedVideo\": {\n    \"gameId\": \"1234567\",\n    \"videoSeconds\": -1\n  }\n}", 4, "videoSeconds")]
    [InlineData("[]", 1, "\"rewardedVideo\" object")]
    public void ABrokenFileIsReportedWithItsLine(string? text, int line, string message)
    {
        if (text != null) File.WriteAllText(Path.Combine(root, ServiceSettings.FileName), text);
        var (settings, errors) = ServiceSettings.Read(root);
        Assert.Null(settings);
        var error = Assert.Single(errors);
        Assert.Equal(ServiceSettings.FileName, error.File); // named as in the content folder, like the other checks
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message);
        Assert.DoesNotContain("LineNumber", error.Message); // the line is given once, in front
        Assert.Throws<ContentException>(() => ServiceSettings.RewardedVideo(root));
    }
}
