/*
 * Checks which sounds a run asks for, and how often, by counting them in the audio player's
 * recorder. Each test builds its own RunnerHarness, brings about an event by a tap, a direct call
 * or a move of the player, and steps frames before it compares counts.
 */
using System.Numerics;
using Tarvelock.Engine.Audio;
using Tarvelock.Engine.Physics;
using Tarvelock.Games.Runner;
using Tarvelock.Games.Scenes.Art;

namespace Tarvelock.Games.Tests.Runner;

public sealed class RunnerSoundsTests
{
    [Fact]
    public void StepsSoundOnlyWhileRunningAndACollectibleAndTheDeathSoundOnce()
    {
        using var h = new RunnerHarness(1);
        var sink = AudioPlayer.Current.Recorder!;
        h.Step(30);
        Assert.Equal(Sounds.MusicRunner, sink.Music);
        Assert.Equal(0, sink.Count(Sounds.RunnerStep));

        h.Tap(new Vector2(270f, 300f));
        h.Step(60);
        int steps = sink.Count(Sounds.RunnerStep);
        Assert.True(steps is >= 4 and <= 6, $"about five footfalls in ten units ({steps})");

        // The second of running may already have picked up coins, so the check below is relative
        // to this count.
        int taken = sink.Count(Sounds.Collectible);
        var coin = h.Generator.levelParent!.GameObject.GetComponentsInChildren<Collectible>().First(c => !c.Taken);
        h.Player.OnTriggerEnter(coin.GetComponent<Collider>()!);
        // The same collider enters again; the coin is already taken, so the count must rise by
        // one, not two.
        h.Player.OnTriggerEnter(coin.GetComponent<Collider>()!);
        Assert.Equal(taken + 1, sink.Count(Sounds.Collectible));

        h.Player.OnDeath();
        h.Step(150);
        Assert.Equal((1, 0), (sink.Count(Sounds.Death), sink.Count(Sounds.Finish)));
        // One footfall more than counted is tolerated; 150 frames of further running would add far
        // more.
        Assert.True(sink.Count(Sounds.RunnerStep) <= steps + 1, "no footfalls after the death");
    }

    [Fact]
    public void PassingTheEndSoundsTheFinishOnce()
    {
        using var h = new RunnerHarness(3);
        var sink = AudioPlayer.Current.Recorder!;
        h.Player.Transform.Position = new Vector3(0f, 0f, h.Generator.levelEndWorldPosition.Z + 5f);
        h.Step(150);
        Assert.True(h.Menu.EndPanelShown);
        Assert.Equal((1, 0), (sink.Count(Sounds.Finish), sink.Count(Sounds.Death)));
    }
}
