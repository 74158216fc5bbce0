using System.Text.Json;
using System.Text.Json.Serialization;

namespace Dunefall.App;

/// <summary>What one level of an unattended run came to.</summary>
public sealed class LevelReport
{
    [JsonPropertyName("world")] public int World { get; set; }
    [JsonPropertyName("index")] public int Index { get; set; }
    [JsonPropertyName("mode")] public string Mode { get; set; } = "destroy";
    [JsonPropertyName("stars")] public int Stars { get; set; }
    [JsonPropertyName("deliveries")] public int Deliveries { get; set; }
    [JsonPropertyName("sodaPercentage")] public int SodaPercentage { get; set; }
    [JsonPropertyName("destructionPoints")] public float DestructionPoints { get; set; }
    [JsonPropertyName("maxDestructionPoints")] public float MaxDestructionPoints { get; set; }
    /// <summary>Objects destroyed, or saved in rescue mode.</summary>
    [JsonPropertyName("objects")] public int Objects { get; set; }
    [JsonPropertyName("coins")] public int Coins { get; set; }
    /// <summary>Game time from the first touch to the end of play.</summary>
    [JsonPropertyName("seconds")] public float Seconds { get; set; }
    [JsonPropertyName("error")] public string? Error { get; set; }
}

/// <summary>The levels of an unattended run, in the order they were played.</summary>
public sealed class AutoplayReport
{
    [JsonPropertyName("levels")] public List<LevelReport> Levels { get; set; } = new();

    public bool AllPlayed => Levels.TrueForAll(l => l.Error is null);

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    /// <summary>Writes the report whole (a regular file through a temporary one, a pipe or device directly).</summary>
    public void Write(string path) => Dunefall.Engine.Storage.OutputFile.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(ToJson()));
}
