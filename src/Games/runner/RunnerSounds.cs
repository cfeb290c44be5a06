using Tarvelock.Engine.Audio;
using Tarvelock.Engine.Core;
using Tarvelock.Games.Scenes.Art;

namespace Tarvelock.Games.Runner;

/// <summary>
/// The runner's sounds, made by watching the run rather than by changing its rules: a footfall
/// every half stride while the runner runs, the death, the finish, and the runner's quiet music.
/// A collectible sounds where it is taken (<see cref="Collectible.Collect"/>). It looks at the
/// player after every frame's work (late), so it hears each change the frame it happens.
/// </summary>
public sealed class RunnerSounds : Component
{
    /// <summary>Run distance between two footfalls: half of the figure's stride.</summary>
    public const float STEP_LENGTH = 1f / 0.52f;

    private float lastZ;
    private float sinceStep;
    private bool endHeard;

    protected override void Awake()
    {
        var player = AudioPlayer.Current;
        player.ClickSound ??= Sounds.Button;
    }

    protected override void Start()
    {
        Audio.PlayMusic(Sounds.MusicRunner);
        if (Player.player is { } runner) lastZ = runner.Transform.Position.Z;
    }

    protected override void LateUpdate()
    {
        var runner = Player.player;
        if (runner == null) return;
        HearSteps(runner);
        HearEnd(runner);
    }

    private void HearSteps(Player runner)
    {
        float z = runner.Transform.Position.Z;
        float moved = z - lastZ;
        lastZ = z;
        if (!runner.isLevelStarted || runner.endGame || moved <= 0f) return;
        sinceStep += moved;
        if (sinceStep < STEP_LENGTH) return;
        sinceStep %= STEP_LENGTH;
        Audio.PlayVaried(Sounds.RunnerStep, 0.5f, 0.1f);
    }

    private void HearEnd(Player runner)
    {
        if (endHeard || !runner.endGame) return;
        endHeard = true;
        Audio.Play(runner.isLevelFinished ? Sounds.Finish : Sounds.Death);
    }
}
