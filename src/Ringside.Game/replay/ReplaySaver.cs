using Ringside.Engine;

namespace Ringside.Game.Replay;

/// <summary>The end screen's SAVE REPLAY: keeps the match just played under a name of its own, and says where.</summary>
public sealed class ReplaySaver : Behaviour
{
    public const string Label = "SAVE REPLAY";
    public const string NothingToSave = "NO REPLAY OF THIS MATCH TO SAVE";
    public const string Failed = "THE REPLAY COULD NOT BE SAVED";

    public Text Status = null!;

    string? savedAs;

    public void SaveReplay()
    {
        var replays = ReplaySystem.Of(World);
        savedAs ??= replays.SaveLastMatch();
        Status.Content = savedAs != null ? "SAVED AS " + System.IO.Path.GetFileNameWithoutExtension(savedAs).ToUpperInvariant()
            : replays.LastMatch == null ? NothingToSave : Failed;
    }
}
