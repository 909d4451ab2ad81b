using System.Text.Json.Serialization;

namespace Thornvale.Game.Networking.Models;

/// <summary>Outcome of a request; base of the records that also report success.</summary>
public class StatusResponse
{
    // The base members lead on the wire, ahead of those of the derived records.
    [JsonPropertyOrder(-3)]
    public bool OK { get; set; }

    [JsonPropertyOrder(-2)]
    public string? Message { get; set; }

    [JsonPropertyOrder(-1)]
    public string? Data { get; set; }
}
