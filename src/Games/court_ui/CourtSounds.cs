using Tarvelock.Engine.Audio;
using Tarvelock.Engine.Core;
using Tarvelock.Games.Court;
using Tarvelock.Games.Scenes.Art;

namespace Tarvelock.Games.CourtUI;

/// <summary>
/// The court's sounds, made by watching the court rather than by changing its rules: the quill
/// while a text is written, a coin, a heart or the people for each statistic pop-up, the
/// proclamation for each announcement, the chime of the day's end, the game-over lament, and the
/// court's music. Button clicks sound through the player's click sound. It looks at the court after
/// every frame's work (late), so it hears each change the frame it shows.
/// </summary>
public sealed class CourtSounds : Component
{
    /// <summary>A quill stroke every this many letters: one per letter would buzz.</summary>
    public const int LETTERS_PER_STROKE = 2;

    private readonly List<GameObject> popUpsSeen = new(8);
    private readonly List<GameObject> popUpsNow = new(8);
    private GameState lastState;
    private int lastTextLength;
    private int lettersSinceStroke;
    private string? lastModalText;

    protected override void Awake()
    {
        var player = AudioPlayer.Current;
        player.ClickSound ??= Sounds.Button;
    }

    protected override void Start()
    {
        Audio.PlayMusic(Sounds.MusicCourt);
        if (GameController.instance is { } court) lastState = court.gameState;
    }

    protected override void LateUpdate()
    {
        var court = GameController.instance;
        var ui = UIManager.instance;
        if (court == null || ui == null) return;
        HearState(court.gameState);
        HearQuill(ui);
        HearPopUps(ui);
        HearProclamation(court, ui);
    }

    private void HearState(GameState state)
    {
        if (state == lastState) return;
        lastState = state;
        if (state == GameState.WaitingForAnotherDay) Audio.Play(Sounds.DayEnd);
        else if (state == GameState.GameOver) Audio.Play(Sounds.GameOver);
    }

    private void HearQuill(UIManager ui)
    {
        // Letters, not the shown string, so listening makes no string per letter.
        var label = ui.characterLine;
        string text = label?.WholeText ?? "";
        int length = label?.ShownLetters ?? 0;
        if (length < lastTextLength) lettersSinceStroke = 0;
        for (int i = lastTextLength; i < length; i++)
        {
            if (!char.IsLetterOrDigit(text[i])) continue;
            if (lettersSinceStroke++ % LETTERS_PER_STROKE == 0) Audio.PlayVaried(Sounds.Quill, 0.6f, 0.12f);
        }
        lastTextLength = length;
    }

    // A pop-up is new when it was not under the holder after the last frame; its one active icon
    // says which statistic it shows.
    private void HearPopUps(UIManager ui)
    {
        var holder = ui.statsChangeHolderPanel?.Transform;
        if (holder == null) return;
        popUpsNow.Clear();
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var popUp = holder.GetChild(i).GameObject;
            popUpsNow.Add(popUp);
            if (popUpsSeen.Contains(popUp)) continue;
            var sound = SoundOf(popUp);
            if (sound != null) Audio.Play(sound, 0.8f);
        }
        popUpsSeen.Clear();
        popUpsSeen.AddRange(popUpsNow);
    }

    private static string? SoundOf(GameObject popUp)
    {
        var t = popUp.Transform;
        if (IconOn(t, GameController.GOLD_ICON)) return Sounds.Coin;
        if (IconOn(t, GameController.HAPPINESS_ICON)) return Sounds.Heart;
        if (IconOn(t, GameController.POPULATION_ICON)) return Sounds.People;
        return null;
    }

    private static bool IconOn(Transform popUp, int index) =>
        index < popUp.ChildCount - 1 && popUp.GetChild(index).GameObject.ActiveSelf;

    // Each announcement's text, as it appears on the event modal.
    private void HearProclamation(GameController court, UIManager ui)
    {
        if (court.gameState != GameState.ShowModals)
        {
            lastModalText = null;
            return;
        }
        var text = ui.eventModalText?.Text;
        if (string.IsNullOrEmpty(text) || ReferenceEquals(text, lastModalText) || text == lastModalText) return;
        lastModalText = text;
        Audio.Play(Sounds.Proclamation);
    }
}
