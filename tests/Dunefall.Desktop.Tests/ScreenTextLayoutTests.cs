using System.Diagnostics;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Desktop.Drawing;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;
using Dunefall.Services;
using Xunit.Abstractions;
using Application = Dunefall.Engine.App.Application;

namespace Dunefall.Desktop.Tests;

/// <summary>
/// Every screen the game can open, in every language, at the 540 × 960 reference: each text the interface draws is
/// set (by the same rule and font the desktop draws with) at 14 pixels or more, inside its own rectangle, and clear
/// of the edges of the panel or button it sits on.
/// </summary>
public sealed class ScreenTextLayoutTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>Smallest text, in pixels on the reference screen.</summary>
    private const int MinPixels = 14;

    /// <summary>
    /// Room kept between a label's glyphs and the side edges of its frame, in pixels on the reference screen. Above
    /// and below, the line's own box (which holds room for accents and descenders) must stay inside the frame.
    /// </summary>
    private const float FrameMargin = 6f;

    private static readonly Lazy<FontMeasurer> Measurer = new(() => new FontMeasurer(new FontProvider()));

    private readonly string folder = Directory.CreateTempSubdirectory("dunefall-layout-").FullName;

    public void Dispose()
    {
        if (DataStoreQuitListener.Instance) EngineObject.DestroyImmediate(DataStoreQuitListener.Instance!.SceneObject);
        Game.Events.ClearSubscribers();
        KeyValueStorage.Current = new MemoryStorage();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Every_screen_in_every_language_keeps_its_text_readable_and_inside_its_frame()
    {
        var clock = Stopwatch.StartNew();
        var names = OpenableScreens();
        Assert.True(names.Count >= 20, "screens: " + string.Join(", ", names));
        var languages = Translations.Instance.AvailableLanguages;
        var problems = new SortedSet<string>(StringComparer.Ordinal);
        int checkedTexts = 0;
        foreach (var name in names)
        {
            var (host, controller) = StartScene();
            Assert.True(ScreenPreviews.Open(name, controller), name);
            host.RunSeconds(6f); // popups open, fades end, counters count, the world panel follows its banner
            foreach (var language in languages)
            {
                Translations.SetLanguageNum(language);
                host.Step(2);
                checkedTexts += Check(host.Scene, $"{name} [{language}]", problems);
            }
        }
        output.WriteLine($"{checkedTexts} texts on {names.Count} screens in {languages.Count} languages, {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.True(problems.Count == 0, problems.Count + " problems:\n" + string.Join('\n', problems));
    }

    /// <summary>
    /// The menu opens on one level only, so the screens above see one hint: every level and block hint, in every
    /// language, must fit the line under the level's name as well.
    /// </summary>
    [Fact]
    public void Every_level_hint_in_every_language_fits_the_line_under_the_levels_name()
    {
        var (_, controller) = StartScene();
        var line = controller.stateMenu!.viewMenu!.levelSubText!;
        var problems = new List<string>();
        foreach (var hint in Translations.Instance.Texts.Where(t => t.Key.StartsWith("levelhint_", StringComparison.Ordinal) || t.Key.StartsWith("blockhint_", StringComparison.Ordinal)))
            for (int language = 0; language < hint.Strings.Count; language++)
            {
                line.Value = hint.Strings[language];
                var fit = TextLayout.Fit(line, Measurer.Value);
                if (!fit.Fits || fit.PixelSize * TextLayout.ScaleOf(line) < MinPixels - 0.01f)
                    problems.Add($"{hint.Key} [{language}] '{line.Value}': {fit.Lines.Count} lines at {fit.PixelSize} px");
            }
        Assert.True(problems.Count == 0, problems.Count + " hints run out of their line:\n" + string.Join('\n', problems));
    }

    private static List<string> OpenableScreens() => ScreenPreviews.Names.ToList();

    private (HeadlessHost, MainController) StartScene()
    {
        var storage = new MemoryStorage();
        storage.SetInt(DataKeys.Consent, 1);
        Application.DataFolder = folder;
        return StartSceneWith(storage);
    }

    private static (HeadlessHost, MainController) StartSceneWith(MemoryStorage storage)
    {
        if (DataStoreQuitListener.Instance) EngineObject.DestroyImmediate(DataStoreQuitListener.Instance!.SceneObject);
        KeyValueStorage.Current = storage;
        Game.Events.ClearSubscribers();
        var host = new HeadlessHost(1f / 30f);
        var controller = GameBootstrap.CreateMainScene();
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu && !controller.fader!.IsFading, 500));
        return (host, controller);
    }

    /// <summary>Checks every text drawn now; returns how many were looked at.</summary>
    private static int Check(Scene scene, string where, ISet<string> problems)
    {
        // labels that pulse are judged at their largest
        foreach (var pulse in scene.FindObjectsOfType<Dunefall.Objects.SinTransform>())
            if (pulse.Enabled && pulse.type == Dunefall.Objects.TransformType.LocalScale)
                (pulse.target ?? pulse.Transform).LocalScale = new System.Numerics.Vector3(1f + MathF.Abs(pulse.amplitude));
        var graphics = new List<Graphic>();
        PointerRouter.For(scene).CollectDrawOrder(graphics);
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        var blocks = new List<(Rect Block, Text Text, string Label)>();
        int n = 0;
        for (int i = 0; i < graphics.Count; i++)
        {
            if (graphics[i] is not Text text || text.Value.Trim().Length == 0 || text.DrawColor.A < 0.1f || InBurst(text)) continue;
            var scroll = text.SceneObject.GetComponentInParent<ScrollRect>();
            var own = text.RectTransform.ScreenRect;
            if (scroll is null && !Overlaps(own, screen)) continue; // slid out of view
            n++;
            var fit = TextLayout.Fit(text, Measurer.Value);
            var label = $"{where} {PathOf(text)} '{text.Value.Replace('\n', '|')}'";
            float drawn = fit.PixelSize * TextLayout.ScaleOf(text);
            if (drawn < MinPixels - 0.01f) problems.Add($"{label}: {drawn:0.#} px");
            var block = TextLayout.BlockRect(text, fit);
            if (Covered(block, graphics, i)) continue; // a card's cover hides what the card shows when it is open
            // a label over another one in the same view (a tick over its word, a count over its neighbour)
            foreach (var other in blocks)
                if (Overlaps(Inset(block), Inset(other.Block)) && SameView(text, other.Text))
                    problems.Add($"{label}: overlaps {PathOf(other.Text)} '{other.Text.Value.Replace('\n', '|')}'");
            blocks.Add((block, text, label));
            if (IconOver(text, block) is { } icon) problems.Add($"{label}: runs into the picture {icon.SceneObject.Name}");
            if (!fit.Fits) problems.Add($"{label}: needs {fit.Width:0}x{fit.Height:0} px in {own.Width:0}x{own.Height:0}");
            else if (FrameOf(text, scroll) is { } frame)
            {
                var inner = frame.ScreenRect;
                if (block.XMin < inner.XMin + FrameMargin || block.XMax > inner.XMax - FrameMargin
                    || block.YMin < inner.YMin - 0.5f || block.YMax > inner.YMax + 0.5f)
                    problems.Add($"{label}: touches the edge of {frame.SceneObject.Name}");
            }
        }
        return n;
    }

    /// <summary>The nearest picture the text sits on (a button, a panel, a badge), below any scroll view.</summary>
    private static RectTransform? FrameOf(Text text, ScrollRect? scroll)
    {
        for (var t = text.Transform.Parent; t is not null; t = t.Parent)
        {
            if (scroll is not null && ReferenceEquals(t, scroll.Transform)) return null;
            if (t.SceneObject.GetComponent<Image>() is { Sprite: not null, Enabled: true } image && t.SceneObject.ActiveInHierarchy)
                return image.RectTransform;
        }
        return null;
    }

    /// <summary>Amounts flying in a collect burst grow and shrink as they fly: a moment, not a layout.</summary>
    private static bool InBurst(Text text)
    {
        for (var t = text.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.Name == "Collect Effects") return true;
        return false;
    }

    /// <summary>A small picture beside the label in the same frame (a coin before an amount, an icon on a button) that the glyphs reach.</summary>
    private static Image? IconOver(Text text, Rect block)
    {
        if (text.Transform.Parent is not RectTransform parent) return null;
        var ink = Inset(block);
        foreach (var sibling in parent.Children)
        {
            if (ReferenceEquals(sibling, text.Transform) || !sibling.SceneObject.ActiveInHierarchy) continue;
            if (sibling.SceneObject.GetComponent<Image>() is not { Sprite: not null, Enabled: true } icon || icon.DrawColor.A < 0.5f) continue;
            var r = icon.RectTransform.ScreenRect;
            // a picture as big as the label either way is what it is written on (a badge, a bar), not an icon beside it
            if (r.Width >= block.Width && r.Height >= block.Height) continue;
            if (Overlaps(ink, Inset(r))) return icon;
        }
        return null;
    }

    private static bool Covered(Rect block, List<Graphic> graphics, int index)
    {
        for (int j = index + 1; j < graphics.Count; j++)
            if (graphics[j] is Image { Sprite: not null } image && image.DrawColor.A >= 0.95f
                && image.RectTransform.ScreenRect is var r && r.XMin <= block.XMin && r.XMax >= block.XMax && r.YMin <= block.YMin && r.YMax >= block.YMax)
                return true;
        return false;
    }

    /// <summary>A line's box without the room above and below its letters, which neighbouring lines may share.</summary>
    private static Rect Inset(Rect r) => new(r.X + 1, r.Y + r.Height * 0.2f, MathF.Max(0, r.Width - 2), r.Height * 0.6f);

    /// <summary>Both texts belong to one screen's tree (not to two canvases drawn over each other).</summary>
    private static bool SameView(Text a, Text b) =>
        ReferenceEquals(a.SceneObject.GetComponentInParent<Canvas>()?.RootCanvas, b.SceneObject.GetComponentInParent<Canvas>()?.RootCanvas);

    private static bool Overlaps(Rect a, Rect b) => a.XMin < b.XMax && a.XMax > b.XMin && a.YMin < b.YMax && a.YMax > b.YMin;

    private static string PathOf(Text text)
    {
        var parts = new List<string>();
        for (var t = text.Transform; t is not null && parts.Count < 4; t = t.Parent) parts.Add(t.SceneObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
