/*
 * Pairs sound names with the recipes that synthesise them, and sequences the music loops from
 * chords. An effect's entry in Recipes holds a name constant, a length in seconds, a painter that
 * lays notes and noise on a SoundCanvas, and a peak. Building the table synthesises nothing,
 * because the painters are lambdas that run only when a consumer of the table calls them. Music
 * makes the same kind of entry from a tempo, chords and a style, and its painter calls Bass and
 * Arpeggio once per bar. Hz turns note numbers into frequencies for effects and music alike. A new
 * sound needs both a constant and an entry.
 */
using Tarvelock.Engine.Audio;

namespace Tarvelock.Games.Scenes.Art;

/// <summary>
/// The product's sounds: soft effects for what the player does and sees, and a quiet music loop per
/// game and for the title. Everything is synthesised at start-up from the recipes below (tones with
/// envelopes, filtered noise, a little echo); nothing is shipped as a file. Play them by name through
/// <see cref="Audio"/> (<c>Audio.Play(Sounds.Coin)</c>, <c>Audio.PlayMusic(Sounds.MusicCourt)</c>).
/// </summary>
public static class Sounds
{
    // Shared and the court's.
    public const string Button = "button";
    public const string Quill = "quill";
    public const string Coin = "coin";
    public const string Heart = "heart";
    public const string People = "people";
    public const string DayEnd = "day-end";
    public const string Proclamation = "proclamation";
    public const string GameOver = "game-over";

    // The workshop's.
    public const string HoseSuction = "hose-suction";
    public const string BallSucked = "ball-sucked";
    public const string Pump = "pump";
    public const string ToySwell = "toy-swell";
    public const string ToyBurst = "toy-burst";
    public const string EyePop = "eye-pop";
    public const string Coins = "coins";

    // The runner's.
    public const string RunnerStep = "runner-step";
    public const string Collectible = "collectible";
    public const string Death = "death";
    public const string Finish = "finish";

    // Music loops.
    public const string MusicTitle = "music-title";
    public const string MusicCourt = "music-court";
    public const string MusicWorkshop = "music-workshop";
    public const string MusicRunner = "music-runner";

    /// <summary>
    /// One peak for the four loops, whatever number of voices their styles layer. The effects set
    /// their own, between 0.4 and 0.7.
    /// </summary>
    private const float MusicPeak = 0.5f;

    /// <summary>Every sound of the product.</summary>
    public static IReadOnlyList<SoundRecipe> Recipes { get; } =
    [
        new(Button, 0.12f, c =>
        {
            // Times are in seconds from the start of the sound: the main tone glides from 660 down
            // to 520 Hz, with a shorter one an octave above its start and a 20 ms tick of noise.
            c.Note(0, 0.1, 660, 0.8f, Timbre.Sine, Envelope.Struck(0.025f), glideTo: 520);
            c.Note(0, 0.05, 1320, 0.2f, Timbre.Sine, Envelope.Struck(0.01f));
            c.Noise(0, 0.02, 0.15f, 3000, 1500, Envelope.Struck(0.005f));
            c.LowPass(6000);
        }, Peak: 0.55f),
        new(Quill, 0.07f, c => c.Noise(0, 0.065, 1f, 5200, 2600, new Envelope(0.008f, 0.018f, 0f, 0.01f), highPass: 1800), Peak: 0.4f),
        new(Coin, 0.65f, c =>
        {
            c.Note(0, 0.6, Hz(83), 0.6f, Timbre.Bell, Envelope.Struck(0.16f));
            // Starts 0.07 s after the first bell and five semitones higher (about 988 Hz, then
            // 1319 Hz). It ends at 0.62 s, inside the 0.65 s length; moving it later means
            // lengthening the recipe too.
            c.Note(0.07, 0.55, Hz(88), 0.7f, Timbre.Bell, Envelope.Struck(0.2f));
            c.Echo(0.09f, 0.25f, 2);
            c.LowPass(7000);
        }, Peak: 0.55f),
        new(Heart, 0.6f, c =>
        {
            c.Note(0, 0.25, Hz(72), 0.6f, Timbre.Soft, new Envelope(0.01f, 0.12f, 0.3f, 0.05f), vibrato: 0.004f);
            c.Note(0.12, 0.45, Hz(79), 0.6f, Timbre.Soft, new Envelope(0.015f, 0.2f, 0.2f, 0.12f), vibrato: 0.006f);
            c.Echo(0.11f, 0.2f, 2);
        }, Peak: 0.55f),
        new(People, 0.5f, c =>
        {
            c.Note(0, 0.45, Hz(55), 0.5f, Timbre.Pluck, Envelope.Struck(0.15f));
            c.Note(0.05, 0.4, Hz(59), 0.4f, Timbre.Pluck, Envelope.Struck(0.15f));
            c.Note(0.1, 0.35, Hz(62), 0.4f, Timbre.Pluck, Envelope.Struck(0.15f));
        }, Peak: 0.55f),
        new(DayEnd, 2.2f, c =>
        {
            int[] chime = [79, 76, 72, 67];
            // The four bells fall, starting at 0, 0.22, 0.44 and 0.66 s, so the last ends at 2.06
            // s of the 2.2 s.
            for (int i = 0; i < chime.Length; i++) c.Note(i * 0.22, 1.4, Hz(chime[i]), 0.5f, Timbre.Bell, Envelope.Struck(0.5f));
            c.Note(0.6, 1.5, Hz(60), 0.25f, Timbre.Soft, Envelope.Swell(0.3f, 0.8f));
            c.Note(0.6, 1.5, Hz(55), 0.18f, Timbre.Soft, Envelope.Swell(0.3f, 0.8f));
            c.Echo(0.18f, 0.3f, 3);
            c.LowPass(5000);
        }, Peak: 0.6f),
        new(Proclamation, 1.5f, c =>
        {
            var blast = new Envelope(0.015f, 0.1f, 0.6f, 0.03f);
            // Each blast lasts 0.14 s of a 0.16 s slot, and the 0.02 s gap keeps the repeated
            // pitch from running together. The held chord enters at 0.48 s, which is the fourth
            // slot, so changing the spacing means moving the chord as well.
            for (int i = 0; i < 3; i++) c.Note(i * 0.16, 0.14, Hz(67), 0.6f, Timbre.Warm, blast);
            var held = new Envelope(0.02f, 0.4f, 0.5f, 0.3f);
            c.Note(0.48, 0.95, Hz(72), 0.8f, Timbre.Warm, held, vibrato: 0.005f);
            c.Note(0.48, 0.95, Hz(64), 0.4f, Timbre.Warm, held);
            c.Note(0.48, 0.95, Hz(60), 0.35f, Timbre.Warm, held);
            c.LowPass(3500);
            c.Echo(0.12f, 0.25f, 2);
        }, Peak: 0.6f),
        new(GameOver, 2.4f, c =>
        {
            int[] fall = [69, 65, 62];
            var tone = new Envelope(0.03f, 0.35f, 0.4f, 0.1f);
            for (int i = 0; i < fall.Length; i++) c.Note(i * 0.45, 0.5, Hz(fall[i]), 0.6f, Timbre.Warm, tone);
            // The closing chord enters at 1.35 s, the slot after the three falling notes (3 ×
            // 0.45). Each of its notes sags to 0.985 of its pitch, about a quarter of a semitone
            // flat: 220 Hz ends near 217 Hz.
            foreach (int n in (int[])[50, 53, 57]) c.Note(1.35, 1.0, Hz(n), 0.35f, Timbre.Soft, Envelope.Swell(0.15f, 0.6f), glideTo: Hz(n) * 0.985f);
            c.LowPass(2200);
            c.Echo(0.2f, 0.25f, 2);
        }, Peak: 0.6f),

        new(HoseSuction, 0.8f, c =>
        {
            c.Noise(0, 0.8, 0.8f, 600, 2200, Envelope.Swell(0.1f, 0.25f), highPass: 300);
            c.Note(0, 0.8, 180, 0.15f, Timbre.Sine, Envelope.Swell(0.1f, 0.25f), glideTo: 260);
        }, Peak: 0.45f),
        new(BallSucked, 0.18f, c =>
        {
            // The pitch rises from 300 to 900 Hz in 0.16 s, the opposite direction to the burst's
            // thump, which drops from 110 to 50 Hz.
            c.Note(0, 0.16, 300, 0.8f, Timbre.Sine, Envelope.Struck(0.06f), glideTo: 900);
            c.Noise(0, 0.08, 0.3f, 3000, 1000, Envelope.Struck(0.02f));
        }, Peak: 0.5f),
        new(Pump, 0.35f, c =>
        {
            c.Noise(0, 0.32, 1f, 400, 1500, new Envelope(0.03f, 0.12f, 0f, 0.05f), highPass: 150);
            c.Note(0, 0.2, 90, 0.4f, Timbre.Sine, Envelope.Struck(0.07f), glideTo: 60);
        }, Peak: 0.5f),
        new(ToySwell, 0.5f, c => c.Note(0, 0.5, 220, 0.7f, Timbre.Soft, new Envelope(0.03f, 0.3f, 0.5f, 0.1f), glideTo: 330, vibrato: 0.02f), Peak: 0.45f),
        new(ToyBurst, 0.6f, c =>
        {
            c.Noise(0, 0.5, 1f, 5000, 400, Envelope.Struck(0.08f));
            c.Note(0, 0.3, 110, 0.8f, Timbre.Sine, Envelope.Struck(0.08f), glideTo: 50);
            c.LowPass(6000);
        }, Peak: 0.7f),
        new(EyePop, 0.12f, c =>
        {
            c.Note(0, 0.1, 700, 0.8f, Timbre.Sine, Envelope.Struck(0.03f), glideTo: 1100);
            c.Noise(0, 0.015, 0.2f, 4000, 2000, Envelope.Struck(0.004f));
        }, Peak: 0.5f),
        new(Coins, 1.0f, c =>
        {
            int[] dings = [88, 91, 88, 93, 95];
            // The dings start 0.08 s apart but last 0.6 s, so they overlap. The fifth ends at 0.92
            // s of the 1.0 s.
            for (int i = 0; i < dings.Length; i++) c.Note(i * 0.08, 0.6, Hz(dings[i]), 0.5f, Timbre.Bell, Envelope.Struck(0.14f));
            c.Echo(0.1f, 0.25f, 2);
            c.LowPass(7000);
        }, Peak: 0.55f),

        new(RunnerStep, 0.09f, c =>
        {
            c.Note(0, 0.08, 120, 0.8f, Timbre.Sine, Envelope.Struck(0.025f), glideTo: 70);
            c.Noise(0, 0.04, 0.3f, 1200, 600, Envelope.Struck(0.01f));
        }, Peak: 0.4f),
        new(Collectible, 0.5f, c =>
        {
            int[] up = [84, 88, 91];
            for (int i = 0; i < up.Length; i++) c.Note(i * 0.05, 0.3, Hz(up[i]), 0.5f, Timbre.Bell, Envelope.Struck(0.1f));
            // Lands in the slot after the three bells (3 × 0.05 s), an octave above the first of
            // them.
            c.Note(0.15, 0.3, Hz(96), 0.25f, Timbre.Sine, Envelope.Struck(0.1f));
            c.Echo(0.08f, 0.2f, 2);
        }, Peak: 0.5f),
        new(Death, 1.0f, c =>
        {
            // Slides down two octaves, 440 to 110 Hz, over almost the whole sound.
            c.Note(0, 0.9, 440, 0.8f, Timbre.Hollow, new Envelope(0.01f, 0.4f, 0.3f, 0.2f), glideTo: 110, vibrato: 0.03f);
            c.Noise(0, 0.2, 0.4f, 900, 200, Envelope.Struck(0.06f));
            c.LowPass(2500);
        }, Peak: 0.6f),
        new(Finish, 1.9f, c =>
        {
            int[] up = [72, 76, 79, 84];
            for (int i = 0; i < up.Length; i++) c.Note(i * 0.1, 0.5, Hz(up[i]), 0.5f, Timbre.Pluck, Envelope.Struck(0.25f));
            // The chord and the bell on top of it enter together at 0.4 s, one 0.1 s step after
            // the last plucked note, and end at 1.8 s of the 1.9 s.
            foreach (int n in (int[])[72, 76, 79]) c.Note(0.4, 1.4, Hz(n), 0.3f, Timbre.Soft, Envelope.Swell(0.08f, 0.7f));
            c.Note(0.4, 1.4, Hz(84), 0.4f, Timbre.Bell, Envelope.Struck(0.5f));
            c.Echo(0.15f, 0.25f, 2);
        }, Peak: 0.6f),

        Music(MusicTitle, bpm: 76, chords: [[53, 57, 60], [50, 53, 57], [46, 50, 53], [48, 52, 55]], MusicStyle.Gentle),
        Music(MusicCourt, bpm: 88, chords: [[50, 53, 57], [48, 52, 55], [50, 53, 57], [45, 48, 52]], MusicStyle.Lute),
        Music(MusicWorkshop, bpm: 112, chords: [[48, 52, 55], [45, 48, 52], [41, 45, 48], [43, 47, 50]], MusicStyle.Bouncy),
        Music(MusicRunner, bpm: 128, chords: [[45, 48, 52], [41, 45, 48], [48, 52, 55], [43, 47, 50]], MusicStyle.Driving),
    ];

    /// <summary>The frequency of a MIDI note number (69 is A at 440 Hz).</summary>
    public static float Hz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>
    /// Selects the voices Music adds to the pad. Its switch has no default, so a style without a
    /// case there would play the pad alone.
    /// </summary>
    private enum MusicStyle { Gentle, Lute, Bouncy, Driving }

    // A loop of four bars of four beats over four chords (given as three notes from the octave
    // below middle C): a soft pad, a plucked bass and an arpeggio, with a drone, a melody or soft
    // drums by style. Notes that ring past the end wrap into the start.
    private static SoundRecipe Music(string name, float bpm, int[][] chords, MusicStyle style)
    {
        // Seconds per beat. At 112 bpm a beat is about 0.536 s, a bar 2.14 s and the four-chord
        // loop 8.57 s.
        float beat = 60f / bpm;
        float bar = beat * 4;
        return new SoundRecipe(name, bar * chords.Length, c =>
        {
            for (int b = 0; b < chords.Length; b++)
            {
                var chord = chords[b];
                double t0 = b * bar;
                float padGain = style == MusicStyle.Driving ? 0.06f : 0.1f;
                // Sounds the chord an octave above its written notes. Each note outlasts its bar
                // by 0.4 s, so neighbouring chords cross over, and the last one carries the swell
                // across the loop point.
                foreach (int n in chord) c.Note(t0, bar + 0.4, Hz(n + 12), padGain, Timbre.Soft, Envelope.Swell(0.5f, 0.6f), vibrato: 0.002f);

                // The bass plays the chord's first note an octave down, so the order of notes in a
                // chord matters: [53, 57, 60] gives 41, about 87 Hz.
                int root = chord[0] - 12;
                switch (style)
                {
                    case MusicStyle.Gentle:
                        Bass(c, t0, beat, root, [0, 2], 0.28f, 0.5f);
                        Arpeggio(c, t0, beat, chord, 24, stepBeats: 1f, Timbre.Bell, 0.09f, 0.35f);
                        break;
                    case MusicStyle.Lute:
                        // The drone takes its note from the first chord, not the current one, so
                        // it stays on 38 (about 73 Hz) while the harmony moves above it.
                        c.Note(t0, bar + 0.2, Hz(chords[0][0] - 12), 0.07f, Timbre.Soft, Envelope.Swell(0.3f, 0.3f));
                        Bass(c, t0, beat, root, [0, 2], 0.22f, 0.4f);
                        Arpeggio(c, t0, beat, chord, 12, stepBeats: 0.5f, Timbre.Pluck, 0.13f, 0.3f);
                        // A melody note fills the second half of the bar: the chord's third note
                        // two octaves up, so 57 becomes 81, which is 880 Hz.
                        c.Note(t0 + beat * 2, beat * 2, Hz(chord[2] + 24), 0.08f, Timbre.Soft, new Envelope(0.06f, 0.6f, 0.5f, 0.2f), vibrato: 0.005f);
                        break;
                    case MusicStyle.Bouncy:
                        Bass(c, t0, beat, root, [0, 1.5f, 2, 3.5f], 0.25f, 0.18f);
                        Arpeggio(c, t0, beat, chord, 24, stepBeats: 0.5f, Timbre.Pluck, 0.1f, 0.12f);
                        // Short high noise on the half beats, between the beats.
                        for (int i = 0; i < 4; i++) c.Noise(t0 + (i + 0.5) * beat, 0.05, 0.05f, 9000, 7000, Envelope.Struck(0.015f), highPass: 5000);
                        break;
                    case MusicStyle.Driving:
                        for (int i = 0; i < 4; i++)
                        {
                            // A thump on each beat, made by a sine dropping from 110 to 45 Hz; the
                            // noise below answers it half a beat later.
                            c.Note(t0 + i * beat, 0.2, 110, 0.32f, Timbre.Sine, Envelope.Struck(0.07f), glideTo: 45);
                            c.Noise(t0 + (i + 0.5) * beat, 0.05, 0.05f, 10000, 8000, Envelope.Struck(0.012f), highPass: 6000);
                        }
                        Bass(c, t0, beat, root, [0, 0.5f, 1, 1.5f, 2, 2.5f, 3, 3.5f], 0.2f, 0.12f);
                        Arpeggio(c, t0, beat, chord, 24, stepBeats: 0.5f, Timbre.Pluck, 0.08f, 0.15f);
                        break;
                }
            }
            c.LowPass(style == MusicStyle.Driving ? 5000 : 3800);
            // The echo delay is three quarters of a beat, so it keeps time at any tempo: about
            // 0.35 s at 128 bpm.
            c.Echo(beat * 0.75f, 0.22f, 2);
        }, Loops: true, Peak: MusicPeak);
    }

    private static void Bass(SoundCanvas c, double t0, float beat, int root, float[] beats, float gain, float decay)
    {
        // The entries of beats are offsets from the bar's start, counted in beats from 0. Notes
        // last 1.5 beats even where the next starts sooner, so the decay sets how separate they
        // sound.
        foreach (float b in beats) c.Note(t0 + b * beat, beat * 1.5, Hz(root), gain, Timbre.Pluck, Envelope.Struck(decay));
    }

    // Up and down the chord, an octave or two above it.
    private static void Arpeggio(SoundCanvas c, double t0, float beat, int[] chord, int lift, float stepBeats, Timbre timbre, float gain, float decay)
    {
        // Positions within the chord, not pitches; a chord needs at least three notes or the
        // lookup below throws.
        int[] order = [0, 1, 2, 1];
        // Four is the beats in a bar: one-beat steps give 4 notes, half-beat steps give 8. The
        // cast drops any fraction.
        int steps = (int)(4 / stepBeats);
        for (int i = 0; i < steps; i++)
        {
            // Steps 4 to 7 repeat the pattern an octave higher. For [50, 53, 57] with lift 12 and
            // half-beat steps the bar runs 62, 65, 69, 65, 74, 77, 81, 77; one-beat steps stay in
            // the lower octave.
            int n = chord[order[i % order.Length]] + lift + (i % 8 >= 4 && stepBeats < 1 ? 12 : 0);
            c.Note(t0 + i * stepBeats * beat, beat * 1.2, Hz(n), gain, timbre, Envelope.Struck(decay));
        }
    }
}
