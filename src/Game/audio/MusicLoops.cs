/*
 * Renders four pieces of background music from note tables into sample buffers. Each method
 * follows one path: it turns bars and tempo into a loop length in samples, allocates that plus a
 * tail, and walks the bars adding chords, bass and drums through Instruments. It then lays the
 * melody on top and hands the buffer to Synth.FinishLoop with the loop length. Positions are
 * written in beats counted from the start of the loop, and a local S turns them into seconds. The
 * methods share no mutable state, and each call renders its piece afresh.
 */
namespace Schoolyard.Game;

/// <summary>
/// The music loops, made at 22.05 kHz. Notes ring on past the loop's end into its start, as they do when the
/// loop repeats; the last bar thins out and the first notes rise from silence, so the join is quiet and seamless.
/// </summary>
internal static class MusicLoops
{
    /// <summary>
    /// Also sets how bright the voices can be: Instruments leaves out partials from 0.45 of this
    /// rate upwards, which is 9922.5 Hz.
    /// </summary>
    public const int Rate = 22050;
    /// <summary>
    /// Room after the loop for notes that start near its end; it must outlast whatever rings past
    /// the last beat. At this rate it adds 44,100 samples.
    /// </summary>
    private const int TailSeconds = 2;

    /// <summary>
    /// Beat is the start counted from the top of the loop, not of the bar; Beats is the written
    /// length. In four-beat bars, Beat 14.5 is the middle of the third beat of the fourth bar.
    /// </summary>
    private readonly record struct Tone(double Beat, int Midi, double Beats);

    /// <summary>The menu: a relaxed 84 bpm in F, electric piano over a round bass, a marimba tune and soft brushes.</summary>
    public static float[] Menu()
    {
        const double bpm = 84;
        const int bars = 4;
        var beat = 60.0 / bpm;
        // Four bars of four beats at 84 bpm last 16 * 60 / 84 = 11.43 s, about 252,000 samples.
        var length = Synth.Index(bars * 4 * beat, Rate);
        var buf = new float[length + Rate * TailSeconds];
        // Serves for start times and for lengths alike: at 84 bpm a beat is 0.714 s, so S(2.5) is
        // about 1.79 s.
        double S(double beats) => beats * beat;

        // One row of MIDI notes for each bar, as in roots below; raising the bar count without
        // adding rows to both would index past their ends.
        int[][] chords = [[53, 57, 60, 64], [53, 57, 60, 62], [58, 62, 65, 69], [55, 58, 60, 64]]; // Fmaj7 Dm7 Bbmaj7 C7
        int[] roots = [41, 38, 34, 36];
        for (var bar = 0; bar < bars; bar++)
        {
            var b0 = bar * 4;
            var last = bar == bars - 1;
            foreach (var note in chords[bar])
            {
                Instruments.ElectricPiano(buf, Rate, S(b0), S(2.2), note, 0.11);
                // In the last bar the chord is let go at beat 15.4 instead of 15.8. Its 0.3 s
                // release is 0.42 beat here, so it is over before beat 16, where the longer hold
                // would run across the join.
                Instruments.ElectricPiano(buf, Rate, S(b0 + 2.5), S(last ? 0.9 : 1.3), note, 0.08);
            }
            var root = roots[bar];
            Instruments.RoundBass(buf, Rate, S(b0), S(1.4), root, 0.4);
            Instruments.RoundBass(buf, Rate, S(b0 + 1.5), S(0.4), root, 0.3);
            // Seven semitones up is the fifth, and twelve below is the octave: the first bar plays
            // 41, 41, 48, 53.
            Instruments.RoundBass(buf, Rate, S(b0 + 2), S(1.3), root + 7, 0.35);
            Instruments.RoundBass(buf, Rate, S(b0 + 3.5), S(last ? 0.25 : 0.4), root + 12, 0.28);

            // Seeds come from the bar and the drum's place in it, so hits within this loop do not
            // share a seed. The spacing of ten between drums holds for up to ten bars.
            Instruments.Kick(buf, Rate, S(b0), 0.55, (uint)(100 + bar));
            Instruments.Kick(buf, Rate, S(b0 + 2.5), 0.35, (uint)(110 + bar));
            Instruments.Snare(buf, Rate, S(b0 + 1), 0.1, 0.5, (uint)(120 + bar));
            Instruments.Snare(buf, Rate, S(b0 + 3), 0.1, 0.5, (uint)(130 + bar));
            for (var e = 0; e < 8; e++)
                Instruments.Shaker(buf, Rate, S(b0 + e * 0.5), e % 2 == 1 ? 0.07 : 0.04, (uint)(200 + bar * 8 + e));
        }

        // Each row is one bar. Only Beat and Midi reach the marimba, which rings for a fixed
        // second; the last note starts at 10.36 s and so ends just inside the loop.
        Tone[] tune =
        [
            new(0, 72, 0.5), new(0.5, 77, 0.5), new(1, 81, 1), new(2, 79, 0.5), new(2.5, 81, 0.5), new(3, 84, 1),
            new(4, 81, 1), new(5, 77, 0.5), new(5.5, 74, 0.5), new(6, 77, 1), new(7, 81, 0.5), new(7.5, 79, 0.5),
            new(8, 77, 0.5), new(8.5, 74, 0.5), new(9, 77, 1), new(10, 81, 0.5), new(10.5, 82, 0.5), new(11, 81, 1),
            new(12, 79, 1), new(13, 76, 0.5), new(13.5, 79, 0.5), new(14, 82, 0.5), new(14.5, 79, 1.5),
        ];
        foreach (var n in tune) Instruments.Marimba(buf, Rate, S(n.Beat), n.Midi, 0.3);
        // The loop length goes in separately because buf is longer by the tail. All notes must be
        // in the buffer before this call.
        return Synth.FinishLoop(buf, length, 0.6f);
    }

    /// <summary>Gameplay: a bouncy 126 bpm in C, plucked lead, off-beat chord stabs, octave bass and a full kit.</summary>
    public static float[] Gameplay()
    {
        const double bpm = 126;
        const int bars = 8;
        var beat = 60.0 / bpm;
        var length = Synth.Index(bars * 4 * beat, Rate);
        var buf = new float[length + Rate * TailSeconds];
        double S(double beats) => beats * beat;

        // C G Am F, then C G F G to turn back to the top.
        int[][] chords = [[64, 67, 72], [62, 67, 71], [64, 69, 72], [65, 69, 72], [64, 67, 72], [62, 67, 71], [65, 69, 72], [62, 67, 71]];
        // The lowest note of each bar, matched by index to the chord rows above.
        int[] roots = [36, 43, 45, 41, 36, 43, 41, 43];
        for (var bar = 0; bar < bars; bar++)
        {
            var b0 = bar * 4;
            var last = bar == bars - 1;
            // Gives 0.5, 1.5, 2.5 and 3.5; these steps are exact in binary, so the count cannot
            // slip through rounding.
            for (var off = 0.5; off < 4; off += 1)
                foreach (var note in chords[bar])
                    Instruments.Pluck(buf, Rate, S(b0 + off), S(0.3), Synth.Hz(note), 0.07, 9, decay: 0.09, sustain: 0.2);
            for (var e = 0; e < 8; e++)
            {
                // Drops the bass note at beat 31.5, leaving that place to the snare fill.
                if (last && e == 7) break;
                var note = roots[bar] + (e % 2 == 1 ? 12 : 0);
                // Pluck takes a frequency, not a MIDI number as ElectricPiano does, hence the
                // conversion.
                Instruments.Pluck(buf, Rate, S(b0 + e * 0.5), S(0.4), Synth.Hz(note), 0.3, 7, decay: 0.2, sustain: 0.5, harmonics: 6);
            }

            Instruments.Kick(buf, Rate, S(b0), 0.7, (uint)(300 + bar));
            Instruments.Kick(buf, Rate, S(b0 + 2), 0.7, (uint)(310 + bar));
            // An extra push before beat four, in the second bar of each pair.
            if (bar % 2 == 1) Instruments.Kick(buf, Rate, S(b0 + 2.75), 0.45, (uint)(320 + bar));
            Instruments.Snare(buf, Rate, S(b0 + 1), 0.35, 1.0, (uint)(330 + bar));
            Instruments.Snare(buf, Rate, S(b0 + 3), 0.35, 1.0, (uint)(340 + bar));
            for (var e = 0; e < 8; e++)
            {
                // One open hat, at beat 15.5, marks the middle of the loop. HiHat lasts six
                // decays, capped at 0.4 s, so this one runs 0.4 s against 0.15 s for the closed
                // ones.
                var open = bar == 3 && e == 7;
                Instruments.HiHat(buf, Rate, S(b0 + e * 0.5), e % 2 == 1 ? 0.12 : 0.08, open ? 0.09 : 0.025, (uint)(400 + bar * 8 + e));
            }
        }
        // A short fill into the top of the loop.
        Instruments.Snare(buf, Rate, S(31.25), 0.18, 1.0, 350);
        // Starts at 15.0 s and lasts 0.28 s, so it runs past the loop's end at 15.24 s and
        // finishes in the tail.
        Instruments.Snare(buf, Rate, S(31.5), 0.24, 1.0, 351);

        Tone[] tune =
        [
            new(0, 76, 0.5), new(0.5, 79, 0.5), new(1, 84, 0.75), new(2, 79, 0.5), new(2.5, 76, 0.5), new(3, 79, 1),
            new(4, 74, 0.5), new(4.5, 79, 0.5), new(5, 83, 0.75), new(6, 81, 0.5), new(6.5, 79, 0.5), new(7, 74, 1),
            new(8, 72, 0.5), new(8.5, 76, 0.5), new(9, 81, 0.75), new(10, 79, 0.5), new(10.5, 76, 0.5), new(11, 72, 0.5), new(11.5, 74, 0.5),
            new(12, 77, 1), new(13, 81, 0.5), new(13.5, 79, 0.5), new(14, 77, 0.5), new(14.5, 76, 0.5), new(15, 74, 1),
            new(16, 76, 0.5), new(16.5, 79, 0.5), new(17, 84, 0.5), new(17.5, 86, 0.5), new(18, 88, 1), new(19, 86, 0.5), new(19.5, 84, 0.5),
            new(20, 83, 1), new(21, 79, 0.5), new(21.5, 81, 0.5), new(22, 83, 0.5), new(22.5, 86, 0.5), new(23, 83, 1),
            new(24, 81, 0.5), new(24.5, 84, 0.5), new(25, 81, 0.5), new(25.5, 77, 0.5), new(26, 79, 0.5), new(26.5, 81, 0.5), new(27, 84, 1),
            new(28, 83, 0.5), new(28.5, 81, 0.5), new(29, 79, 0.5), new(29.5, 77, 0.5), new(30, 74, 0.5), new(30.5, 71, 0.5), new(31, 74, 0.5),
        ];
        // Holding 0.8 of the written length separates the notes: a half-beat note stops 0.048 s
        // before the next, which the 0.06 s release just bridges. With odd set, seven harmonics
        // means partials 1, 3, 5 and 7.
        foreach (var n in tune)
            Instruments.Pluck(buf, Rate, S(n.Beat), S(n.Beats * 0.8), Synth.Hz(n.Midi), 0.2, 5, decay: 0.25, sustain: 0.35, odd: true, harmonics: 7);
        return Synth.FinishLoop(buf, length, 0.6f);
    }

    /// <summary>
    /// The disco: a driving 124 bpm in A minor, four on the floor with claps and open off-beat hats, an octave bass,
    /// chord stabs on the off-beats over soft pads, and a plucked hook. <see cref="DiscoBpm"/> is what the lights pulse to.
    /// </summary>
    public static float[] Disco()
    {
        const int bars = 8;
        // Taken from the public constant rather than a local tempo, so a change there moves the
        // music and the lights together.
        var beat = 60.0 / DiscoBpm;
        var length = Synth.Index(bars * 4 * beat, Rate);
        var buf = new float[length + Rate * TailSeconds];
        double S(double beats) => beats * beat;

        // Am7 Dm7 G7 Cmaj7, Am7 Dm7 Fmaj7 E7: the E7 leads back to the top.
        int[][] chords = [[57, 60, 64, 67], [57, 62, 65, 69], [55, 59, 62, 65], [55, 59, 64, 67], [57, 60, 64, 67], [57, 62, 65, 69], [57, 60, 64, 65], [56, 59, 62, 64]];
        int[] roots = [45, 38, 43, 36, 45, 38, 41, 40];
        for (var bar = 0; bar < bars; bar++)
        {
            var b0 = bar * 4;
            var last = bar == bars - 1;
            foreach (var note in chords[bar])
            {
                // A pad held 3.6 beats, with its 0.3 s release (0.62 beat), overlaps the next
                // bar's chord. The last one is cut to 3 beats and is gone by about beat 31.6.
                Instruments.ElectricPiano(buf, Rate, S(b0), S(last ? 3.0 : 3.6), note, 0.05);
                for (var off = 0.5; off < 4; off += 1)
                {
                    // Leaves out only the stab at beat 31.5.
                    if (last && off > 3) break;
                    Instruments.Pluck(buf, Rate, S(b0 + off), S(0.18), Synth.Hz(note + 12), 0.045, 11, decay: 0.06, sustain: 0.15);
                }
            }
            // The octave bass: the root on the beat, an octave up on the "and".
            for (var e = 0; e < 8; e++)
            {
                if (last && e == 7) break;
                var note = roots[bar] + (e % 2 == 1 ? 12 : 0);
                Instruments.Pluck(buf, Rate, S(b0 + e * 0.5), S(0.3), Synth.Hz(note), 0.34, 6, decay: 0.15, sustain: 0.45, harmonics: 6);
            }

            for (var b = 0; b < 4; b++) Instruments.Kick(buf, Rate, S(b0 + b), 0.75, (uint)(500 + bar * 4 + b));
            Instruments.Snare(buf, Rate, S(b0 + 1), 0.3, 1.2, (uint)(540 + bar));
            Instruments.Snare(buf, Rate, S(b0 + 3), 0.3, 1.2, (uint)(550 + bar));
            for (var s16 = 0; s16 < 16; s16++)
            {
                // Ends the hats at beat 31.25, so the open one due at 31.5 does not ring across
                // the join.
                if (last && s16 >= 14) break;
                // True for sixteenths 2, 6, 10 and 14, which fall halfway through each beat.
                var offBeat = s16 % 4 == 2;
                Instruments.HiHat(buf, Rate, S(b0 + s16 * 0.25), offBeat ? 0.16 : 0.05, offBeat ? 0.07 : 0.02, (uint)(600 + bar * 16 + s16));
            }
        }
        // A clap roll into the top of the loop.
        Instruments.Snare(buf, Rate, S(31.25), 0.16, 1.2, 560);
        Instruments.Snare(buf, Rate, S(31.5), 0.22, 1.2, 561);

        // The last note starts at beat 30 and is let go by 30.6, clear of the clap roll.
        Tone[] hook =
        [
            new(0, 76, 0.5), new(0.75, 79, 0.25), new(1, 81, 0.5), new(2, 79, 0.5), new(2.5, 76, 0.5), new(3, 74, 0.5),
            new(4, 77, 0.5), new(4.75, 76, 0.25), new(5, 74, 0.5), new(6, 72, 0.5), new(6.5, 74, 0.5), new(7, 76, 0.75),
            new(8, 74, 0.5), new(8.75, 77, 0.25), new(9, 79, 0.5), new(10, 77, 0.5), new(10.5, 74, 0.5), new(11, 71, 0.75),
            new(12, 72, 0.5), new(12.5, 76, 0.5), new(13, 79, 1), new(14, 76, 0.5), new(14.5, 72, 0.5),
            new(16, 76, 0.5), new(16.75, 79, 0.25), new(17, 81, 0.5), new(18, 84, 0.5), new(18.5, 81, 0.5), new(19, 79, 0.5),
            new(20, 77, 0.5), new(20.75, 76, 0.25), new(21, 74, 0.5), new(22, 77, 0.5), new(22.5, 81, 0.5), new(23, 79, 0.75),
            new(24, 77, 0.5), new(24.5, 76, 0.5), new(25, 72, 0.5), new(26, 69, 0.5), new(26.5, 72, 0.5), new(27, 76, 0.75),
            new(28, 71, 0.5), new(28.5, 74, 0.5), new(29, 76, 0.5), new(29.5, 80, 0.5), new(30, 83, 0.75),
        ];
        foreach (var n in hook)
            Instruments.Pluck(buf, Rate, S(n.Beat), S(n.Beats * 0.8), Synth.Hz(n.Midi), 0.17, 5, decay: 0.25, sustain: 0.35, odd: true, harmonics: 7);
        return Synth.FinishLoop(buf, length, 0.6f);
    }

    /// <summary>The disco loop's tempo, in beats a minute.</summary>
    public const double DiscoBpm = 124;

    /// <summary>The forest race: a driving 144 bpm in A minor, galloping bass, four-on-the-floor kick, a running lead.</summary>
    public static float[] Race()
    {
        const double bpm = 144;
        const int bars = 8;
        var beat = 60.0 / bpm;
        var length = Synth.Index(bars * 4 * beat, Rate);
        var buf = new float[length + Rate * TailSeconds];
        double S(double beats) => beats * beat;

        // Am F C G, then Am F G E to pull back to the top.
        int[][] chords = [[69, 72, 76], [69, 72, 77], [67, 72, 76], [67, 71, 74], [69, 72, 76], [69, 72, 77], [67, 71, 74], [68, 71, 76]];
        int[] roots = [45, 41, 36, 43, 45, 41, 43, 40];
        for (var bar = 0; bar < bars; bar++)
        {
            var b0 = bar * 4;
            var last = bar == bars - 1;
            foreach (var off in (double[])[0.5, 1.5, 2.5, 3.5])
                foreach (var note in chords[bar])
                    Instruments.Pluck(buf, Rate, S(b0 + off), S(0.22), Synth.Hz(note), 0.06, 10, decay: 0.07, sustain: 0.15);
            // A gallop: root, root, octave on each beat's three sixteenths.
            for (var q = 0; q < 4; q++)
            {
                // Only the bass gives way on the final beat; the stabs, kick and hats carry on to
                // the end.
                if (last && q == 3) break;
                var root = roots[bar];
                // The three notes fall at 0, 0.5 and 0.75 of the beat, with nothing at 0.25; that
                // gap makes the gallop. In the first bar they are 45, 45, 57.
                Instruments.Pluck(buf, Rate, S(b0 + q), S(0.2), Synth.Hz(root), 0.3, 8, decay: 0.12, sustain: 0.4, harmonics: 6);
                Instruments.Pluck(buf, Rate, S(b0 + q + 0.5), S(0.12), Synth.Hz(root), 0.22, 8, decay: 0.08, sustain: 0.35, harmonics: 6);
                Instruments.Pluck(buf, Rate, S(b0 + q + 0.75), S(0.12), Synth.Hz(root + 12), 0.2, 8, decay: 0.08, sustain: 0.35, harmonics: 6);
            }

            for (var q = 0; q < 4; q++) Instruments.Kick(buf, Rate, S(b0 + q), 0.65, (uint)(500 + bar * 4 + q));
            Instruments.Snare(buf, Rate, S(b0 + 1), 0.32, 1.0, (uint)(540 + bar));
            // In the last bar this lands on beat 31 together with the first hit of the roll below,
            // and the two add up.
            Instruments.Snare(buf, Rate, S(b0 + 3), 0.32, 1.0, (uint)(550 + bar));
            for (var e = 0; e < 16; e++)
                Instruments.HiHat(buf, Rate, S(b0 + e * 0.25), e % 4 == 2 ? 0.11 : 0.05, e % 4 == 2 ? 0.05 : 0.02, (uint)(600 + bar * 16 + e));
        }
        // A roll of snares into the top of the loop.
        for (var k = 0; k < 4; k++) Instruments.Snare(buf, Rate, S(31 + k * 0.25), 0.12 + 0.05 * k, 1.0, (uint)(700 + k));

        // The melody stops with the note at beat 30, leaving beat 31 to the roll.
        Tone[] tune =
        [
            new(0, 76, 0.5), new(0.5, 74, 0.5), new(1, 76, 0.5), new(1.5, 79, 0.5), new(2, 81, 1), new(3, 79, 0.5), new(3.5, 76, 0.5),
            new(4, 77, 0.5), new(4.5, 76, 0.5), new(5, 74, 0.5), new(5.5, 72, 0.5), new(6, 74, 1.5), new(7.5, 72, 0.5),
            new(8, 72, 0.5), new(8.5, 74, 0.5), new(9, 76, 0.5), new(9.5, 79, 0.5), new(10, 84, 1), new(11, 83, 0.5), new(11.5, 79, 0.5),
            new(12, 74, 0.5), new(12.5, 79, 0.5), new(13, 83, 0.5), new(13.5, 86, 0.5), new(14, 83, 1.5), new(15.5, 79, 0.5),
            new(16, 81, 0.5), new(16.5, 84, 0.5), new(17, 88, 1), new(18, 86, 0.5), new(18.5, 84, 0.5), new(19, 81, 1),
            new(20, 81, 0.5), new(20.5, 77, 0.5), new(21, 81, 0.5), new(21.5, 84, 0.5), new(22, 86, 1), new(23, 84, 1),
            new(24, 83, 0.5), new(24.5, 79, 0.5), new(25, 74, 0.5), new(25.5, 79, 0.5), new(26, 83, 1), new(27, 86, 1),
            new(28, 83, 0.5), new(28.5, 80, 0.5), new(29, 76, 0.5), new(29.5, 80, 0.5), new(30, 83, 1),
        ];
        // A slightly shorter hold than the other plucked leads: a half-beat note sounds for 0.156
        // s of its 0.208 s.
        foreach (var n in tune)
            Instruments.Pluck(buf, Rate, S(n.Beat), S(n.Beats * 0.75), Synth.Hz(n.Midi), 0.2, 6, decay: 0.2, sustain: 0.35, odd: true, harmonics: 7);
        return Synth.FinishLoop(buf, length, 0.6f);
    }
}
