namespace Dunefall.Data;

/// <summary>
/// A goal with a reward. Progress is read from the player's counters by <see cref="Update"/>; only whether the reward
/// was claimed is stored, under "claimed-" and the id.
/// </summary>
public abstract class Mission
{
    public string Id = "";
    public MissionType Type;

    /// <summary>The counter's current value.</summary>
    public int CompletedAmount;

    /// <summary>The value to reach.</summary>
    public int CompletedTarget;

    /// <summary>The value at which the mission starts counting.</summary>
    public int FromValue;

    public int RewardAmount;

    /// <summary>How far from the start value to the target, 0 to 1.</summary>
    public virtual float Progress
    {
        get
        {
            var span = (float)CompletedTarget - FromValue;
            // A target at (or below) its start has no way to go: done or not, never a broken bar.
            if (span <= 0) return IsCompleted ? 1f : 0f;
            return Math.Clamp((CompletedAmount - (float)FromValue) / span, 0f, 1f);
        }
    }

    public abstract string Title { get; }

    public virtual bool IsCompleted => CompletedAmount >= CompletedTarget;

    /// <summary>Reads the mission's counter into <see cref="CompletedAmount"/>.</summary>
    public abstract void Update();

    public virtual bool IsClaimed
    {
        get => GetIsClaimed(Id);
        set => DataStore.SetBoolean(DataKeys.MissionClaimed(Id), value);
    }

    public static bool GetIsClaimed(string id) => DataStore.GetBoolean(DataKeys.MissionClaimed(id), false);

    protected void Set(string id, MissionType type, int from, int to, int reward)
    {
        Id = id;
        Type = type;
        FromValue = from;
        CompletedTarget = to;
        RewardAmount = reward;
    }

    /// <summary>The mission's translated title, its format filled with the target.</summary>
    protected string TitleFor(string key)
        => string.Format(System.Globalization.CultureInfo.InvariantCulture, Services.Translations.Translate(key), CompletedTarget);
}
