namespace Ringside.Game.Core;

/// <summary>How hard the career opponents fight: the player's choice in the settings, stored in settings.json.</summary>
public enum Difficulty { Easy, Normal, Hard }
