using Dunefall.Engine;
using Dunefall.Engine.UI;
using Dunefall.Services;

namespace Dunefall.Gameplay;

/// <summary>Shows a level's name on a label and writes it again when the player switches language.</summary>
public class LevelNameLabel : Component
{
    [NonSerialized] public Level? level;

    /// <summary>Puts <paramref name="level"/>'s name on <paramref name="label"/> and keeps it in the player's language.</summary>
    public static void Show(Text label, Level? level)
    {
        ArgumentNullException.ThrowIfNull(label);
        var keeper = label.SceneObject.GetComponent<LevelNameLabel>() ?? label.SceneObject.AddComponent<LevelNameLabel>();
        keeper.level = level;
        keeper.Refresh();
    }

    protected override void OnEnable()
    {
        Translations.LanguageChanged -= OnLanguageChanged;
        Translations.LanguageChanged += OnLanguageChanged;
        Refresh();
    }

    protected override void OnDisable() => Translations.LanguageChanged -= OnLanguageChanged;

    private void OnLanguageChanged(object? sender, EventArgs e) => Refresh();

    private void Refresh()
    {
        if (GetComponent<Text>() is { } label) label.Value = level is not null && level ? level.LevelName : "";
    }
}
