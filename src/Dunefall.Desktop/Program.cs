using Dunefall.Desktop;
using Dunefall.Desktop.Drawing;
using Dunefall.Engine;
using Dunefall.Engine.App;

StartupTrace.Begin();
// the Windows release has no console of its own; started from one, it writes there
WindowsConsole.AttachToParent();

if (CommandLine.Check(args) is { } refusal)
{
    Console.Error.WriteLine($"dunefall: {refusal}");
    Console.Error.WriteLine("Try --help.");
    return 2;
}

DesktopOptions options;
try
{
    options = DesktopOptions.Parse(args);
}
catch (OptionsException e)
{
    Console.Error.WriteLine($"dunefall: {e.Message}");
    Console.Error.WriteLine("Try --help.");
    return 2;
}

// a target that cannot be written fails now, not after every level was played or every frame was run
foreach (var target in new[] { options.ScreenshotPath, options.GameOption("--report") })
{
    if (target is not null && Dunefall.Engine.Storage.OutputFile.CheckWritable(target) is { } why)
    {
        Console.Error.WriteLine($"dunefall: {why}");
        return 2;
    }
}

if (options.Help)
{
    Console.WriteLine(DesktopOptions.HelpText);
    Console.WriteLine(CommandLine.NamesHelp());
    return 0;
}

if (options.Version)
{
    Console.WriteLine($"Dunefall {Application.Version}");
    return 0;
}

if (options.ExportIconDir is { } iconDir)
{
    try
    {
        foreach (var file in Dunefall.Desktop.Release.GameIcon.Export(iconDir)) Console.WriteLine(file);
        return 0;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
    {
        Console.Error.WriteLine($"dunefall: cannot write the icon into {iconDir}: {e.Message}");
        return 2;
    }
}

if (options.HasGameOption("--check-content"))
    return Dunefall.Content.ContentCheck.Run(Dunefall.Engine.Resources.ContentResources.ContentRoot, Console.Out);

// The content loads and is checked on a worker while the data folder, the store and the window open (it logs
// nothing and reads no store). Broken content stops every kind of run, before a level exists or a frame is shown,
// with the problems listed: below for the runs without a window, in the window's LoadContent (before the window is
// shown) for the others.
var admission = Dunefall.Content.ContentCheck.BeginAdmit(Dunefall.Engine.Resources.ContentResources.ContentRoot);
bool Admitted()
{
    if (!admission.Admit(line => Log.Error(line))) return false;
    // the economy the check read is the game's: it is not read again
    Dunefall.Data.GameDataManager.Adopt(Dunefall.Content.ContentLibrary.Current.TakeEconomy());
    return true;
}

try
{
    Application.DataFolder = DataFolderResolver.Resolve(args, Environment.GetEnvironmentVariable);
    _ = Application.DataFolder; // creates it, so a bad folder fails here with its name
}
catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or InvalidOperationException)
{
    Console.Error.WriteLine($"dunefall: cannot use the data folder: {e.Message}");
    return 2;
}

// Two games on one save would write their progress over each other's: the second one is turned away.
var folderLock = TakeDataFolder();
if (folderLock is null) return 2;

// The log file keeps everything; the console shows what a player should notice.
var console = new ConsoleLogSink { MinimumLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning };
Log.AddSink(console);
using var fileLog = TryFileLog();

StartupTrace.Mark("logs open");

Dunefall.App.GameOptions gameOptions;
try
{
    gameOptions = GameLauncher.Start(options);
}
catch (Exception e) when (e is Dunefall.App.GameOptionsException or InvalidDataException or FileNotFoundException or IOException or UnauthorizedAccessException)
{
    // a content file the options read first is reported as the check words it
    if (!Admitted()) return Dunefall.Content.ContentCheck.BrokenContentExitCode;
    Console.Error.WriteLine($"dunefall: {e.Message}");
    return 2;
}
StartupTrace.Mark("game options");
if (gameOptions.ExportSoundsDir is not null || gameOptions.Headless)
{
    if (!Admitted()) return Dunefall.Content.ContentCheck.BrokenContentExitCode;
    StartupTrace.Mark("content admitted");
}
if (gameOptions.ExportSoundsDir is { } soundFolder)
    return Dunefall.Sound.SoundExport.Run(soundFolder, Console.Out, Console.Error);
if (gameOptions.Headless)
{
    try
    {
        return GameLauncher.RunHeadless(gameOptions);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"dunefall: {e.Message}");
        return 2;
    }
}

// a failure on another thread ends the process without passing the catch below
AppDomain.CurrentDomain.UnhandledException += (_, e) =>
{
    if (e.ExceptionObject is not Exception error) return;
    Log.Error($"the game stopped: {error}");
    Dunefall.Desktop.Release.CrashReport.Tell(Dunefall.Desktop.Release.CrashReport.Write(error, Application.DataFolder, DateTime.Now, args), showBox: false);
};

DisplayEnvironment.PrepareVideoDriver();
if (DisplayEnvironment.UsesOffscreen) Log.Info("drawing offscreen (SDL offscreen video driver): no window is shown");

DunefallGame? game = null;
try
{
    try
    {
        game = new DunefallGame(options, Admitted);
        StartupTrace.Mark("window made");
        game.Run();
        return game.ExitCode;
    }
    catch (Exception e) when (DisplayEnvironment.CanRetryOffscreen && !DunefallGame.IsOurFault(e) && game?.Started != true)
    {
        // No window or no GL context on this display: render offscreen instead.
        Log.Warning($"could not open a window ({e.GetType().Name}: {e.Message}); trying again with the offscreen video driver");
        game?.Dispose();
        game = null;
        folderLock.Dispose(); // the child is the game now, and takes the folder itself
        return DisplayEnvironment.RunOffscreenChild(args);
    }
}
catch (ContentRefusedException)
{
    return Dunefall.Content.ContentCheck.BrokenContentExitCode; // the problems are listed already
}
catch (FontNotFoundException e)
{
    Log.Error(e.Message);
    return 3;
}
catch (Exception e)
{
    Log.Error($"the game stopped: {e}");
    var report = Dunefall.Desktop.Release.CrashReport.Write(e, Application.DataFolder, DateTime.Now, args);
    Dunefall.Desktop.Release.CrashReport.Tell(report, showBox: !options.ScreenshotMode && !DisplayEnvironment.UsesOffscreen);
    return 1;
}
finally
{
    game?.Dispose();
    folderLock.Dispose();
}

DataFolderLock? TakeDataFolder()
{
    var folder = Application.DataFolder;
    try
    {
        if (DataFolderLock.TryTake(folder) is { } taken) return taken;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"dunefall: cannot use the data folder: {e.Message}");
        return null;
    }
    var showBox = !options.ScreenshotMode && !options.HasGameOption("--headless") && !DisplayEnvironment.UsesOffscreen;
    Dunefall.Desktop.Release.CrashReport.Say(DataFolderLock.TakenMessage(folder), showBox);
    return null;
}

static FileLogSink? TryFileLog()
{
    try
    {
        var sink = new FileLogSink(Application.DataFolder);
        Log.AddSink(sink);
        return sink;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"dunefall: no log file in {Application.DataFolder}: {e.Message}");
        return null;
    }
}
