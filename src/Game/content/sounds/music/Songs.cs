/*
 * Builds each song as a set of sections plus the order they play in. Nothing sounds when these
 * methods run: each section holds a callback that writes into a Score, and SectionedTrack calls it
 * later on a background thread. A callback can run again after the track is released and held
 * anew, so it should only read the arrays it captures. Beats inside a callback count from the
 * start of its own section, four to a bar.
 */
namespace Ruckmoor.Game.Content.Sounds.Music;

/// <summary>The game's music, written note by note: a menu intro and three tracks of different moods.</summary>
internal static class Songs
{
    // chords as MIDI notes
    static readonly int[] Am = { 57, 60, 64 }, F = { 53, 57, 60 }, C = { 55, 60, 64 }, G = { 55, 59, 62 };
    /// <summary>
    /// Chords are voiced in inversions where that keeps them close together, so the lowest note is
    /// not always the root; the bass line supplies that separately.
    /// </summary>
    static readonly int[] Em = { 52, 55, 59, 64 }, Cmaj = { 48, 55, 60, 64 }, Gmaj = { 50, 55, 59, 62 }, Dmaj = { 50, 54, 57, 62 };
    static readonly int[] Dm7 = { 50, 53, 57, 60 }, G7 = { 47, 53, 55, 59 }, Cmaj7 = { 48, 52, 55, 59 }, A7 = { 49, 52, 55, 57 };
    /// <summary>
    /// Root, fifth and octave without a third, which stays clear under the drive of StabPad.
    /// </summary>
    static readonly int[] E5 = { 40, 47, 52 }, F5 = { 41, 48, 53 }, G5 = { 43, 50, 55 }, D5 = { 38, 45, 50 };

    /// <summary>The menu's opening: slow, wide chords with a glittering arpeggio that builds into a lift.</summary>
    public static Song Intro()
    {
        int[][] chords = { Em, Cmaj, Gmaj, Dmaj, Em, Cmaj, Gmaj, Dmaj };
        int[] roots = { 40, 36, 43, 38 }; // E2, C2, G2, D2
        // the bars from..to of the piece, written into a section that starts at bar 'from'
        void Bars(Score s, int from, int to)
        {
            // Here bar counts through the whole piece and picks the chord, while at is the beat
            // within the section. The lift starts at bar 4, so that bar is written at beat 0.
            for (int bar = from; bar < to; bar++)
            {
                int at = (bar - from) * 4;
                var chord = chords[bar];
                s.Chord(at, 4f, Patch.WidePad, 0.9f, chord);
                s.Note(at, 3.5f, roots[bar % 4], Patch.RoundBass, 0.6f);
                // The arpeggio enters in the third bar, in eighths, and its second half jumps an
                // octave. In bar 2, step 5 takes chord[1] = 55 and plays 55 + 12 + 12 = 79.
                if (bar >= 2)
                    for (int step = 0; step < 8; step++)
                        s.Note(at + step * 0.5f, 0.4f, chord[step % chord.Length] + 12 + (step >= 4 ? 12 : 0), Patch.Arp, bar < 4 ? 0.5f : 0.8f);
                // Drums wants the bar within the section, hence the subtraction; passing bar
                // itself would put the hits four bars late.
                if (bar >= 4) s.Drums(bar - from, bar == 7 ? "x...x...x...xxxx" : "x.......x.......", "", bar >= 6 ? "..x...x...x...x." : "");
            }
        }
        var opening = new Section(4, s => Bars(s, 0, 4));
        // Bars fills four of the five bars; the last, from beat 16, is written by hand below.
        var lift = new Section(5, s =>
        {
            Bars(s, 4, 8);
            s.Note(0, 8f, 71, Patch.SoftLead, 0.7f);
            s.Note(8, 4f, 74, Patch.SoftLead, 0.7f);
            s.Note(12, 4f, 73, Patch.SoftLead, 0.6f);
            // Eight beats from beat 8 end at 16, exactly where the closing chord, bass and kick
            // land.
            s.Riser(8, 8f);
            s.Chord(16, 4f, Patch.WidePad, 1f, Em);
            s.Note(16, 2f, 40, Patch.RoundBass, 0.8f);
            s.Kick(16, 1f);
        });
        // Since it doesn't loop, SectionedTrack adds half a tail at the end for the final chord to
        // ring out.
        return new Song("Intro", 84f, loops: false, new[] { opening, lift }, new[] { 0, 1 });
    }

    /// <summary>"Ignition": a driving, bright race track in A minor at 128 beats a minute.</summary>
    public static Song Ignition()
    {
        int[][] chords = { Am, F, C, G };
        int[] roots = { 33, 29, 36, 31 }; // A1, F1, C2, G1
        void Groove(Score s, int bar, bool busy)
        {
            // Every fourth bar gets two claps, on steps 12 and 14, to lead into the next.
            s.Drums(bar, "x...x...x...x...", "....x.......x...", busy ? "xxxxxxxxxxxxxxxx" : "..x...x...x...x.", bar % 4 == 3 ? "............x.x." : null);
            int root = roots[bar % 4];
            // Eighth notes with the fourth of each group an octave up. Each is held for 0.4 of a
            // beat, leaving a gap before the next so the line stays punchy.
            for (int e = 0; e < 8; e++) s.Note(bar * 4 + e * 0.5f, 0.4f, e % 4 == 3 ? root + 12 : root, Patch.PumpBass, e % 2 == 0 ? 1f : 0.75f);
        }
        var verse = new Section(4, s =>
        {
            for (int bar = 0; bar < 4; bar++)
            {
                Groove(s, bar, false);
                s.Chord(bar * 4, 4f, Patch.WidePad, 0.7f, chords[bar]);
            }
        });
        // Four notes to a bar, one on each beat, so it must hold 16 for the four bars of the
        // chorus.
        int[] riff = { 69, 72, 76, 74, 72, 69, 67, 69, 72, 74, 76, 79, 76, 74, 72, 74 };
        var chorus = new Section(4, s =>
        {
            for (int bar = 0; bar < 4; bar++)
            {
                Groove(s, bar, true);
                // The added half beat puts the stabs between the kicks.
                for (int k = 0; k < 4; k++) s.Chord(bar * 4 + k + 0.5f, 0.3f, Patch.StabPad, 0.8f, chords[bar]);
                for (int n = 0; n < 4; n++) s.Note(bar * 4 + n, n == 3 ? 0.9f : 0.45f, riff[bar * 4 + n], Patch.SquareLead, 0.9f);
                // An extra note fills the gap between the second and third: bar 0 passes through
                // 72 + 2 = 74 on the way to 76, and the later bars land on the coming note early,
                // such as 69 - 2 = 67 in bar 1.
                s.Note(bar * 4 + 1.5f, 0.45f, riff[bar * 4 + 1] + (bar % 2 == 0 ? 2 : -2), Patch.SquareLead, 0.6f);
            }
        });
        var breakdown = new Section(4, s =>
        {
            for (int bar = 0; bar < 4; bar++)
            {
                var chord = chords[bar];
                s.Chord(bar * 4, 4f, Patch.WidePad, 0.9f, chord);
                // Three chord notes run against groups of four steps, so the accents keep
                // shifting. The modulo of 3 relies on these chords having three notes.
                for (int step = 0; step < 16; step++) s.Note(bar * 4 + step * 0.25f, 0.2f, chord[step % 3] + 12 + (step % 8 >= 4 ? 12 : 0), Patch.Arp, 0.55f + 0.1f * bar);
                s.Drums(bar, bar < 2 ? "x.......x......." : "x...x...x...x...", "", bar == 3 ? "xxxxxxxxxxxxxxxx" : "");
            }
            // It ends with the section, so the lift resolves into the verse that follows the
            // breakdown in the order below.
            s.Riser(8, 8f);
        });
        // Numbers index the section array. A repeat costs no extra rendering, and after the last
        // entry play returns to the first.
        return new Song("Ignition", 128f, loops: true, new[] { verse, chorus, breakdown }, new[] { 0, 1, 1, 2, 0, 1, 1, 2 });
    }

    /// <summary>"Harbour Lights": a laid-back, swung groove in D at 92 beats a minute for cruising.</summary>
    public static Song HarbourLights()
    {
        int[][] chords = { Dm7, G7, Cmaj7, A7 };
        // One row per chord, with the four notes played at beats 0, 1.5, 2.5 and 3.5 of the bar.
        int[][] bass = { new[] { 38, 38, 45, 41 }, new[] { 43, 43, 47, 38 }, new[] { 36, 36, 43, 40 }, new[] { 45, 45, 40, 44 } };
        void Base(Score s, int bar)
        {
            // Must come before the notes it should move. The chords at 0.75 and 2.25 fall on odd
            // sixteenths and are delayed, while the bass stays on even ones and keeps straight
            // time.
            s.Swing(0.3f);
            s.Drums(bar, "x.....x...x.....", "", "x.xxx.xxx.xxx.xo", "....x.......x...");
            var b = bass[bar % 4];
            s.Note(bar * 4, 1.2f, b[0], Patch.RoundBass);
            s.Note(bar * 4 + 1.5f, 0.4f, b[1], Patch.RoundBass, 0.7f);
            s.Note(bar * 4 + 2.5f, 0.9f, b[2], Patch.RoundBass, 0.9f);
            s.Note(bar * 4 + 3.5f, 0.4f, b[3], Patch.RoundBass, 0.7f);
            s.Chord(bar * 4 + 0.75f, 0.6f, Patch.Keys, 0.8f, chords[bar % 4]);
            s.Chord(bar * 4 + 2.25f, 1.2f, Patch.Keys, 0.7f, chords[bar % 4]);
        }
        var cruise = new Section(4, s => { for (int bar = 0; bar < 4; bar++) Base(s, bar); });
        var melody = new Section(4, s =>
        {
            (float beat, float beats, int note)[] tune =
            {
                (0, 1.5f, 69), (1.5f, 0.5f, 72), (2, 1f, 74), (3, 1f, 72),
                (4, 1.5f, 71), (5.5f, 0.5f, 69), (6, 2f, 67),
                (8, 1f, 64), (9, 1f, 67), (10, 1f, 71), (11, 1f, 72),
                (12, 1.5f, 73), (13.5f, 0.5f, 71), (14, 2f, 69),
            };
            for (int bar = 0; bar < 4; bar++) Base(s, bar);
            // Tune beats run across the whole section, not per bar, and fall on even sixteenths,
            // so the swing leaves the melody in place.
            foreach (var (beat, beats, n) in tune) s.Note(beat, beats, n, Patch.SoftLead, 0.8f);
        });
        return new Song("HarbourLights", 92f, loops: true, new[] { cruise, melody }, new[] { 0, 0, 1, 1, 0, 1 });
    }

    /// <summary>"Scrapyard": a heavy, fast fight track in E phrygian at 150 beats a minute for demolition.</summary>
    public static Song Scrapyard()
    {
        // Two chords per bar, at bar * 2 and bar * 2 + 1; the attack and the stomp use only the
        // first of each pair.
        int[][] stabs = { E5, F5, E5, G5, E5, F5, D5, F5 };
        void Engine(Score s, int bar, bool full)
        {
            s.Drums(bar, "x..x..x.x..x..x.", "....x.......x..o", full ? "xxxxxxxxxxxxxxxx" : "x.x.x.x.x.x.x.x.");
            for (int k = 0; k < 16; k++)
            {
                int note = k is 7 or 15 ? 41 : 28;
                // Even steps give a steady run of eighths, and steps 7 and 15 squeeze in the
                // higher 41 just before the next beat, making ten notes a bar.
                if (k % 2 == 0 || k is 7 or 15) s.Note(bar * 4 + k * 0.25f, 0.2f, note, Patch.GrindBass, k % 4 == 0 ? 1f : 0.7f);
            }
        }
        var grind = new Section(4, s =>
        {
            for (int bar = 0; bar < 4; bar++)
            {
                Engine(s, bar, false);
                s.Chord(bar * 4, 0.4f, Patch.StabPad, 1f, stabs[bar * 2]);
                s.Chord(bar * 4 + 2.5f, 0.4f, Patch.StabPad, 0.9f, stabs[bar * 2 + 1]);
            }
        });
        int[] scream = { 76, 77, 76, 74, 76, 79, 77, 76 };
        var attack = new Section(4, s =>
        {
            for (int bar = 0; bar < 4; bar++)
            {
                Engine(s, bar, true);
                s.Chord(bar * 4, 0.4f, Patch.StabPad, 1f, stabs[bar * 2]);
                s.Note(bar * 4, 1.5f, scream[bar * 2], Patch.ScreamLead, 0.9f);
                s.Note(bar * 4 + 2f, 1.5f, scream[bar * 2 + 1], Patch.ScreamLead, 0.85f);
            }
        });
        var stomp = new Section(4, s =>
        {
            for (int bar = 0; bar < 4; bar++)
            {
                // Capital O opens the hi-hat on each beat, and every second bar ends in a snare
                // roll.
                s.Drums(bar, "x...x...x...x...", bar % 2 == 1 ? "....x.......xxxx" : "....x.......x...", "O...O...O...O...");
                s.Note(bar * 4, 3.8f, 28, Patch.GrindBass, 0.8f);
                s.Chord(bar * 4, 3.5f, Patch.WidePad, 0.8f, stabs[bar * 2]);
            }
            s.Riser(8, 8f, 1.2f);
        });
        // The stomp, index 2, is heard once per round, and its riser leads into the attack that
        // follows it.
        return new Song("Scrapyard", 150f, loops: true, new[] { grind, attack, stomp }, new[] { 0, 1, 0, 2, 1, 1 });
    }
}
