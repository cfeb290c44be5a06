using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Rendering;
using Tarvelock.Engine.Storage;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Localization;

namespace Tarvelock.Games.Runner;

/// <summary>
/// The run's score: it starts from the score carried over from the last finished level, grows by
/// awarded points, and at the end of the run updates the stored best and carried scores.
/// </summary>
public sealed class ScoreManager : Component
{
    public static bool INC_SCORE_WITH_DISTANCE
    {
        get => HostLocal<ScoreOptions>.Value?.incScoreWithDistance ?? false;
        set => (HostLocal<ScoreOptions>.Value ??= new ScoreOptions()).incScoreWithDistance = value;
    }
    public static ScoreManager? scoreManager { get => HostLocal<ScoreManager>.Value; set => HostLocal<ScoreManager>.Value = value; }

    private int currentScore;
    private int lastPlayerZ;

    protected override void Awake() => scoreManager = this;

    protected override void Start()
    {
        lastPlayerZ = (int)(Player.player?.Transform.Position.Z ?? 0f);
        currentScore = PersistentStore.Current.GetInt(LevelManager.PREFS_CURRENT_SCORE, 0);
        NumberTexts.Prepare(currentScore, ScoreTextsAhead);
        CanvasMenu.canvasMenu?.SetScore(currentScore);
    }

    // The scores a run may show, their texts made with the run's scene: more than a level's pick-ups are worth.
    private const int ScoreTextsAhead = 400;

    protected override void Update()
    {
        if (!INC_SCORE_WITH_DISTANCE || Player.player == null) return;
        int d = (int)Player.player.Transform.Position.Z - lastPlayerZ;
        if (d > 0)
        {
            currentScore += d;
            CanvasMenu.canvasMenu?.SetScore(currentScore);
            lastPlayerZ = (int)Player.player.Transform.Position.Z;
        }
    }

    public int GetScore() => currentScore;

    public void IncreaseScore(int amount)
    {
        currentScore += amount;
        CanvasMenu.canvasMenu?.StartNewScoreIncrease(amount);
        CanvasMenu.canvasMenu?.SetScore(currentScore);
    }

    /// <summary>Adds points with a floating text where <paramref name="startPosition"/> is seen, kept 80 units inside the reference canvas.</summary>
    public void IncreaseScore(int amount, Vector3 startPosition)
    {
        var camera = Camera.Main;
        var s = camera != null ? camera.WorldToScreenPoint(startPosition) : Vector3.Zero;
        float x = System.Math.Clamp(s.X / System.Math.Max(1, Screen.Width) * 1080f, 80f, 1000f);
        float y = System.Math.Clamp(s.Y / System.Math.Max(1, Screen.Height) * 1920f, 80f, 1840f);
        currentScore += amount;
        CanvasMenu.canvasMenu?.StartNewScoreIncrease(amount, new Vector3(x, y, s.Z));
        CanvasMenu.canvasMenu?.SetScore(currentScore);
    }

    public void OnEndGame()
    {
        var store = PersistentStore.Current;
        if (currentScore > store.GetInt(LevelManager.PREFS_BEST_SCORE, 0))
        {
            store.SetInt(LevelManager.PREFS_BEST_SCORE, currentScore);
            store.Save();
        }
        if (currentScore > store.GetInt(LevelManager.PREFS_CURRENT_SCORE, 0))
        {
            bool finished = Player.player?.isLevelFinished ?? false;
            store.SetInt(LevelManager.PREFS_CURRENT_SCORE, finished ? currentScore : 0);
            store.Save();
        }
    }
}

/// <summary>The host's holder of <see cref="ScoreManager.INC_SCORE_WITH_DISTANCE"/>.</summary>
internal sealed class ScoreOptions
{
    public bool incScoreWithDistance;
}
