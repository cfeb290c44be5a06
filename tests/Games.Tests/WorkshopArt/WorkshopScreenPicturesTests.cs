/*
 * Checks that images on the workshop's screens hold the very sprite instance their state calls
 * for. One test sets the stored coins, taps buttons and compares after each change; the other lets
 * a bot play a level to its last board. Both find their images by object name beneath a button or
 * panel, so renaming one of those objects makes the lookup throw.
 */
using Tarvelock.Engine.Core;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Scenes.WorkshopArt;
using Tarvelock.Games.Tests.Workshop;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Tests.WorkshopArt;

/// <summary>The pictures on the workshop's screens follow the state they show.</summary>
public class WorkshopScreenPicturesTests
{
    [Fact]
    public void TheUpgradeBadgeAndTheVideoIconsFollowTheirButtonsState()
    {
        // 35 coins pay for exactly one upgrade: the badge starts ready, and the purchase leaves 35
        // - 35 = 0.
        using var w = new WorkshopHarness(prepareStore: s => s.SetInt(LevelManager.PREFS_COINS, 35));
        Image Icon(string button, string name) => Find(w.Button(button).Transform, name).GetComponent<Image>()!;
        var badge = Icon("UpgradeButton", "Badge");
        var shopVideo = Icon("ShopVideoButton", "Icon");
        var endVideo = Icon("EndVideoButton", "Icon");
        w.Step(2);
        Assert.Same(WorkshopSprites.UpgradeReady(), badge.Sprite);
        Assert.Same(WorkshopSprites.VideoWaiting(), shopVideo.Sprite);

        // Buying the upgrade leaves 0 of 60: the padlock shows in the frame of the click.
        w.Tap(w.Button("UpgradeButton"));
        Assert.Equal(0, w.Coins);
        Assert.Same(WorkshopSprites.UpgradeLocked(), badge.Sprite);

        // The wait watches the upgrade image, not the video icon, so the icon's own check below
        // still proves something.
        w.Until(() => w.Canvas.shopUpgradeImage.Sprite == w.Canvas.shopUpgradeImageActive, "a video to be ready", 5f);
        w.Step();
        Assert.Same(WorkshopSprites.VideoReady(), shopVideo.Sprite);
        w.Tap(w.Button("ShopVideoButton"));
        Assert.Same(WorkshopSprites.VideoWaiting(), shopVideo.Sprite);

        // The end screen's video button, off screen until the end, shows its state when it comes up.
        w.Canvas.SetRewardedVideosInteractable(true);
        w.Canvas.endlevelPanel.SetActive(true);
        w.Step(2);
        Assert.Same(WorkshopSprites.VideoReady(), endVideo.Sprite);
    }

    [Theory]
    [InlineData(false, "EndToyPicture")]
    [InlineData(true, "FailToyPicture")]
    public void TheEndAndFailBoardsShowTheToyTheCustomerWishedFor(bool burst, string picture)
    {
        using var w = new WorkshopHarness(toy: 2);
        var panel = burst ? w.Canvas.failPanel : w.Canvas.endlevelPanel;
        var image = Find(panel.Transform, picture).GetComponent<Image>()!;
        // A burst chance of 1 leads to the fail panel, 0 to the end panel.
        w.PlayWithBot(new WorkshopBot(burstChance: burst ? 1f : 0f, videoChance: 0f), () => panel.ActiveSelf, "the level's last screen");
        w.Step(2);
        // Index 2 is the toy the harness was given.
        Assert.Same(w.Canvas.wishClouds[2], image.Sprite);
        // The right sprite on a transparent image would pass the check above.
        Assert.True(image.Color.A > 0.5f, "the toy's picture is hidden");
    }

    private static GameObject Find(Transform t, string name) =>
        TryFind(t, name) ?? throw new InvalidOperationException($"no '{name}' under '{t.GameObject.Name}'");

    /// <summary>
    /// Depth first, starting with the object itself; null lets the caller's loop go on to the next
    /// sibling.
    /// </summary>
    private static GameObject? TryFind(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t.GameObject;
        foreach (var child in t.Children)
            if (TryFind(child, name) is { } found) return found;
        return null;
    }
}
