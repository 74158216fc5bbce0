namespace Dunefall.Engine.UI;

/// <summary>An on/off control; a click flips it. In a <see cref="ToggleGroup"/> at most one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool isOn;
    private ToggleGroup? group;

    /// <summary>Raised with the new value when <see cref="IsOn"/> changes (not by <see cref="SetIsOnWithoutNotify"/>).</summary>
    public event Action<bool>? OnValueChanged;

    /// <summary>Shown while on (its component is enabled exactly when on).</summary>
    public Graphic? Checkmark { get; set; }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            if (isOn) group?.NotifyOn(this);
        }
    }

    /// <summary>Changes the value without raising <see cref="OnValueChanged"/> (for showing stored settings).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>Raised for every click of any toggle that is interactable (the game's click sound listens here).</summary>
    public static event Action<Component>? AnyClicked;

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        AnyClicked?.Invoke(this);
        if (isOn && group is { AllowSwitchOff: false }) return;
        IsOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value) { UpdateCheckmark(); return; }
        isOn = value;
        UpdateCheckmark();
        if (value) group?.NotifyOn(this, notify);
        if (notify) OnValueChanged?.Invoke(value);
    }

    private void UpdateCheckmark()
    {
        if (Checkmark is not null && Checkmark) Checkmark.Enabled = isOn;
    }

    protected internal override void OnEnable() => UpdateCheckmark();

    protected internal override void OnDestroy() => group?.Unregister(this);
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();

    /// <summary>A click may turn the last toggle off.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in toggles) if (t.IsOn) return t;
            return null;
        }
    }

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyOn(Toggle on, bool notify = true)
    {
        foreach (var t in toggles.ToArray())
        {
            if (t == on || !t.IsOn) continue;
            if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }
}
