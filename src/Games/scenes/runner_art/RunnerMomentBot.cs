using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.Storage;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Runner;

namespace Tarvelock.Games.Scenes.RunnerArt;

/// <summary>A moment of the runner worth a picture: where <see cref="RunnerMomentBot"/> ends the run.</summary>
public enum RunnerMoment
{
    /// <summary>Level 1 or 2 waiting for its first tap, the tutorial's hand sliding.</summary>
    Tutorial,
    /// <summary>Mid-run, a moving hazard just ahead.</summary>
    Run,
    /// <summary>Just after a hit: the tumble and the puff.</summary>
    Death,
    /// <summary>The end panel of a finished level, its rays turning.</summary>
    EndPanel,
}

/// <summary>
/// The runner's bot for pictures: it plays like <see cref="RunnerBot"/> (in a death picture it
/// stops steering once under way) and ends the run at the chosen moment, so the last frame shows
/// it (<c>--autoplay --seconds S --screenshot FILE</c>). A level given with the moment is put in the
/// store first, and the level reloaded, so the picture shows that level.
/// </summary>
public sealed class RunnerMomentBot : IAutoplayBot
{
    /// <summary>Names the moment and, after a colon, the level: tutorial, run:8, death:5, endpanel:2.</summary>
    public const string MOMENT_VARIABLE = "TARVELOCK_RUNNER_MOMENT";

    private readonly RunnerBot player = new();
    private readonly RunnerBot still = new(steers: false);
    private bool levelSet;
    private double reachedAt = double.NaN;

    public RunnerMomentBot(RunnerMoment moment, int level = 0)
    {
        Moment = moment;
        Level = level;
    }

    public RunnerMoment Moment { get; }
    public int Level { get; }
    public bool Done { get; private set; }

    /// <summary>The runner's bot for --autoplay: this one when <see cref="MOMENT_VARIABLE"/> names a moment, else <see cref="RunnerBot"/>.</summary>
    public static IAutoplayBot FromEnvironment()
    {
        var value = Environment.GetEnvironmentVariable(MOMENT_VARIABLE);
        if (string.IsNullOrWhiteSpace(value)) return RunnerBot.Create();
        var parts = value.Split(':', 2);
        int level = parts.Length == 2 && int.TryParse(parts[1], out int l) && l >= 1 ? l : 0;
        if (Enum.TryParse<RunnerMoment>(parts[0], ignoreCase: true, out var moment) && Enum.IsDefined(moment)) return new RunnerMomentBot(moment, level);
        Log.Warning($"{MOMENT_VARIABLE}: unknown moment \"{value}\"; the bot plays on (moments: tutorial, run, death, endpanel)");
        return RunnerBot.Create();
    }

    public void BeforeFrame(GameHost host, ScriptedPointer finger)
    {
        var runner = Player.player;
        if (runner == null || runner.IsDestroyed || Done) return;
        if (!levelSet)
        {
            levelSet = true;
            if (Level > 0 && LevelManager.GetCurrentLevelNumber() != Level)
            {
                PersistentStore.Current.SetInt(LevelManager.PREFS_CURRENT_LEVEL, Level);
                PersistentStore.Current.Save();
                SceneManager.LoadScene(SceneManager.ActiveScene.Name);
                return;
            }
        }
        double now = host.Clock.GameTime;
        bool reached = Moment switch
        {
            RunnerMoment.Tutorial => host.Clock.TimeSinceSceneLoad > 1.6,
            RunnerMoment.Run => runner.isLevelStarted && !runner.endGame && runner.Transform.Position.Z > 30f && MoverAhead(runner),
            RunnerMoment.Death => runner.endGame && !runner.isLevelFinished,
            RunnerMoment.EndPanel => runner.isLevelFinished && CanvasMenu.canvasMenu?.EndPanelShown == true,
            _ => false,
        };
        if (reached && double.IsNaN(reachedAt)) reachedAt = now;
        float hold = Moment switch { RunnerMoment.Death => 0.4f, RunnerMoment.EndPanel => 1.2f, _ => 0f };
        if (!double.IsNaN(reachedAt) && now - reachedAt >= hold)
        {
            Done = true;
            return;
        }
        // Hands off while the moment is held, so nothing moves on past it.
        if (Moment == RunnerMoment.Tutorial || !double.IsNaN(reachedAt)) return;
        bool coast = Moment == RunnerMoment.Death && runner.Transform.Position.Z > 24f;
        (coast ? still : player).BeforeFrame(host, finger);
    }

    private static bool MoverAhead(Player runner)
    {
        var generator = LevelGenerator.levelGenerator;
        if (generator == null) return false;
        float z = runner.Transform.Position.Z;
        foreach (var (piece, startZ, endZ) in generator.PlacedSegments)
        {
            if (endZ < z || startZ > z + 16f || !piece.ActiveInHierarchy) continue;
            foreach (var mover in piece.GetComponentsInChildren<DynamicObjectMover>())
            {
                float dz = mover.Transform.Position.Z - z;
                if (dz > 5f && dz < 13f) return true;
            }
        }
        return false;
    }
}
