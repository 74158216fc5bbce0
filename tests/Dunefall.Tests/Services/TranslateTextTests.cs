/*
 * Drives the component that writes translated text into a text field, from its first fill through
 * language changes, hiding and destruction. A static hook finds the field to write; the
 * constructor replaces it with one that targets a fake label and counts writes, and Dispose puts
 * the default back. Tests build an object with Make, step the host so the component starts, then
 * change the language and compare the label.
 */
using Dunefall.Engine;
using Dunefall.Engine.App;
using Dunefall.Engine.Rendering;
using Dunefall.Services;

namespace Dunefall.Tests.Services;

/// <summary>Stands in for a text widget.</summary>
public class FakeLabel : Component
{
    public string Text = "";
    /// <summary>
    /// Counting writes exposes a repeated fill that leaves the same text behind.
    /// </summary>
    public int Writes;
}

public class TranslateTextTests : LocalizationFixture
{
    private readonly HeadlessHost host = new();

    public TranslateTextTests()
    {
        // Gives null for an object without a label, which leads to the "No text component" error.
        TranslateText.FindTextField = o => o.GetComponent<FakeLabel>() is { } l ? s => { l.Text = s; l.Writes++; } : null;
        Application.Version = "1.2.3";
    }

    public override void Dispose()
    {
        TranslateText.FindTextField = TranslateText.DefaultTextField;
        Application.Version = null!;
        base.Dispose();
    }

    private (FakeLabel label, TranslateText tt) Make(string key)
    {
        var o = new SceneObject("label");
        var label = o.AddComponent<FakeLabel>();
        var tt = o.AddComponent<TranslateText>();
        tt.Key = key;
        return (label, tt);
    }

    [Fact]
    public void Fills_on_start_and_follows_language_changes_once_each()
    {
        var (label, tt) = Make("hello");
        tt.Enabled = false; // a disable and enable cycle must not register twice
        tt.Enabled = true;
        host.Step();
        Assert.Equal("Hello", label.Text);
        Translations.SetLanguageNum(1);
        Assert.Equal("Bonjour", label.Text);
        // One write at start and one for the change; a second registration would make it three.
        Assert.Equal(2, label.Writes);
    }

    [Fact]
    public void A_field_hidden_during_a_change_catches_up_when_shown_again()
    {
        var (label, tt) = Make("hello");
        host.Step();
        tt.SceneObject.SetActive(false);
        Translations.SetLanguageNum(2);
        Assert.Equal("Hello", label.Text); // hidden: not written while nobody sees it
        tt.SceneObject.SetActive(true);
        Assert.Equal("Hallo", label.Text);
        // The baseline is taken after the catch-up write, so the next hide and show must add
        // nothing.
        var writes = label.Writes;
        tt.SceneObject.SetActive(false);
        tt.SceneObject.SetActive(true); // no change meanwhile: nothing to write
        Assert.Equal(writes, label.Writes);
        Translations.SetLanguageNum(1);
        Assert.Equal("Bonjour", label.Text);

        EngineObject.Destroy(tt.SceneObject);
        // The step lets the destruction run before the language changes again.
        host.Step();
        writes = label.Writes;
        Translations.SetLanguageNum(0); // a destroyed field is no longer listening
        Assert.Equal(writes, label.Writes);
    }

    [Fact]
    public void A_field_may_show_its_text_upper_cased_inside_a_pattern()
    {
        var (label, tt) = Make("hello");
        tt.UpperCase = true;
        // Only the translated text is upper-cased and then placed at {0}.
        tt.Pattern = "{0}  \u25b6";
        host.Step();
        Assert.Equal("HELLO  \u25b6", label.Text);
        Translations.SetLanguageNum(1);
        Assert.Equal("BONJOUR  \u25b6", label.Text);
    }

    [Fact]
    public void Version_marker_and_underscores()
    {
        // Stored before the first step, so the first fill is already French. "Dunefall
        // (version)_par nous" becomes "Dunefall 1.2.3", a line break, then "par nous".
        Store.SetInt("language", 1);
        var (label, _) = Make("about");
        host.Step();
        Assert.Equal("Dunefall 1.2.3\npar nous", label.Text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void Missing_key_is_reported_and_the_text_kept(string key)
    {
        using var log = new CaptureLogSink();
        var (label, tt) = Make(key);
        // Set before the start, to show that a blank key leaves the field as it was instead of
        // clearing it.
        label.Text = "before";
        host.Step();
        Assert.Equal("before", label.Text);
        var entry = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("No key set", entry.Message);
        Assert.Same(tt, entry.Context);
    }

    [Fact]
    public void Fills_a_world_text_mesh_by_default()
    {
        // Undoes the constructor's hook, so the default lookup has to find the mesh itself.
        TranslateText.FindTextField = TranslateText.DefaultTextField;
        var o = new SceneObject("sign");
        var mesh = o.AddComponent<TextMesh>();
        o.AddComponent<TranslateText>().Key = "hello";
        host.Step();
        Translations.SetLanguageNum(2);
        Assert.Equal("Hallo", mesh.Text);
    }

    [Fact]
    public void Object_without_text_field_is_reported()
    {
        using var log = new CaptureLogSink();
        var tt = new SceneObject("bare").AddComponent<TranslateText>();
        tt.Key = "hello";
        host.Step();
        var entry = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("No text component", entry.Message);
        Assert.Same(tt, entry.Context);
    }
}
