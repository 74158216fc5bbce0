namespace Dunefall.Sound;

/// <summary>One effect: its name (also its file name when exported), whether it loops, and how it is made.</summary>
public sealed record SoundRecipe(string Name, bool Loop, Func<float[]> Make);

/// <summary>
/// Every sound effect of the game, each a short recipe on the <see cref="Dsp"/> workbench. Tune them here: the
/// numbers are seconds, hertz and gains, and each recipe ends by scaling to its own peak. Loops are made so their
/// end runs into their start.
/// </summary>
public static class SoundRecipes
{
    private static float N(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static SoundRecipe One(string name, Func<float[]> make) => new(name, false, make);
    private static SoundRecipe Loop(string name, Func<float[]> make) => new(name, true, make);

    public static IReadOnlyList<SoundRecipe> All { get; } =
    [
        // ---- digging and drops ----
        // Sand grains grinding: a band of noise with grit, its level later follows the finger's speed.
        Loop(Sfx.DigScrape, () => new Dsp(1.3f)
            .Noise(0, 1.3f, Filter.Band(1800, 0.9f), Env.Swell(0.05f, 0.05f), 0.6f, seed: 21)
            .Crackle(0, 1.3f, 900, Filter.Band(2600, 0.8f), Env.Swell(0.05f, 0.05f), 0.6f, 0.0015f, seed: 22)
            .Noise(0, 1.3f, Filter.Lo(400), Env.Swell(0.05f, 0.05f), 0.35f, seed: 23)
            .Tremolo(0, 1.3f, 7.7f, 0.45f)
            .Filtered(Filter.Lo(5000))
            .Looped(0.3f, 0.6f)),
        // The finger meeting rock it cannot cut: a short, dull grind with a low knock under it.
        One(Sfx.DigStone, () => new Dsp(0.3f)
            .Noise(0, 0.3f, Filter.Band(650, 1.1f), new Env(0.012f, 0.09f, 0f, 0.04f), 0.9f, seed: 24)
            .Crackle(0, 0.24f, 380, Filter.Band(1300, 1f), Env.Hit(0.08f, 0.01f), 0.45f, 0.002f, seed: 25)
            .Tone(0, 0.14f, 150, 95, Wave.Sine, Env.Hit(0.045f), 0.45f)
            .Filtered(Filter.Lo(2200))
            .Done(0.6f)),
        // Liquid running down a channel: gurgling low noise with bubbles.
        Loop(Sfx.SodaPour, () =>
        {
            var d = new Dsp(1.6f).Noise(0, 1.6f, Filter.Band(520, 1.6f), Env.Swell(0.05f, 0.05f), 0.9f, seed: 31)
                .Tremolo(0, 1.6f, 5.3f, 0.5f);
            var rng = new Random(32);
            for (var t = 0.03f; t < 1.5f; t += 0.05f + (float)rng.NextDouble() * 0.09f)
            {
                var hz = 300f + (float)rng.NextDouble() * 500f;
                d.Tone(t, 0.06f, hz, hz * 1.9f, Wave.Sine, Env.Hit(0.018f), 0.28f);
            }
            return d.Looped(0.3f, 0.5f);
        }),
        // Bubbles popping on a fresh glass of soda: bright crackle over a soft hiss.
        One(Sfx.SodaFizz, () => new Dsp(0.75f)
            .Crackle(0, 0.75f, 1400, Filter.Hi(3200), new Env(0.03f, 0.3f, 0f, 0.1f), 1f, 0.0008f, seed: 41)
            .Noise(0, 0.75f, Filter.Hi(5000), new Env(0.02f, 0.25f, 0f, 0.1f), 0.15f, seed: 42)
            .Done(0.5f)),
        // A drop arriving in the goal: a soft, round pluck; the game raises it a step for each delivery.
        One(Sfx.GoalDelivery, () => new Dsp(0.35f)
            .Tone(0, 0.35f, N(72), N(72), Wave.Triangle, Env.Hit(0.09f), 0.7f)
            .Tone(0, 0.35f, N(84), N(84), Wave.Sine, Env.Hit(0.05f), 0.35f)
            .Tone(0, 0.04f, N(96), N(91), Wave.Sine, Env.Hit(0.01f), 0.2f)
            .Done(0.6f)),
        // Water slapping: a dull burst with a rising bubble.
        One(Sfx.WaterSplash, () => new Dsp(0.5f)
            .Noise(0, 0.5f, Filter.LoSweep(3500, 500), Env.Hit(0.09f, 0.004f), 1f, seed: 51)
            .Tone(0.01f, 0.12f, 380, 950, Wave.Sine, Env.Hit(0.04f, 0.01f), 0.4f)
            .Tone(0.09f, 0.1f, 500, 1200, Wave.Sine, Env.Hit(0.03f, 0.01f), 0.25f)
            .Done(0.7f)),
        // Acid eating in: a thin, bright hiss with a little spit.
        One(Sfx.AcidHiss, () => new Dsp(0.7f)
            .Noise(0, 0.7f, Filter.BandSweep(6000, 3500, 1.2f), new Env(0.02f, 0.25f, 0.1f, 0.15f), 1f, seed: 61)
            .Crackle(0, 0.5f, 300, Filter.Hi(3000), Env.Hit(0.2f), 0.6f, seed: 62)
            .Done(0.45f)),
        // Lava meeting something wet: frying crackle over a low roar.
        One(Sfx.LavaSizzle, () => new Dsp(0.9f)
            .Crackle(0, 0.9f, 2200, Filter.Band(2800, 0.8f), new Env(0.01f, 0.35f, 0.1f, 0.2f), 1f, 0.001f, seed: 71)
            .Noise(0, 0.9f, Filter.Lo(300), new Env(0.02f, 0.3f, 0f, 0.2f), 0.5f, seed: 72)
            .Done(0.5f)),
        // Steam escaping: airy noise that rises and thins out.
        One(Sfx.Steam, () => new Dsp(1.0f)
            .Noise(0, 1.0f, Filter.BandSweep(1500, 5000, 0.7f), new Env(0.06f, 0.4f, 0f, 0.3f), 1f, seed: 81)
            .Done(0.45f)),
        // Lava cooling into stone: a hard knock and falling grit.
        One(Sfx.StoneForm, () => new Dsp(0.45f)
            .Tone(0, 0.2f, 260, 120, Wave.Sine, Env.Hit(0.04f, 0.001f), 0.9f)
            .Noise(0, 0.06f, Filter.Band(1400, 1.5f), Env.Hit(0.015f, 0.001f), 0.8f, seed: 91)
            .Crackle(0.02f, 0.4f, 250, Filter.Band(2500, 1f), Env.Hit(0.12f), 0.5f, seed: 92)
            .Done(0.6f)),
        // Toffee setting: a sticky, gooey squelch.
        One(Sfx.ToffeeForm, () => new Dsp(0.4f)
            .Tone(0, 0.4f, 180, 90, Wave.Saw, Env.Hit(0.12f, 0.01f), 0.8f, filter: Filter.LoSweep(1800, 250, 4f))
            .Tone(0.05f, 0.2f, 420, 260, Wave.Sine, Env.Hit(0.05f), 0.3f)
            .Done(0.55f)),

        // ---- mechanisms ----
        One(Sfx.ButtonPress, () => new Dsp(0.14f)
            .Tone(0, 0.14f, 1400, 900, Wave.Square, Env.Hit(0.012f, 0.001f), 0.4f, filter: Filter.Lo(4000))
            .Tone(0, 0.12f, 180, 110, Wave.Sine, Env.Hit(0.03f, 0.001f), 0.8f)
            .Done(0.6f)),
        One(Sfx.ButtonRelease, () => new Dsp(0.12f)
            .Tone(0, 0.12f, 1100, 1600, Wave.Square, Env.Hit(0.01f, 0.001f), 0.35f, filter: Filter.Lo(4000))
            .Tone(0, 0.1f, 140, 200, Wave.Sine, Env.Hit(0.02f, 0.001f), 0.5f)
            .Done(0.45f)),
        // A heavy gate sliding on its rails, opening: motor buzz and grinding, played while it moves.
        Loop(Sfx.GateMove, () => GateMotor(118, 111)),
        // The same gate driven back, the motor a little lower.
        Loop(Sfx.GateClose, () => GateMotor(92, 112)),
        // A flap swinging: a wooden knock and a short creak.
        One(Sfx.FlapSwing, () => new Dsp(0.35f)
            .Tone(0, 0.25f, 320, 260, Wave.Triangle, Env.Hit(0.04f, 0.001f), 0.7f)
            .Noise(0.03f, 0.25f, Filter.BandSweep(900, 1400, 8f), Env.Hit(0.08f, 0.02f), 0.6f, seed: 121)
            .Done(0.55f)),
        // A spring launcher letting go: a boing.
        One(Sfx.LauncherFire, () => new Dsp(0.55f)
            .Tone(0, 0.55f, 160, 420, Wave.Triangle, Env.Hit(0.18f, 0.002f), 0.8f, vibratoHz: 22, vibratoDepth: 0.08f)
            .Noise(0, 0.05f, Filter.Band(2000, 1f), Env.Hit(0.01f, 0.001f), 0.4f, seed: 131)
            .Done(0.6f)),
        // A cannon: a deep thump, a blast of air and a ringing barrel.
        One(Sfx.CannonFire, () => new Dsp(0.8f)
            .Tone(0, 0.4f, 140, 40, Wave.Sine, Env.Hit(0.1f, 0.001f), 1f)
            .Noise(0, 0.8f, Filter.LoSweep(4000, 300), Env.Hit(0.12f, 0.001f), 0.8f, seed: 141)
            .Bell(0, 0.6f, 340, 1.41f, 1.5f, Env.Hit(0.15f), 0.15f)
            .Drive(1.6f)
            .Done(0.8f)),
        // A fan turning: a soft whoosh with the blades' hum.
        Loop(Sfx.FanWhir, () => new Dsp(1.2f)
            .Noise(0, 1.2f, Filter.Band(700, 0.6f), Env.Swell(0.05f, 0.05f), 0.8f, seed: 151)
            .Tone(0, 1.2f, 110, 110, Wave.Triangle, Env.Swell(0.05f, 0.05f), 0.25f)
            .Tremolo(0, 1.2f, 15f, 0.3f)
            .Looped(0.3f, 0.4f)),
        // A drop sent through a portal: a shimmering rise.
        One(Sfx.TeleportWarp, () => new Dsp(0.5f)
            .Tone(0, 0.5f, 300, 1800, Wave.Sine, new Env(0.02f, 0.2f, 0f, 0.1f), 0.6f, vibratoHz: 30, vibratoDepth: 0.05f)
            .Bell(0.05f, 0.45f, 1200, 2.01f, 2f, Env.Hit(0.15f), 0.3f)
            .Done(0.5f)),

        // ---- bombs and destruction ----
        // A fuse burning: sparkling hiss.
        Loop(Sfx.BombFuse, () => new Dsp(1.0f)
            .Crackle(0, 1.0f, 1800, Filter.Hi(2500), Env.Swell(0.05f, 0.05f), 1f, 0.0007f, seed: 161)
            .Noise(0, 1.0f, Filter.Band(4500, 1f), Env.Swell(0.05f, 0.05f), 0.3f, seed: 162)
            .Looped(0.25f, 0.45f)),
        // A bomb: a big thump under a long rumble and flying debris.
        One(Sfx.BombExplode, () => new Dsp(1.6f)
            .Tone(0, 0.6f, 110, 32, Wave.Sine, Env.Hit(0.18f, 0.001f), 1f)
            .Noise(0, 1.6f, Filter.LoSweep(5000, 120), Env.Hit(0.35f, 0.001f), 1f, seed: 171)
            .Crackle(0.05f, 1.2f, 120, Filter.Band(1800, 0.8f), Env.Hit(0.4f), 0.5f, 0.004f, seed: 172)
            .Drive(2f)
            .Done(0.9f)),
        // The crater: earth and sand raining down.
        One(Sfx.Crater, () => new Dsp(1.2f)
            .Crackle(0, 1.2f, 700, Filter.Band(1600, 0.7f), new Env(0.05f, 0.45f, 0f, 0.3f), 1f, 0.002f, seed: 181)
            .Noise(0, 1.2f, Filter.Lo(500), new Env(0.02f, 0.4f, 0f, 0.3f), 0.6f, seed: 182)
            .Done(0.5f)),
        // A building catching fire: a breathy whoomph.
        One(Sfx.BuildingFire, () => new Dsp(0.9f)
            .Noise(0, 0.9f, Filter.LoSweep(200, 2500, 1.2f), new Env(0.15f, 0.3f, 0f, 0.3f), 1f, seed: 191)
            .Crackle(0.1f, 0.8f, 400, Filter.Band(3000, 1f), Env.Hit(0.3f), 0.5f, seed: 192)
            .Done(0.65f)),
        // Flames: pops and snaps over a soft roar.
        Loop(Sfx.FireCrackle, () => new Dsp(1.8f)
            .Crackle(0, 1.8f, 60, Filter.Band(2200, 0.7f), Env.Swell(0.05f, 0.05f), 1f, 0.003f, seed: 201)
            .Crackle(0, 1.8f, 500, Filter.Hi(3000), Env.Swell(0.05f, 0.05f), 0.3f, 0.0008f, seed: 202)
            .Noise(0, 1.8f, Filter.Lo(350), Env.Swell(0.05f, 0.05f), 0.35f, seed: 203)
            .Looped(0.4f, 0.5f)),
        // Water on flames: a steady steamy hiss with a few spits, heard while a fire is being put out.
        Loop(Sfx.FireDouse, () => new Dsp(1.6f)
            .Noise(0, 1.6f, Filter.Band(3200, 0.6f), Env.Swell(0.05f, 0.05f), 1f, seed: 205)
            .Crackle(0, 1.6f, 120, Filter.Hi(2500), Env.Swell(0.05f, 0.05f), 0.35f, 0.0015f, seed: 206)
            .Noise(0, 1.6f, Filter.Lo(500), Env.Swell(0.05f, 0.05f), 0.2f, seed: 207)
            .Looped(0.4f, 0.45f)),
        // A building coming down: crashes, rumble and falling rubble.
        One(Sfx.BuildingCollapse, () => new Dsp(2.2f)
            .Noise(0, 2.2f, Filter.LoSweep(1500, 150), new Env(0.08f, 0.8f, 0f, 0.4f), 1f, seed: 211)
            .Tone(0, 0.8f, 80, 35, Wave.Sine, Env.Hit(0.3f, 0.01f), 0.8f)
            .Crackle(0.1f, 2f, 90, Filter.Band(1200, 0.8f), new Env(0.05f, 0.7f, 0f, 0.3f), 0.8f, 0.006f, seed: 212)
            .Noise(0.35f, 0.3f, Filter.Band(700, 1f), Env.Hit(0.08f), 0.5f, seed: 213)
            .Noise(0.8f, 0.3f, Filter.Band(500, 1f), Env.Hit(0.08f), 0.4f, seed: 214)
            .Drive(1.5f)
            .Done(0.85f)),
        // A car going up: the blast and the clang of its panels.
        One(Sfx.CarExplode, () => new Dsp(1.4f)
            .Tone(0, 0.5f, 130, 40, Wave.Sine, Env.Hit(0.15f, 0.001f), 1f)
            .Noise(0, 1.4f, Filter.LoSweep(6000, 200), Env.Hit(0.28f, 0.001f), 0.9f, seed: 221)
            .Bell(0.02f, 0.9f, 420, 2.76f, 3f, Env.Hit(0.2f), 0.3f)
            .Bell(0.15f, 0.6f, 610, 3.1f, 2f, Env.Hit(0.12f), 0.2f)
            .Drive(2f)
            .Done(0.9f)),
        // Rotor blades chopping the air.
        Loop(Sfx.HelicopterRotor, () => new Dsp(1.0f)
            .Noise(0, 1.0f, Filter.Lo(600), Env.Swell(0.02f, 0.02f), 1f, seed: 231)
            .Tone(0, 1.0f, 60, 60, Wave.Square, Env.Swell(0.02f, 0.02f), 0.25f, filter: Filter.Lo(300))
            .Tremolo(0, 1.0f, 12f, 0.9f)
            .Looped(0.25f, 0.45f)),
        // A helicopter dropping and hitting the ground.
        One(Sfx.HelicopterCrash, () => new Dsp(1.4f)
            .Tone(0, 0.5f, 700, 200, Wave.Saw, Env.Hit(0.3f, 0.01f), 0.3f, filter: Filter.Lo(2000))
            .Noise(0.4f, 1.0f, Filter.LoSweep(4000, 150), Env.Hit(0.25f, 0.001f), 1f, seed: 241)
            .Tone(0.4f, 0.5f, 100, 35, Wave.Sine, Env.Hit(0.15f, 0.001f), 0.9f)
            .Bell(0.42f, 0.8f, 520, 2.2f, 3f, Env.Hit(0.18f), 0.3f)
            .Drive(1.8f)
            .Done(0.85f)),
        // A tree: creaking wood, the swish of its crown and the thud.
        One(Sfx.TreeFall, () => new Dsp(1.5f)
            .Noise(0, 0.6f, Filter.BandSweep(500, 900, 10f), new Env(0.1f, 0.3f, 0f, 0.1f), 0.8f, seed: 251)
            .Noise(0.45f, 0.6f, Filter.BandSweep(600, 2500, 0.8f), new Env(0.35f, 0f, 1f, 0.1f), 0.4f, seed: 252)
            .Tone(1.05f, 0.4f, 110, 45, Wave.Sine, Env.Hit(0.1f, 0.001f), 1f)
            .Noise(1.05f, 0.4f, Filter.Lo(900), Env.Hit(0.09f, 0.001f), 0.6f, seed: 253)
            .Done(0.75f)),

        // ---- gems, coins and stars ----
        // A gem breaking free: a quick glittering run upwards.
        One(Sfx.GemFreed, () =>
        {
            var d = new Dsp(0.6f);
            int[] run = [76, 79, 83, 88, 91];
            for (var i = 0; i < run.Length; i++) d.Bell(i * 0.05f, 0.35f, N(run[i]), 3.5f, 1.2f, Env.Hit(0.1f), 0.5f);
            return d.Done(0.5f);
        }),
        // A gem in the goal: a bright chime chord.
        One(Sfx.GemCollect, () => new Dsp(0.9f)
            .Bell(0, 0.9f, N(84), 3.5f, 1.5f, Env.Hit(0.3f), 0.5f)
            .Bell(0.04f, 0.85f, N(88), 3.5f, 1.2f, Env.Hit(0.28f), 0.4f)
            .Bell(0.08f, 0.8f, N(91), 3.5f, 1.0f, Env.Hit(0.25f), 0.4f)
            .Done(0.55f)),
        // A coin: two quick bright notes, a fourth apart.
        One(Sfx.CoinPickup, () => new Dsp(0.4f)
            .Tone(0, 0.07f, N(83), N(83), Wave.Square, Env.Hit(0.2f, 0.001f), 0.35f, filter: Filter.Lo(6000))
            .Tone(0.065f, 0.33f, N(88), N(88), Wave.Square, Env.Hit(0.1f, 0.001f), 0.35f, filter: Filter.Lo(6000))
            .Bell(0.065f, 0.33f, N(100), 1f, 0.5f, Env.Hit(0.08f), 0.15f)
            .Done(0.45f)),
        One(Sfx.Star1, () => Star(N(79))),
        One(Sfx.Star2, () => Star(N(83))),
        One(Sfx.Star3, () => Star(N(86))),

        // ---- end of a level and the meta screens ----
        // The jingle when a level is done: a little rising fanfare ending on a bright chord.
        One(Sfx.LevelComplete, () =>
        {
            var d = new Dsp(2.4f);
            int[] run = [72, 76, 79, 84];
            for (var i = 0; i < run.Length; i++)
            {
                d.Tone(i * 0.13f, 0.3f, N(run[i]), N(run[i]), Wave.Square, Env.Hit(0.12f, 0.003f), 0.3f, filter: Filter.Lo(3500));
                d.Bell(i * 0.13f, 0.3f, N(run[i] + 12), 2f, 0.6f, Env.Hit(0.1f), 0.15f);
            }
            d.Chord(0.55f, 1.8f, [N(72), N(76), N(79), N(84)], Wave.Saw, new Env(0.02f, 0.8f, 0.2f, 0.6f), 0.5f, Filter.Lo(2500));
            d.Bell(0.55f, 1.6f, N(88), 3f, 1.5f, Env.Hit(0.5f), 0.25f);
            d.Noise(0.55f, 1.2f, Filter.Hi(7000), Env.Hit(0.3f), 0.06f, seed: 301);
            return d.Done(0.7f);
        }),
        // No star left to earn: a slow, falling sigh.
        One(Sfx.LevelFail, () =>
        {
            var d = new Dsp(1.8f);
            int[] run = [67, 66, 65];
            for (var i = 0; i < run.Length; i++)
                d.Tone(i * 0.32f, 0.4f, N(run[i]), N(run[i]), Wave.Triangle, new Env(0.02f, 0.25f, 0.2f, 0.1f), 0.6f, vibratoHz: 5, vibratoDepth: 0.01f);
            d.Tone(0.96f, 0.8f, N(64), N(62), Wave.Triangle, new Env(0.02f, 0.5f, 0.2f, 0.4f), 0.7f, vibratoHz: 5, vibratoDepth: 0.015f);
            d.Tone(0.96f, 0.8f, N(52), N(50), Wave.Sine, new Env(0.02f, 0.5f, 0.2f, 0.4f), 0.4f);
            return d.Done(0.6f);
        }),
        // A new world opens: brass-like fanfare.
        One(Sfx.WorldUnlock, () =>
        {
            var d = new Dsp(2.0f);
            (float At, int Note, float Len)[] fan = [(0, 67, 0.15f), (0.15f, 67, 0.15f), (0.3f, 72, 0.5f), (0.8f, 76, 1.1f)];
            foreach (var (at, note, len) in fan)
            {
                d.Tone(at, len, N(note), N(note), Wave.Saw, new Env(0.03f, 0.4f, 0.5f, 0.1f), 0.4f, vibratoHz: 5.5f, vibratoDepth: 0.006f, filter: Filter.LoSweep(3000, 1500));
                d.Tone(at, len, N(note - 12), N(note - 12), Wave.Saw, new Env(0.03f, 0.4f, 0.5f, 0.1f), 0.25f, filter: Filter.Lo(1500));
            }
            d.Chord(0.8f, 1.1f, [N(60), N(64), N(67)], Wave.Triangle, new Env(0.05f, 0.6f, 0.3f, 0.4f), 0.4f);
            d.Tone(0.8f, 0.6f, 70, 45, Wave.Sine, Env.Hit(0.2f), 0.5f);
            return d.Done(0.7f);
        }),
        // Buying something: a register's ching.
        One(Sfx.ShopPurchase, () => new Dsp(0.7f)
            .Noise(0, 0.04f, Filter.Band(3000, 2f), Env.Hit(0.01f, 0.001f), 0.5f, seed: 331)
            .Bell(0.03f, 0.67f, 1568, 2.4f, 2f, Env.Hit(0.18f), 0.6f)
            .Bell(0.03f, 0.67f, 2093, 2.4f, 1.5f, Env.Hit(0.15f), 0.4f)
            .Done(0.5f)),
        // A gift box opening: a paper swish and a sparkle.
        One(Sfx.GiftOpen, () =>
        {
            var d = new Dsp(1.0f).Noise(0, 0.35f, Filter.BandSweep(800, 4000, 0.8f), new Env(0.12f, 0.1f, 0f, 0.05f), 0.5f, seed: 341);
            int[] run = [79, 84, 88, 91, 96];
            for (var i = 0; i < run.Length; i++) d.Bell(0.28f + i * 0.06f, 0.5f, N(run[i]), 3.5f, 1f, Env.Hit(0.14f), 0.4f);
            return d.Done(0.55f);
        }),
        // Icons flying to their counter: a rush of little ticks.
        One(Sfx.CollectBurst, () =>
        {
            var d = new Dsp(0.9f).Noise(0, 0.6f, Filter.BandSweep(1500, 5000, 0.8f), new Env(0.2f, 0.15f, 0f, 0.1f), 0.35f, seed: 351);
            var rng = new Random(352);
            for (var i = 0; i < 8; i++)
            {
                var hz = N(84 + rng.Next(8));
                d.Bell(0.1f + i * 0.07f, 0.2f, hz, 2f, 0.5f, Env.Hit(0.05f), 0.3f);
            }
            return d.Done(0.45f);
        }),
        One(Sfx.UiClick, () => new Dsp(0.07f)
            .Tone(0, 0.07f, 2200, 1400, Wave.Triangle, Env.Hit(0.012f, 0.0005f), 0.8f)
            .Noise(0, 0.02f, Filter.Band(4000, 1.5f), Env.Hit(0.004f, 0.0005f), 0.3f, seed: 361)
            .Done(0.4f)),
        One(Sfx.DialogOpen, () => new Dsp(0.3f)
            .Noise(0, 0.3f, Filter.BandSweep(600, 3000, 1.2f), new Env(0.1f, 0.08f, 0f, 0.05f), 0.5f, seed: 371)
            .Tone(0.12f, 0.18f, N(84), N(84), Wave.Sine, Env.Hit(0.05f), 0.3f)
            .Done(0.35f)),
        One(Sfx.DialogClose, () => new Dsp(0.25f)
            .Noise(0, 0.25f, Filter.BandSweep(3000, 600, 1.2f), new Env(0.06f, 0.08f, 0f, 0.05f), 0.5f, seed: 381)
            .Done(0.3f)),
    ];

    private static float[] GateMotor(float hz, int seed) => new Dsp(1.2f)
        .Tone(0, 1.2f, hz, hz, Wave.Saw, Env.Swell(0.02f, 0.02f), 0.6f, vibratoHz: 3f, vibratoDepth: 0.01f, filter: Filter.Lo(650, 1.5f))
        .Tone(0, 1.2f, hz * 2.01f, hz * 2.01f, Wave.Square, Env.Swell(0.02f, 0.02f), 0.12f, filter: Filter.Lo(900))
        .Noise(0, 1.2f, Filter.Band(900, 1.2f), Env.Swell(0.02f, 0.02f), 0.3f, seed: seed)
        .Crackle(0, 1.2f, 40, Filter.Band(1800, 1f), Env.Swell(0.02f, 0.02f), 0.4f, 0.004f, seed: seed + 1)
        .Looped(0.3f, 0.5f);

    private static float[] Star(float hz) => new Dsp(1.1f)
        .Bell(0, 1.1f, hz, 2f, 1.4f, Env.Hit(0.35f), 0.6f)
        .Bell(0, 1.1f, hz * 2, 3f, 0.8f, Env.Hit(0.2f), 0.25f)
        .Tone(0, 0.15f, hz * 0.5f, hz * 0.5f, Wave.Triangle, Env.Hit(0.06f), 0.4f)
        .Noise(0, 0.5f, Filter.Hi(6000), Env.Hit(0.15f), 0.05f, seed: (int)hz)
        .Done(0.6f);
}
