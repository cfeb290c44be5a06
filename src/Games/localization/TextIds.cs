/*
 * Names the numbers under which screens ask for their texts, so callers pass a constant to
 * Texts.Get or LocalizedText.Bind. Each value has to equal the textID of a table entry, because
 * the lookup goes by number alone: first the chosen language, then English, then the not-found
 * text. Renumbering a constant therefore points its callers at another entry without a compile
 * error. All is built by reflection from the public int constants when the class is initialised,
 * so a new one joins it without being listed by hand, while a constant of another type is left
 * out.
 */
namespace Tarvelock.Games.Localization;

/// <summary>
/// The identifiers of the localization tables' texts that the screens read. Every one is in every
/// table (a test holds it); <see cref="All"/> lists them for that check.
/// </summary>
public static class TextIds
{
    /// <summary>
    /// Zero is a real identifier and also what an int field holds until it is set, so a
    /// LocalizedText given neither a textID nor a compose function shows this text.
    /// </summary>
    public const int YES = 0;
    public const int NO = 1;
    public const int NEXT = 2;
    public const int CONTINUE = 3;
    public const int REIGN_AGAIN = 4;
    public const int SO_BE_IT = 5;
    public const int DAY_UPPER = 6;
    public const int COMPLETED = 7;
    public const int POPULATION = 8;
    public const int HAPPINESS = 9;
    public const int WEALTH = 10;
    public const int CITY_GROWING_HAPPY = 11;
    public const int CITY_GROWING_UNHAPPY = 12;
    public const int CITY_SMALLER_HAPPY = 13;
    public const int CITY_SMALLER_SAD = 14;
    public const int LOSS_HAPPINESS = 15;
    public const int LOSS_POPULATION = 16;
    public const int LOSS_GOLD = 17;
    public const int TAP_TO_CONTINUE = 18;
    public const int PLAY = 19;
    public const int GAME_OVER_TITLE = 40;
    public const int PROCLAMATION_TITLE = 41;
    public const int DAY = 42;
    public const int REIGN_LASTED = 43;
    public const int DAY_UNIT = 44;
    public const int DAYS_UNIT = 45;
    public const int NEW_RECORD = 46;
    public const int LONGEST_REIGN = 47;
    public const int HOW_TO_PLAY = 48;
    public const int GOT_IT = 49;
    public const int HOW_POPULATION = 50;
    public const int HOW_HAPPINESS = 51;
    public const int HOW_GOLD = 52;
    public const int HOW_LOSS = 53;
    public const int HOW_ANSWER = 54;
    public const int HOW_TAP = 55;
    public const int NEW_BADGE = 56;

    // The runner's screen.
    public const int NEW_AREA_UNLOCKED = 33;
    /// <summary>
    /// CanvasMenu.OnLevelFinished reads this inside the function it hands to LocalizedText.Show, so
    /// the button's caption follows a language switch. CanvasMenu.NEXT_LEVEL is an English string
    /// with the same name, not this identifier.
    /// </summary>
    public const int NEXT_LEVEL = 34;
    public const int UNLOCKED_IN = 35;
    public const int LEVELS_UNIT = 36;
    public const int WANTED_LEVEL_INCREASED = 37;
    /// <summary>
    /// The numbers jump from 37 to 200 here and go back to 57 at PAUSED, so declaration order does
    /// not tell which number is free.
    /// </summary>
    public const int RUNNER_TUTORIAL = 200;
    public const int TAP_TO_RUN = 201;
    public const int LEVEL_COMPLETE = 202;
    public const int OUCH = 203;
    public const int TRY_AGAIN = 204;
    public const int SCORE = 205;
    public const int BEST = 206;

    public const int PAUSED = 57;
    public const int RESUME = 58;
    public const int SOUND = 59;
    public const int MUSIC = 60;
    public const int ON = 61;
    public const int OFF = 62;
    public const int TEXT_SPEED = 63;
    public const int AS_WRITTEN = 64;
    public const int FAST = 65;
    public const int INSTANT = 66;
    public const int LANGUAGE = 67;
    public const int FULL_SCREEN = 68;
    public const int BACK_TO_TITLE = 69;
    public const int QUIT = 70;
    public const int COURT_NAME = 71;
    public const int WORKSHOP_NAME = 72;
    public const int RUNNER_NAME = 73;
    public const int COINS = 74;
    public const int SHOP_LEVEL = 75;
    public const int LEVEL = 76;
    public const int BEST_SCORE = 77;
    public const int COMING_SOON = 78;
    public const int LAST_PLAYED = 79;
    public const int CHOOSE_A_GAME = 80;
    public const int SETTINGS = 81;
    public const int CLOSE = 82;
    public const int GOLD = 83;
    public const int UPGRADE = 84;
    public const int FREE_COINS = 85;
    public const int TIP_UPPER = 86;
    public const int TOY_DONE = 87;
    public const int SPEED_TIP = 88;
    public const int DOUBLE_COINS = 89;
    public const int OH_NO = 90;
    public const int TOY_BURST_TEXT = 91;
    public const int PRICE = 92;
    public const int TIP = 93;
    public const int TOTAL = 94;
    public const int TIME = 95;

    // Texts the workshop's rules write as they stand (hints, toy names), shown translated through
    // the English entry that reads the same.
    public const int HINT_VACUUM = 96;
    /// <summary>
    /// Texts.Translate reaches a hint by its wording, not by its constant: the English entry must
    /// equal the written text exactly, case included. With one character different, the hint stays
    /// in English.
    /// </summary>
    public const int HINT_TO_PUMP = 97;
    public const int HINT_PUMP = 98;
    public const int HINT_EYES = 99;
    public const int HINT_SCARF = 100;
    public const int HINT_TIE = 101;
    public const int HINT_BALLOON = 102;
    public const int HINT_PERFECT = 103;
    /// <summary>
    /// These two sit below the rest of the hints, in the gap between PLAY (19) and
    /// NEW_AREA_UNLOCKED (33).
    /// </summary>
    public const int HINT_BOOM = 29;
    public const int HINT_ABOUT_TO_EXPLODE = 30;

    /// <summary>Every identifier above.</summary>
    public static IReadOnlyList<int> All { get; } = typeof(TextIds).GetFields()
        .Where(f => f.IsLiteral && f.FieldType == typeof(int))
        .Select(f => (int)f.GetRawConstantValue()!)
        .ToArray();
}
