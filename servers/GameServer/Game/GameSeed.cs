using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gridbots.Server.Game;

/// <summary>One unit of the seed: a layout and program the game can load, served as an opponent or offered to every new player.</summary>
public sealed record SeedUnit(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("number")] int Number,
    [property: JsonPropertyName("points")] int[] Points,
    [property: JsonPropertyName("opponent")] bool Opponent,
    [property: JsonPropertyName("offered")] bool Offered,
    [property: JsonPropertyName("layout")] string Layout,
    [property: JsonPropertyName("program")] string Program);

/// <summary>What a fresh database starts with: the server's text and a few units.</summary>
public sealed record GameSeed(
    [property: JsonPropertyName("text")] string Text,
    [property: JsonPropertyName("units")] SeedUnit[] Units)
{
    public static readonly GameSeed Empty = new("", []);

    /// <summary>Reads the seed file; a missing file is an empty seed, a malformed one an error at start-up.</summary>
    public static GameSeed Load(string path)
    {
        if (!File.Exists(path)) return Empty;
        try
        {
            return JsonSerializer.Deserialize<GameSeed>(File.ReadAllText(path)) ?? Empty;
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException($"The seed file {path} is not valid: {e.Message}", e);
        }
    }
}
