namespace Dunefall.Sound;

/// <summary>The instruments of the music synthesizer.</summary>
public enum Instrument { Lead, Pad, Bass, Bell, Pluck, Kick, Snare, Hat, Shaker }

/// <summary>One note of a composed theme: when (in frames of the music's rate), how long, which pitch and how.</summary>
public readonly record struct Note(int Start, int Frames, float Hz, Instrument Instrument, float Velocity, float Pan);

/// <summary>
/// What makes one theme its own: key and scale, tempo, the chord rounds of its verse and its bridge, which
/// instrument carries the tune, how busy the drums are and the seed its tunes are drawn from.
/// </summary>
public sealed record ThemeStyle(string Name, int RootMidi, int[] Scale, float Bpm, int[] Verse, int[] Bridge,
    Instrument Lead, float Drive, int Seed, float LeadCutoff = 2600f, int Turn = 4);

/// <summary>
/// A theme composed in code: a loop of sections (verse, its variations, a bridge and a quiet break) at least a
/// minute long, with chords, bass, a tune built from a motif that is repeated and varied, an arpeggio and drums.
/// The same style always gives the same notes.
/// </summary>
public sealed class MusicTheme
{
    public const int Rate = Dunefall.Engine.Audio.SoftwareMixer.OutputRate;
    public const float MinLoopSeconds = 60f;

    public static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    public static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    public static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];
    public static readonly int[] Lydian = [0, 2, 4, 6, 7, 9, 11];
    public static readonly int[] PhrygianDominant = [0, 1, 4, 5, 7, 8, 10];

    /// <summary>The theme of the map and the menus.</summary>
    public static readonly ThemeStyle Map = new("map", 60, Major, 96, [0, 5, 3, 4], [3, 4, 2, 5], Instrument.Bell, 0.5f, 101, 3200f);

    /// <summary>One theme per world, in world order: desert, canyon, glacier.</summary>
    public static readonly ThemeStyle[] Worlds =
    [
        new("world-0", 62, PhrygianDominant, 108, [0, 1, 0, 6], [3, 1, 0, 0], Instrument.Lead, 0.7f, 211, 2400f, Turn: 1),
        new("world-1", 64, Dorian, 120, [0, 6, 3, 6], [3, 4, 0, 6], Instrument.Pluck, 0.9f, 307, 3000f),
        new("world-2", 69, Lydian, 92, [0, 1, 5, 4], [3, 1, 2, 4], Instrument.Bell, 0.45f, 401, 3600f),
    ];

    /// <summary>The theme of world <paramref name="world"/>; worlds past the made ones borrow a made theme, moved to a key of their own.</summary>
    public static ThemeStyle ForWorld(int world)
    {
        if (world >= 0 && world < Worlds.Length) return Worlds[world];
        var basis = Worlds[Math.Abs(world) % Worlds.Length];
        return basis with { Name = "world-" + world, RootMidi = 57 + (world * 5) % 12, Seed = basis.Seed + world * 13 };
    }

    public ThemeStyle Style { get; }
    public IReadOnlyList<Note> Notes { get; }
    public int LoopFrames { get; }
    public float LoopSeconds => LoopFrames / (float)Rate;

    private readonly Random rng;
    private readonly List<Note> notes = new();
    private readonly float beat;

    public MusicTheme(ThemeStyle style)
    {
        Style = style;
        rng = new Random(style.Seed);
        beat = 60f / style.Bpm;
        var barSeconds = 4 * beat;
        // Sections of four bars, enough of them for a minute before the loop comes round.
        var sections = Math.Max(6, (int)MathF.Ceiling(MinLoopSeconds / (4 * barSeconds)));
        Compose(sections);
        notes.Sort((a, b) => a.Start.CompareTo(b.Start));
        Notes = notes;
        LoopFrames = Frames(sections * 4 * barSeconds);
    }

    private enum Part { Verse, VerseUp, Bridge, Break }

    private void Compose(int sections)
    {
        // The tune of the verse is one two-bar motif stated, answered and brought home; the bridge has its own.
        var verseMotif = Motif(busy: true);
        var bridgeMotif = Motif(busy: false);
        Part[] form = [Part.Verse, Part.VerseUp, Part.Bridge, Part.Verse, Part.Break, Part.Bridge, Part.VerseUp, Part.Verse];
        for (var s = 0; s < sections; s++)
        {
            var part = form[s % form.Length];
            var last = s == sections - 1;
            var chords = part is Part.Bridge or Part.Break ? Style.Bridge : Style.Verse;
            for (var bar = 0; bar < 4; bar++)
            {
                var at = (s * 4 + bar) * 4 * beat;
                var degree = chords[bar % chords.Length];
                // The last bar of the loop turns towards the start again.
                if (last && bar == 3) degree = Style.Turn;
                Chord(at, degree, part);
                Bass(at, degree, part, bar);
                if (part != Part.Break || bar >= 2) Drums(at, part, fill: bar == 3);
                if (part is Part.Break or Part.Bridge) Arpeggio(at, degree, part == Part.Break ? 0.5f : 0.3f);
            }
            var motif = part is Part.Bridge or Part.Break ? bridgeMotif : verseMotif;
            Tune(s * 16 * beat, motif, chords, part);
        }
    }

    // ------------------------------------------------------------------ the tune

    private readonly record struct MotifNote(float Beat, float Length, int Step);

    /// <summary>Two bars of rhythm and contour (scale steps relative to the chord's root).</summary>
    private List<MotifNote> Motif(bool busy)
    {
        float[][] cells = busy
            ? [[1, 0.5f, 0.5f], [0.5f, 0.5f, 1], [1.5f, 0.5f], [0.5f, 0.5f, 0.5f, 0.5f], [1, 1]]
            : [[2], [1, 1], [1.5f, 0.5f], [3, 1], [1, 0.5f, 0.5f]];
        var result = new List<MotifNote>();
        var step = rng.Next(0, 3) * 2; // start on a chord tone
        var t = 0f;
        while (t < 8f - 0.01f)
        {
            var cell = cells[rng.Next(cells.Length)];
            foreach (var len in cell)
            {
                if (t >= 8f - 0.01f) break;
                var l = Math.Min(len, 8f - t);
                // Leave a breath now and then, most of all at the end of the phrase.
                var rest = rng.NextDouble() < (t > 6f ? 0.35 : 0.12);
                if (!rest) result.Add(new MotifNote(t, l, step));
                var move = rng.Next(-2, 3);
                if (move == 0) move = rng.Next(2) == 0 ? -1 : 1;
                step = Math.Clamp(step + move, -2, 9);
                t += l;
            }
        }
        return result;
    }

    private void Tune(float sectionStart, List<MotifNote> motif, int[] chords, Part part)
    {
        if (part == Part.Break) return; // the break leaves the tune out and lets the arpeggio speak
        // The second verse keeps the tune and adds a voice a third below it, on a softer instrument.
        var harmony = part == Part.VerseUp;
        var second = Style.Lead == Instrument.Bell ? Instrument.Pluck : Instrument.Bell;
        for (var half = 0; half < 2; half++)
        {
            foreach (var m in motif)
            {
                var beatInSection = half * 8 + m.Beat;
                var bar = (int)(beatInSection / 4);
                var degree = chords[bar % chords.Length];
                var step = m.Step;
                // The answer ends the phrase on the home note.
                if (half == 1 && m.Beat >= 6f) step = Math.Max(0, 7 - degree) % 7;
                var strong = MathF.Abs(m.Beat % 1f) < 0.01f && ((int)m.Beat % 2 == 0);
                var midi = ScaleNote(degree + step, 12);
                if (strong) midi = Nearest(midi, ChordTones(degree, 12));
                var at = sectionStart + beatInSection * beat;
                Add(at, m.Length * beat * 0.92f, midi, Style.Lead, strong ? 0.85f : 0.7f, 0.15f);
                if (harmony) Add(at, m.Length * beat * 0.9f, BelowInScale(midi, 2), second, 0.45f, -0.25f);
            }
        }
    }

    // ------------------------------------------------------------------ harmony and rhythm section

    private void Chord(float at, int degree, Part part)
    {
        var tones = ChordTones(degree, 0);
        var pan = -0.35f;
        foreach (var midi in tones)
        {
            Add(at, 4 * beat, midi, Instrument.Pad, part == Part.Break ? 0.55f : 0.45f, pan);
            pan += 0.35f;
        }
    }

    private void Bass(float at, int degree, Part part, int bar)
    {
        var root = ScaleNote(degree, -24);
        var fifth = root + 7;
        if (part == Part.Break)
        {
            Add(at, 3.8f * beat, root, Instrument.Bass, 0.8f, 0);
            return;
        }
        float[] beats = Style.Drive > 0.8f ? [0, 1, 1.5f, 2, 3, 3.5f] : Style.Drive > 0.6f ? [0, 1.5f, 2, 3] : [0, 2, 3];
        for (var i = 0; i < beats.Length; i++)
        {
            var midi = i == 0 ? root : (i % 2 == 0 ? root : fifth) + (i == beats.Length - 1 && bar == 3 ? 5 : 0);
            var next = i + 1 < beats.Length ? beats[i + 1] : 4f;
            Add(at + beats[i] * beat, (next - beats[i]) * beat * 0.85f, midi, Instrument.Bass, i == 0 ? 0.9f : 0.7f, 0);
        }
    }

    private void Arpeggio(float at, int degree, float velocity)
    {
        var tones = ChordTones(degree, 12);
        int[] order = [0, 1, 2, 1, 0, 2, 1, 2];
        for (var i = 0; i < 8; i++)
            Add(at + i * 0.5f * beat, 0.45f * beat, tones[order[i]] + (i >= 4 ? 12 : 0), Instrument.Bell, velocity, -0.4f + 0.1f * i);
    }

    private void Drums(float at, Part part, bool fill)
    {
        var drive = Style.Drive;
        for (var b = 0; b < 4; b++)
        {
            var t = at + b * beat;
            if (b % 2 == 0 || (drive > 0.85f && b == 3 && !fill)) Add(t, 0.3f, 0, Instrument.Kick, 0.9f, 0);
            if (b % 2 == 1 && part != Part.Bridge) Add(t, 0.2f, 0, Instrument.Snare, 0.6f + 0.2f * drive, 0.05f);
            if (b % 2 == 1 && part == Part.Bridge) Add(t, 0.2f, 0, Instrument.Snare, 0.4f, 0.05f); // softer back-beat in the bridge
            for (var h = 0; h < 2; h++)
                Add(t + h * 0.5f * beat, 0.05f, 0, drive > 0.6f ? Instrument.Hat : Instrument.Shaker, h == 0 ? 0.35f : 0.5f, 0.3f);
            if (drive > 0.8f) Add(t + 0.75f * beat, 0.04f, 0, Instrument.Shaker, 0.25f, -0.3f);
        }
        if (fill)
            for (var i = 0; i < 4; i++) Add(at + (3 + i * 0.25f) * beat, 0.15f, 0, Instrument.Snare, 0.35f + 0.12f * i, -0.1f);
    }

    // ------------------------------------------------------------------ helpers

    private int ScaleNote(int degree, int octaveOffset)
    {
        var scale = Style.Scale;
        var oct = (int)Math.Floor(degree / (double)scale.Length);
        var idx = degree - oct * scale.Length;
        return Style.RootMidi + octaveOffset + oct * 12 + scale[idx];
    }

    /// <summary>The note <paramref name="steps"/> scale steps below <paramref name="midi"/> (a scale note).</summary>
    private int BelowInScale(int midi, int steps)
    {
        var n = midi;
        for (var found = 0; found < steps;)
        {
            n--;
            if (Array.IndexOf(Style.Scale, ((n - Style.RootMidi) % 12 + 12) % 12) >= 0) found++;
        }
        return n;
    }

    private int[] ChordTones(int degree, int octaveOffset)
        => [ScaleNote(degree, octaveOffset), ScaleNote(degree + 2, octaveOffset), ScaleNote(degree + 4, octaveOffset)];

    private static int Nearest(int midi, int[] tones)
    {
        var best = midi;
        var bestDistance = int.MaxValue;
        foreach (var t in tones)
            for (var o = -24; o <= 24; o += 12)
            {
                var d = Math.Abs(t + o - midi);
                if (d < bestDistance) { bestDistance = d; best = t + o; }
            }
        return best;
    }

    private void Add(float at, float seconds, int midi, Instrument instrument, float velocity, float pan)
        => notes.Add(new Note(Frames(at), Math.Max(1, Frames(seconds)), 440f * MathF.Pow(2f, (midi - 69) / 12f), instrument, velocity, pan));

    private static int Frames(float seconds) => (int)MathF.Round(seconds * Rate);
}
