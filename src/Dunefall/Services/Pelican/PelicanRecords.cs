namespace Dunefall.Services.Pelican;

// The records the event service understands. Field order is the order of the members in the posted JSON: keep it.

/// <summary>The envelope of every message: who, what kind, the record as JSON text, and when.</summary>
public sealed class PelicanMessage
{
    public string Id = "";
    public string PlayerId = "";
    public string Type = "";
    public string Content = "";
    public string Ts = "";
}

/// <summary>The application started.</summary>
public sealed class Start
{
    public string AppVersion = "";
    public bool IsNewPlayer;
}

/// <summary>A level was finished.</summary>
public sealed class FinishLevel
{
    public int Index;
    public string Type = "";
}

/// <summary>Any other event, named by its data text ("quit", "build3", …).</summary>
public sealed class General
{
    public string Data = "";
}

/// <summary>An advertisement was shown. Known to the service; the game does not send it.</summary>
public sealed class Ad
{
    public string PlacementId = "";
    public string ShowResult = "";
}

/// <summary>A purchase. Known to the service; the game does not send it.</summary>
public sealed class IAP
{
    public string ProductId = "";
    public double Price;
    public string CurrencyCode = "";
    public string Receipt = "";
}

/// <summary>A failed purchase. Known to the service; the game does not send it.</summary>
public sealed class IAPFailed
{
    public string ProductId = "";
    public double Price;
    public string CurrencyCode = "";
    public string Reason = "";
}
