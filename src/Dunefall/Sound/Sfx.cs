using System.Numerics;

namespace Dunefall.Sound;

/// <summary>
/// The game's sound cues by name, and the one call every screen and level object makes to be heard:
/// <see cref="Play"/> for a one-shot, <see cref="Hold"/> each frame for a sound that lasts as long as its cause
/// (digging, pouring, a fire). Both do nothing while no <see cref="SoundDirector"/> is running.
/// </summary>
public static class Sfx
{
    public const string DigScrape = "dig-scrape";
    public const string DigStone = "dig-stone";
    public const string SodaPour = "soda-pour";
    public const string SodaFizz = "soda-fizz";
    public const string GoalDelivery = "goal-delivery";
    public const string WaterSplash = "water-splash";
    public const string AcidHiss = "acid-hiss";
    public const string LavaSizzle = "lava-sizzle";
    public const string Steam = "steam";
    public const string StoneForm = "stone-form";
    public const string ToffeeForm = "toffee-form";
    public const string ButtonPress = "button-press";
    public const string ButtonRelease = "button-release";
    public const string GateMove = "gate-move";
    public const string GateClose = "gate-close";
    public const string FlapSwing = "flap-swing";
    public const string LauncherFire = "launcher-fire";
    public const string CannonFire = "cannon-fire";
    public const string FanWhir = "fan-whir";
    public const string TeleportWarp = "teleport-warp";
    public const string BombFuse = "bomb-fuse";
    public const string BombExplode = "bomb-explode";
    public const string Crater = "crater";
    public const string BuildingFire = "building-fire";
    public const string FireCrackle = "fire-crackle";
    public const string FireDouse = "fire-douse";
    public const string BuildingCollapse = "building-collapse";
    public const string CarExplode = "car-explode";
    public const string HelicopterRotor = "helicopter-rotor";
    public const string HelicopterCrash = "helicopter-crash";
    public const string TreeFall = "tree-fall";
    public const string GemFreed = "gem-freed";
    public const string GemCollect = "gem-collect";
    public const string CoinPickup = "coin-pickup";
    public const string Star1 = "star-1";
    public const string Star2 = "star-2";
    public const string Star3 = "star-3";
    public const string LevelComplete = "level-complete";
    public const string LevelFail = "level-fail";
    public const string WorldUnlock = "world-unlock";
    public const string ShopPurchase = "shop-purchase";
    public const string GiftOpen = "gift-open";
    public const string CollectBurst = "collect-burst";
    public const string UiClick = "ui-click";
    public const string DialogOpen = "dialog-open";
    public const string DialogClose = "dialog-close";

    /// <summary>The cue of the n-th star (1 to 3).</summary>
    public static string StarCue(int n) => n <= 1 ? Star1 : n == 2 ? Star2 : Star3;

    /// <summary>Plays a one-shot; <paramref name="at"/> is a world position (panned and faded by where it is on screen), null for interface sounds.</summary>
    public static void Play(string cue, Vector3? at = null, float volume = 1f, float pitch = 1f)
        => SoundDirector.Current?.Play(cue, at, volume, pitch);

    /// <summary>
    /// Keeps a looping cue sounding for <paramref name="owner"/> at <paramref name="level"/> (0 … 1) this frame; a loop
    /// nobody holds fades out within a fraction of a second.
    /// </summary>
    public static void Hold(string cue, object owner, float level, Vector3? at = null)
        => SoundDirector.Current?.Hold(cue, owner, level, at);
}

/// <summary>How a cue plays: its loudness, how many copies may sound at once, how close together it may start and how much its pitch wanders.</summary>
public readonly record struct CueSettings(float Volume, int MaxVoices, float MinGap, float PitchJitter);

/// <summary>The mix: every cue's settings. Cues not listed take the defaults.</summary>
public static class CueTable
{
    /// <summary>Voices the effects may use together; the music has its own.</summary>
    public const int MaxSfxVoices = 24;

    private static readonly Dictionary<string, CueSettings> table = new()
    {
        [Sfx.DigScrape] = new(0.55f, 1, 0, 0),
        // the finger grinding on rock: one voice, well spaced, so rubbing at stone never turns into a rattle
        [Sfx.DigStone] = new(0.5f, 1, 0.3f, 0.06f),
        [Sfx.SodaPour] = new(0.35f, 2, 0, 0),
        [Sfx.SodaFizz] = new(0.5f, 2, 0.12f, 0.08f),
        [Sfx.GoalDelivery] = new(0.5f, 4, 0.045f, 0.0f),
        [Sfx.WaterSplash] = new(0.5f, 2, 0.1f, 0.1f),
        [Sfx.AcidHiss] = new(0.45f, 3, 0.06f, 0.08f),
        [Sfx.LavaSizzle] = new(0.5f, 3, 0.06f, 0.08f),
        [Sfx.Steam] = new(0.45f, 3, 0.08f, 0.08f),
        [Sfx.StoneForm] = new(0.6f, 3, 0.05f, 0.08f),
        [Sfx.ToffeeForm] = new(0.6f, 3, 0.05f, 0.08f),
        [Sfx.FanWhir] = new(0.25f, 2, 0, 0),
        [Sfx.BombFuse] = new(0.4f, 2, 0, 0),
        // The big crashes stay the loudest things in a level but a few dB over the jingle, not ten: destroy mode
        // sets off several in a row, and at full level they buried the music and the delivery run.
        [Sfx.BombExplode] = new(0.65f, 3, 0.05f, 0.06f),
        [Sfx.CarExplode] = new(0.6f, 3, 0.05f, 0.06f),
        [Sfx.BuildingCollapse] = new(0.6f, 3, 0.05f, 0.04f),
        [Sfx.HelicopterCrash] = new(0.6f, 2, 0.05f, 0.04f),
        [Sfx.CannonFire] = new(0.7f, 3, 0.05f, 0.05f),
        [Sfx.FireCrackle] = new(0.4f, 3, 0, 0),
        [Sfx.FireDouse] = new(0.3f, 3, 0, 0),
        [Sfx.HelicopterRotor] = new(0.4f, 2, 0, 0),
        [Sfx.CoinPickup] = new(0.5f, 3, 0.05f, 0.03f),
        [Sfx.CollectBurst] = new(0.6f, 2, 0.1f, 0.03f),
        [Sfx.UiClick] = new(0.6f, 2, 0.03f, 0.03f),
        [Sfx.DialogOpen] = new(0.5f, 1, 0.1f, 0.02f),
        [Sfx.DialogClose] = new(0.5f, 1, 0.1f, 0.02f),
        [Sfx.LevelComplete] = new(0.8f, 1, 0.5f, 0f),
        [Sfx.LevelFail] = new(0.8f, 1, 0.5f, 0f),
        [Sfx.WorldUnlock] = new(0.8f, 1, 0.5f, 0f),
        [Sfx.Star1] = new(0.7f, 1, 0.05f, 0f),
        [Sfx.Star2] = new(0.7f, 1, 0.05f, 0f),
        [Sfx.Star3] = new(0.7f, 1, 0.05f, 0f),
    };

    public static readonly CueSettings Default = new(1f, 3, 0.03f, 0.04f);

    public static CueSettings For(string cue) => table.TryGetValue(cue, out var s) ? s : Default;
}
