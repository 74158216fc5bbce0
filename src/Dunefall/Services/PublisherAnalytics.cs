using System.Globalization;
using Dunefall.Engine;

namespace Dunefall.Services;

/// <summary>The publisher's analytics service, told when each level starts and ends.</summary>
public interface IPublisherAnalytics
{
    /// <summary><paramref name="levelId"/> is "{world}-{level index}".</summary>
    void GameStarted(string levelId);

    void GameFinished(string levelId, int score);
}

/// <summary>Stands in for the publisher's service: writes each report to the log.</summary>
public sealed class LoggingPublisherAnalytics : IPublisherAnalytics
{
    public void GameStarted(string levelId) => Log.Info("Analytics: game started " + levelId);

    public void GameFinished(string levelId, int score)
        => Log.Info(string.Format(CultureInfo.InvariantCulture, "Analytics: game finished {0} score {1}", levelId, score));
}

public static class PublisherAnalytics
{
    private static IPublisherAnalytics current = new LoggingPublisherAnalytics();

    /// <summary>The service in use; tests put a recording one here.</summary>
    public static IPublisherAnalytics Current
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The level identifier the reports carry: active world, a hyphen, level index.</summary>
    public static string LevelId(int activeWorld, int levelIndex)
        => string.Format(CultureInfo.InvariantCulture, "{0}-{1}", activeWorld, levelIndex);
}
