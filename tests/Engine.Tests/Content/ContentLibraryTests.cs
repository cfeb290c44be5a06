/*
 * Checks that a failure to read content is reported as a content error. ValidateAll turns a
 * validator's exception into one more entry and carries on, while Load throws a ContentException
 * holding the loader's failure. The static constructor registers the validators and the loader
 * once, before either test runs.
 */
using Tarvelock.Engine.Content;

namespace Tarvelock.Engine.Tests.Content;

public sealed class ContentLibraryTests
{
    /// <summary>
    /// Unique to this run, so the validators' comparison matches no other test's folder.
    /// </summary>
    private static readonly string Unreadable = Path.Combine(Path.GetTempPath(), "tarvelock-tests", "unreadable-" + Guid.NewGuid().ToString("N"));

    static ContentLibraryTests()
    {
        // Registered for the whole run, so they fail only for this test's folder.
        ContentLibrary.RegisterValidator("a-unreadable", root =>
            root == Unreadable ? throw new UnauthorizedAccessException($"Access to the path '{root}/table.csv' is denied.") : []);
        ContentLibrary.RegisterValidator("b-broken", root =>
            root == Unreadable ? [new ContentError("table.csv", 4, "no such thing")] : []);
        ContentLibrary.RegisterLoader("test-unreadable-asset", _ => throw new IOException("the disk is gone"));
    }

    [Fact]
    public void ACheckThatCannotReadItsFileIsOneMoreErrorAndTheOtherChecksStillRun()
    {
        var found = ContentLibrary.ValidateAll(Unreadable).Select(e => e.ToString()).ToArray();
        // The exception's entry is prefixed with the validator's name, while a returned error
        // keeps its own file and line.
        Assert.Equal(
            [$"a-unreadable: cannot be read: Access to the path '{Unreadable}/table.csv' is denied.", "table.csv:4: no such thing"],
            found);
    }

    [Fact]
    public void AnAssetWhoseFileCannotBeReadFailsAsBrokenContent()
    {
        var e = Assert.Throws<ContentException>(() => ContentLibrary.Load<object>("test-unreadable-asset"));
        Assert.Equal("test-unreadable-asset: cannot be read: the disk is gone", Assert.Single(e.Errors).ToString());
    }
}
