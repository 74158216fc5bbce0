using System.Globalization;
using Dunefall.Engine;
using Dunefall.Engine.UI;

namespace Dunefall.Meta.Badges;

/// <summary>One entry of the platform's leaderboard: its rank, the formatted value and the user id.</summary>
public sealed record LeaderboardScore(int Rank, string FormattedValue, string UserId);

/// <summary>One row of a score ranking list.</summary>
public class RankingItem : Component
{
    public Text? rankText, nameText, scoreText;
    public Image? backgroundImagePlayer;

    /// <summary>The first, second and third place marks and the mark of every other place.</summary>
    public SceneObject?[] rankObjects = new SceneObject?[4];

    public void Initialize(LeaderboardScore score, bool isPlayer)
    {
        ArgumentNullException.ThrowIfNull(score);
        foreach (var mark in rankObjects) mark?.SetActive(false);
        if (rankText is not null) rankText.Value = string.Format(CultureInfo.InvariantCulture, "#{0}", score.Rank);
        var which = score.Rank is >= 1 and <= 3 ? score.Rank - 1 : 3;
        if (which < rankObjects.Length) rankObjects[which]?.SetActive(true);
        backgroundImagePlayer?.SceneObject.SetActive(isPlayer);
        if (scoreText is not null) scoreText.Value = score.FormattedValue;
        if (nameText is not null) nameText.Value = isPlayer ? "YOU" : score.UserId;
    }
}
