using System.Text.Json.Serialization;

namespace Ringside.Game.Core;

/// <summary>How hard the career opponents fight: the player's choice in the settings, stored in settings.json by name.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<Difficulty>))]
public enum Difficulty { Easy, Normal, Hard }
