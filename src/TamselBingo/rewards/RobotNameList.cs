using System.Text.Json.Serialization;

namespace TamselBingo.Rewards;

/// <summary>The names the rank board gives its computer players, read from Config/RobotNameList.</summary>
public sealed class RobotNameList
{
    /// <summary>The resource the list is read from.</summary>
    public const string Path = "Config/RobotNameList";

    [JsonPropertyName("nameList")]
    public List<string> nameList { get; set; } = [];
}
